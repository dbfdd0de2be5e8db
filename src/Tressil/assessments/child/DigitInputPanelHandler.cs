using System.Globalization;
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The child tests' on-screen digit keypad: keys 0 to 9 type a digit up to <see cref="DigitLimit"/> digits, the
/// entry shows above them, and the test's Done button (handed in before each use) is interactable exactly while
/// something is typed.
/// </summary>
public class DigitInputPanelHandler : MonoBehaviour
{
    public CanvasGroup? canvasGroup;
    public Text? NumberPanel;
    public Text? InstructionText;
    public List<int> CurrentValue = new();
    public List<Button> Buttons = new();
    public int DigitLimit { get; set; }
    public Button? DoneButton;

    /// <summary>The Done button the builder placed on the keypad; tests hand it in as <see cref="DoneButton"/>.</summary>
    public Button? BuiltDone;

    public string Entry => string.Concat(CurrentValue.Select(d => d.ToString(CultureInfo.InvariantCulture)));

    public void AddValue(int digit)
    {
        if (Entry.Length >= DigitLimit) return;
        CurrentValue.Add(digit);
        if (NumberPanel is not null) NumberPanel.text = Entry;
        if (DoneButton is not null) DoneButton.interactable = Entry.Length > 0;
    }

    public void Clear()
    {
        CurrentValue.Clear();
        if (NumberPanel is not null) NumberPanel.text = "";
        if (DoneButton is not null) DoneButton.interactable = false;
    }

    public void SetToBlockRaycast(bool on)
    {
        if (canvasGroup is not null) canvasGroup.blocksRaycasts = on;
    }

    public void SetText(string text)
    {
        if (InstructionText is not null) InstructionText.text = text;
    }

    /// <summary>The typed digits as one number (leading zeros allowed), or -1 when nothing is typed.</summary>
    public int EntryAsNumber() =>
        CurrentValue.Count > 0 && long.TryParse(Entry, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? (int)Math.Min(v, int.MaxValue) : -1;

    /// <summary>Hands in the test's Done button, not interactable until a digit is typed.</summary>
    public void UseDone(Button? done)
    {
        DoneButton = done;
        if (done is not null) done.interactable = Entry.Length > 0;
    }

    /// <summary>Every key's graphic back to white.</summary>
    public void WhitenKeys()
    {
        for (int d = 0; d < Buttons.Count; d++) TintKey(d, Color.white);
    }

    /// <summary>A key's tint (green in an example); the key's face keeps its own colours under it.</summary>
    public void TintKey(int digit, Color color)
    {
        if (digit < 0 || digit >= Buttons.Count || Buttons[digit].targetGraphic is not { } g) return;
        g.color = color;
        // The key's own colour lies over its face; a painted key shows the face's paint alone.
        var own = g.transform.Find("Colour");
        own?.gameObject.SetActive(color.Equals(Color.white));
    }

    public void Show(bool shown) => gameObject.SetActive(shown);

    /// <summary>The keypad shown empty and taking taps, for a new answer.</summary>
    public void ShowEmpty()
    {
        Show(true);
        SetToBlockRaycast(true);
        Clear();
    }

    /// <summary>
    /// The keypad at a position of its parent: the instruction line, the entry display, keys 1 to 9 in three rows
    /// with Clear, 0 and Done under them. Keys are named "&lt;prefix&gt;Key&lt;d&gt;", Done "&lt;prefix&gt;Done".
    /// </summary>
    public static DigitInputPanelHandler Build(Transform parent, Vector2 position, string prefix)
    {
        var go = UIFactory.Node(prefix + "Keypad", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, new Vector2(760, 900));
        var pad = go.AddComponent<DigitInputPanelHandler>();
        pad.canvasGroup = go.AddComponent<CanvasGroup>();
        pad.InstructionText = WidgetSamples.Label("InstructionText", go.transform, "", 40, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(pad.InstructionText.gameObject, new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(1500, 80));
        pad.InstructionText.raycastTarget = false;
        var display = AssessmentLook.Panel("EntryDisplay", go.transform, new Vector2(0, 300), new Vector2(520, 130), ChildTestLook.Paper, 30);
        pad.NumberPanel = WidgetSamples.Label("Entry", display.transform, "", 90, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        pad.NumberPanel.color = ChildTestLook.Ink;
        pad.NumberPanel.raycastTarget = false;
        var keyColours = new[] { ChildTestLook.Sky, ChildTestLook.Mint, ChildTestLook.Warm, ChildTestLook.Coral };
        for (int d = 0; d <= 9; d++)
        {
            int slot = d == 0 ? 10 : d - 1;
            int col = slot % 3, row = slot / 3;
            var key = KeyButton(prefix + "Key" + d.ToString(CultureInfo.InvariantCulture), go.transform, new Vector2((col - 1) * 200, 150 - row * 130),
                keyColours[d % keyColours.Length], d.ToString(CultureInfo.InvariantCulture));
            int digit = d;
            key.onClick.AddListener(() => pad.AddValue(digit));
            pad.Buttons.Add(key);
        }
        var clear = AssessmentLook.TileButton(prefix + "Clear", go.transform, new Vector2(-200, 150 - 3 * 130), new Vector2(180, 112), 32, key: "Keypad_Clear");
        clear.onClick.AddListener(pad.Clear);
        pad.BuiltDone = AssessmentLook.ActionButton(prefix + "Done", go.transform, "Assessment_Done", new Vector2(200, 150 - 3 * 130), new Vector2(180, 112), 36);
        return pad;
    }

    /// <summary>A bright rounded key; its graphic is the white-tinted face so the example can paint it green.</summary>
    static Button KeyButton(string name, Transform parent, Vector2 position, Color colour, string label)
    {
        var holder = UIFactory.Node(name, parent);
        Place.At(holder, new Vector2(0.5f, 0.5f), position, new Vector2(180, 112));
        var face = AssessmentLook.Face("Face", holder.transform, Vector2.zero, Vector2.zero, 26);
        face.color = Color.white;
        var tint = UIFactory.Panel("Colour", face.transform, colour, stretch: true, sprite: AssessmentLook.Card(26));
        tint.type = Image.Type.Sliced;
        tint.raycastTarget = false;
        tint.rectTransform.offsetMin = new Vector2(6, 6);
        tint.rectTransform.offsetMax = new Vector2(-6, -6);
        var text = WidgetSamples.Label("Label", face.transform, label, 64, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = ChildTestLook.Ink;
        text.raycastTarget = false;
        var button = holder.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }
}
