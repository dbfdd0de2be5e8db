using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// An answer widget on a tappable button: holds the value its item gives it and toggles between selected and not.
/// It knows nothing of right and wrong; the owning item attaches its own tap handler.
/// </summary>
/// <remarks>The button and label are taken from the object when none is set, so builders add the button and its
/// label first; the unselected colours are captured then.</remarks>
public class GenericAnswerButton<T> : MonoBehaviour
{
    public Button? btn;
    public Text? txt;
    public T myvalue = default!;
    public bool pressed;
    public Color SelectedColor = Color.white;
    public Color defaultColor = Color.white;
    public Color SelectedTextColor = Color.white;
    public Color defaultTextColor = Color.white;

    protected override void Awake()
    {
        btn ??= GetComponent<Button>();
        txt ??= GetComponentInChildren<Text>();
        CaptureDefaultColors();
    }

    /// <summary>Takes the current background and label colours as the unselected ones.</summary>
    public void CaptureDefaultColors()
    {
        if (Background is { } bg) defaultColor = bg.color;
        if (txt is not null) defaultTextColor = txt.color;
    }

    /// <summary>The button's target graphic, whose colour shows the selection and whose touch flag takes taps.</summary>
    public Graphic? Background => btn?.targetGraphic;

    public virtual T GetValue() => myvalue;

    public virtual T SetValue(T val)
    {
        myvalue = val;
        return myvalue;
    }

    /// <summary>Toggles the selection and its colours; the value is left alone.</summary>
    public void Click()
    {
        if (pressed)
        {
            if (Background is { } bg) bg.color = defaultColor;
            if (txt is not null) txt.color = defaultTextColor;
            pressed = false;
        }
        else
        {
            if (Background is { } bg) bg.color = SelectedColor;
            if (txt is not null) txt.color = SelectedTextColor;
            pressed = true;
        }
    }
}
