using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A picture choice of the child tests: one picture, a highlight that shows the selection, and a value its test
/// gives it (the correct choice's number, or 1 for a picture that was shown) and reads back when it scores.
/// </summary>
public class VisualAnswerButton : MonoBehaviour
{
    public Button? btn;
    /// <summary>The highlight ring around the picture: clear when not selected, <see cref="SelectedColor"/> when selected.</summary>
    public Image? OnCorrectImage;
    public Image? Symbol;
    public bool pressed;
    public Color SelectedColor = Color.white;
    public int value;

    static readonly Color Clear = new(0, 0, 0, 0);

    public void Click()
    {
        pressed = !pressed;
        if (OnCorrectImage is not null) OnCorrectImage.color = pressed ? SelectedColor : Clear;
    }

    public void ResetAnswer()
    {
        pressed = false;
        if (btn?.targetGraphic is { } g) g.raycastTarget = true;
        if (OnCorrectImage is not null) OnCorrectImage.color = Clear;
        value = 0;
    }

    /// <summary>Cleared as <see cref="ResetAnswer"/> does and hidden until its test lays out a question.</summary>
    public void ResetAndHide()
    {
        ResetAnswer();
        gameObject.SetActive(false);
    }

    /// <summary>Switches whether the button takes taps (the examples' feedback turns it off).</summary>
    public void SetClickable(bool on)
    {
        if (btn?.targetGraphic is { } g) g.raycastTarget = on;
    }

    public void Paint(Color color)
    {
        if (OnCorrectImage is not null) OnCorrectImage.color = color;
    }

    public bool IsShown => gameObject.activeSelf;

    /// <summary>
    /// A paper card with its picture, a soft shadow and, around it, the highlight ring; hidden until its test
    /// lays out a question. Selected, the ring turns the warm accent.
    /// </summary>
    public static VisualAnswerButton Build(string name, Transform parent, Vector2 position, float size)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var answer = go.AddComponent<VisualAnswerButton>();
        var ring = UIFactory.Panel("Highlight", go.transform, Clear, stretch: true, sprite: AssessmentLook.Card(34));
        ring.type = Image.Type.Sliced;
        ring.raycastTarget = false;
        ring.rectTransform.offsetMin = new Vector2(-12, -12);
        ring.rectTransform.offsetMax = new Vector2(12, 12);
        answer.OnCorrectImage = ring;
        var face = AssessmentLook.Face("Card", go.transform, Vector2.zero, new Vector2(size, size), 28);
        face.color = ChildTestLook.Paper;
        Place.At(face.transform.parent!.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size, size));
        var symbol = UIFactory.Panel("Symbol", face.transform, Color.white, stretch: false);
        Place.At(symbol.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.82f, size * 0.82f));
        symbol.raycastTarget = false;
        symbol.preserveAspect = true;
        answer.Symbol = symbol;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        button.transition = Selectable.Transition.None;
        answer.btn = button;
        answer.SelectedColor = ChildTestLook.Warm;
        go.SetActive(false);
        return answer;
    }
}
