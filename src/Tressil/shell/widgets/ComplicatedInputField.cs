/*
 * Copies what is typed in an input field into a second text through a listener added in Awake.
 * Awake also disables that second text's component, so it receives the string without drawing it,
 * and makes the field's own text opaque. BuildSample wires the two together while the hierarchy is
 * inactive.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>An input field whose text is mirrored into a second text element.</summary>
public class ComplicatedInputField : MonoBehaviour
{
    public Text? displayText;
    public InputField? inputField;

    protected override void Awake()
    {
        // Looked up on the same object, replacing any assigned field; without one, no listener is
        // added.
        inputField = GetComponent<InputField>();
        if (displayText is not null) displayText.enabled = false;
        if (inputField is null) return;
        if (inputField.textComponent is { } shown)
        {
            var c = shown.color;
            c.a = 1f;
            shown.color = c;
        }
        // Runs on changes only, so text already in the field is not copied until the next edit.
        inputField.onValueChanged.AddListener(text =>
        {
            if (displayText is not null) displayText.text = text;
        });
    }

    /// <summary>An input field under <paramref name="parent"/> with its mirrored display text beside it.</summary>
    public static ComplicatedInputField BuildSample(Transform parent)
    {
        var root = WidgetSamples.Root("ComplicatedInputField", parent, new Vector2(600, 80));
        // Kept inactive so that Awake waits for the last SetActive, when displayText is assigned
        // and can be disabled.
        root.gameObject.SetActive(false);
        var field = UIFactory.InputField("InputField", root, "Type here");
        var frt = (RectTransform)field.transform;
        frt.anchorMin = Vector2.zero;
        frt.anchorMax = Vector2.one;
        frt.sizeDelta = Vector2.zero;
        var display = WidgetSamples.Label("DisplayText", root, "", 32, ColorManager.ColorEnum.TextSecondary, TextAnchor.MiddleLeft);
        display.rectTransform.offsetMin = new Vector2(0, -60);
        display.rectTransform.offsetMax = new Vector2(0, -80);
        var c = field.gameObject.AddComponent<ComplicatedInputField>();
        c.displayText = display;
        root.gameObject.SetActive(true);
        return c;
    }
}
