using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A picture answer choice: one picture, a highlight laid over it while selected, and a value its test gives it
/// and reads back. It holds no rule of right and wrong of its own.
/// </summary>
public class VisualAnswerButton : MonoBehaviour
{
    public Button? btn;
    public Image? OnCorrectImage;
    public Image? Symbol;
    public bool pressed;
    public Color SelectedColor = new(1, 1, 1, 1);
    public int value;

    public void Click()
    {
        pressed = !pressed;
        if (OnCorrectImage is not null) OnCorrectImage.color = pressed ? SelectedColor : new Color(0, 0, 0, 0);
    }

    public void ResetAnswer()
    {
        pressed = false;
        if (btn?.targetGraphic is { } g) g.raycastTarget = true;
        if (OnCorrectImage is not null) OnCorrectImage.color = new Color(0, 0, 0, 0);
        value = 0;
    }
}
