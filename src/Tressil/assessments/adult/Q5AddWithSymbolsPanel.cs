/*
 * Builds the whole panel of the symbol addition item in code and hands its parts to the
 * Q5AddWithSymbols component it creates. Build works from top to bottom, through guide, sum row,
 * keypad and Done, and fills the component's lists as it goes; Icon, Sign and Slot make the
 * repeated pieces. Only Done is wired here, while keys and slots get their listeners, symbols and
 * values when the item resets, so the panel shows no question until then.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The symbol addition item's panel: the code guide, the sum A + B = [ ][ ], the symbol keypad and Done.</summary>
public static class Q5AddWithSymbolsPanel
{
    /// <summary>
    /// Two slots are enough because the largest sum of two digits, 9 + 9, is 18. The item's entry
    /// logic switches between slots 0 and 1, so raising Slots alone would not give a working third
    /// place.
    /// </summary>
    public const int Digits = 10, Slots = 2;
    /// <summary>
    /// The number after the key prefix is the position on the pad, not the digit entered, which
    /// changes with each round's shuffle.
    /// </summary>
    public const string KeyPrefix = "Q5_Key_", SlotPrefix = "Q5_Slot_", DoneName = "Q5_Done";

    public static Q5AddWithSymbols Build(Transform parent)
    {
        var panel = AssessmentLook.ItemPanel("Q5Panel", parent);
        var item = panel.AddComponent<Q5AddWithSymbols>();
        item.testType = TEST_TYPE.AdditionWithSymbols;
        AssessmentLook.Line("Instruction", panel.transform, 400, 40, "Ins_AddWithSymbols", width: 1700, height: 110);
        // The order here is only a starting point, as the item shuffles this pool at each reset.
        // Its size sets how many digits get a code.
        for (int d = 0; d < Digits; d++) item.SymbolIconPool.Add(AdultItemArt.instance.Get(AdultItemArt.Symbol(d)));

        var guide = AssessmentLook.Panel("Guide", panel.transform, new Vector2(0, 240), new Vector2(1500, 190), AssessmentLook.Tile, 30);
        for (int d = 0; d < Digits; d++)
        {
            string digit = d.ToString(CultureInfo.InvariantCulture);
            var cell = UIFactory.Node("Code" + digit, guide.transform);
            // Subtracting 4.5 centres ten cells: d = 0 lies at -648 and d = 9 at 648. Cells 130
            // wide at a step of 144 leave gaps of 14.
            Place.At(cell, new Vector2(0.5f, 0.5f), new Vector2((d - 4.5f) * 144, 0), new Vector2(130, 170));
            // Cells must be added in digit order, because the item puts the symbol for digit i
            // into entry i, above the fixed label made here.
            item.SymbolsGuide.Add(Icon("Symbol", cell.transform, new Vector2(0, 26), 92));
            var label = WidgetSamples.Label("Digit", cell.transform, digit, 40, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
            Place.At(label.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -56), new Vector2(120, 50));
            label.raycastTarget = false;
        }

        // The row runs A, plus, B, equals at x -500, -340, -180 and -20, and the slots follow at
        // 150 and 340. Cards and slots are 170 wide and signs 120, which leaves 15 between
        // neighbours up to the first slot.
        item.SymbolA = Icon("SymbolA", AssessmentLook.Panel("CardA", panel.transform, new Vector2(-500, 10), new Vector2(170, 170), AssessmentLook.Tile, 26).transform, Vector2.zero, 124);
        Sign("Plus", "+", panel.transform, -340);
        item.SymbolB = Icon("SymbolB", AssessmentLook.Panel("CardB", panel.transform, new Vector2(-180, 10), new Vector2(170, 170), AssessmentLook.Tile, 26).transform, Vector2.zero, 124);
        Sign("Equals", "=", panel.transform, -20);
        for (int s = 0; s < Slots; s++) item.answerSlotList.Add(Slot(panel.transform, s, new Vector2(150 + s * 190, 10)));

        for (int k = 0; k < Digits; k++)
        {
            // Same centring as the guide with a step of 152, so the keys run from -684 to 684 with
            // gaps of 16.
            var key = AssessmentLook.AnswerButton<AnswerButtonNumberInput>(KeyPrefix + k.ToString(CultureInfo.InvariantCulture), panel.transform,
                new Vector2((k - 4.5f) * 152, -205), new Vector2(136, 136));
            // The icon hangs under the button's target graphic, so AnswerButton must supply both a
            // Button and that graphic; the null-forgiving marks rest on it.
            key.Icon = Icon("Icon", key.GetComponent<Button>()!.targetGraphic!.transform, Vector2.zero, 96);
            item.AnswerButtonList.Add(key);
        }
        var done = AssessmentLook.ActionButton(DoneName, panel.transform, "Assessment_Done", new Vector2(0, -385), new Vector2(380, 104));
        // Attached once, since Build runs once per panel and the item's reset does not touch this
        // listener. The enter key reaches OnDone through it too.
        done.onClick.AddListener(item.OnDone);
        // Starts disabled; the item enables it when every slot in use is filled.
        done.interactable = false;
        item.DoneButton = done;
        return item;
    }

    static Image Icon(string name, Transform parent, Vector2 position, float size)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var img = go.AddComponent<Image>();
        // Left out of hit testing so that the tap lands on the card or key beneath the picture.
        img.raycastTarget = false;
        img.preserveAspect = true;
        return img;
    }

    static void Sign(string name, string sign, Transform parent, float x)
    {
        var text = WidgetSamples.Label(name, parent, sign, 96, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        Place.At(text.gameObject, new Vector2(0.5f, 0.5f), new Vector2(x, 14), new Vector2(120, 150));
        text.raycastTarget = false;
    }

    /// <summary>An answer slot: a tappable card with a "?" while empty and the entered symbol once filled.</summary>
    static AnswerSlotBehaviour Slot(Transform parent, int index, Vector2 position)
    {
        // The index serves only for the node's name here; the slot's own index and its tap
        // listener are set by GenerateQuestion.
        var go = UIFactory.Node(SlotPrefix + index.ToString(CultureInfo.InvariantCulture), parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, new Vector2(170, 170));
        var face = AssessmentLook.Face("Face", go.transform, Vector2.zero, Vector2.zero, 26);
        face.color = AssessmentLook.Tile;
        // Made before the mark and the icon, so as an earlier sibling it is drawn beneath them. At
        // an alpha of 0.22 it only tints the face.
        var ring = UIFactory.Stretched("Ring", face.transform).AddComponent<Image>();
        ring.sprite = Sprites.RoundedRect(26);
        ring.type = Image.Type.Sliced;
        ring.color = new Color(AssessmentLook.Accent.r, AssessmentLook.Accent.g, AssessmentLook.Accent.b, 0.22f);
        ring.raycastTarget = false;
        var slot = go.AddComponent<AnswerSlotBehaviour>();
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        slot.btn = button;
        var mark = WidgetSamples.Label("Placeholder", face.transform, "?", 88, ColorManager.ColorEnum.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
        mark.raycastTarget = false;
        slot.questionText = mark.gameObject;
        slot.Icon = Icon("Icon", face.transform, Vector2.zero, 124);
        // Comes after the mark and icon are assigned, so the slot starts out in its empty state.
        slot.ResetIcon();
        return slot;
    }
}
