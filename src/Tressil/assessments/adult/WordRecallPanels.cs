/*
 * Builds the screens on which words are memorised one at a time and later picked out of a grid.
 * The word pool has to be built first, because both recall builders take it and store it in their
 * item as the source of the words. Immediate and delayed recall share one layout and differ in the
 * item's type, its test type, its name prefix and its instruction. Each recall panel also carries
 * a small component that watches the item's picks every frame and rewrites the count below the
 * grid.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The word memorisation panel and the two recall items' panels.</summary>
public static class WordRecallPanels
{
    public const int Columns = 5, Rows = 4;

    /// <summary>The memorisation panel: the word on a large card, its number above, Next below.</summary>
    public static Q1Q6WordPool BuildWordPool(Transform parent)
    {
        var panel = AssessmentLook.ItemPanel("WordPoolPanel", parent);
        var pool = panel.AddComponent<Q1Q6WordPool>();
        pool.cg = panel.GetComponent<CanvasGroup>();
        AssessmentLook.Line("Instruction", panel.transform, 330, 40, "Ins_Memorise");
        var card = AssessmentLook.Panel("WordCard", panel.transform, new Vector2(0, 40), new Vector2(820, 300), AssessmentLook.Tile, 36);
        pool.CurrentWord = WidgetSamples.Label("Word", card.transform, "", 96, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        pool.CurrentWord.raycastTarget = false;
        pool.Counter = AssessmentLook.Line("WordCounter", panel.transform, 240, 36);
        pool.Counter.color = AssessmentLook.Muted;
        var next = AssessmentLook.ActionButton("WordPoolNext", panel.transform, "Assessment_Next", new Vector2(0, -250), new Vector2(380, 104));
        next.onClick.AddListener(pool.OnNextMemorize);
        return pool;
    }

    public static Q1ImmediateRecall BuildImmediateRecall(Transform parent, Q1Q6WordPool pool) =>
        Build<Q1ImmediateRecall>("Q1", TEST_TYPE.ImmediateRecall, "Ins_ImmediateRecall", parent, pool);

    public static Q6DelayedRecall BuildDelayedRecall(Transform parent, Q1Q6WordPool pool) =>
        Build<Q6DelayedRecall>("Q6", TEST_TYPE.DelayedRecall, "Ins_DelayedRecall", parent, pool);

    /// <summary>Twenty word buttons in a 5 x 4 grid, a count of the picks and Done.</summary>
    static T Build<T>(string prefix, TEST_TYPE type, string instructionKey, Transform parent, Q1Q6WordPool pool) where T : Q1ImmediateRecall, new()
    {
        var panel = AssessmentLook.ItemPanel(prefix + "Panel", parent);
        var item = panel.AddComponent<T>();
        item.testType = type;
        item.wordBankManager = pool;
        AssessmentLook.Line("Instruction", panel.transform, 360, 40, instructionKey);
        var grid = UIFactory.Node("Words", panel.transform);
        Place.At(grid, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1700, 520));
        for (int i = 0; i < Columns * Rows; i++)
        {
            int col = i % Columns, row = i / Columns;
            // Centres the grid on its parent: columns run from (0 - 2) * 330 = -660 to 660 and
            // rows from 1.5 * 128 = 192 down to -192. With buttons of 300 x 100 this leaves gaps
            // of 30 and 28 and stays inside the 1700 x 520 area, so a change to Columns or Rows
            // needs new steps or sizes.
            var position = new Vector2((col - (Columns - 1) / 2f) * 330, ((Rows - 1) / 2f - row) * 128);
            var button = AssessmentLook.AnswerButton<AnswerButtonStr>(prefix + "_Word_" + i.ToString(CultureInfo.InvariantCulture), grid.transform,
                position, new Vector2(300, 100), 36);
            // The list runs row by row from the top left, so index 7 is row 1, column 2.
            item.AnswerButtons.Add(button);
        }
        var picked = AssessmentLook.Line("PickedCount", panel.transform, -260, 32);
        picked.color = AssessmentLook.Muted;
        panel.AddComponent<RecallPickCount>().Bind(item, picked);
        item.doneBtn = AssessmentLook.ActionButton(prefix + "_Done", panel.transform, "Assessment_Done", new Vector2(0, -370), new Vector2(380, 104));
        return item;
    }
}

/// <summary>Shows how many words of the ten are picked, so the user sees why Done waits.</summary>
public sealed class RecallPickCount : MonoBehaviour
{
    Q1ImmediateRecall? item;
    Text? label;
    /// <summary>
    /// Starts at a count no list can have, so the first update after Bind writes the label even
    /// with nothing picked.
    /// </summary>
    int shown = -1;
    string language = "";

    public void Bind(Q1ImmediateRecall recall, Text text)
    {
        item = recall;
        label = text;
    }

    protected override void Update()
    {
        if (item is null || label is null) return;
        string current = TextManager.instance?.prefLanguage.ToString() ?? "";
        // Rewrites the text only when the count or the language differs from what is shown; the
        // language is compared too because the caption itself is localised.
        if (item.currentAnswers.Count == shown && current == language) return;
        shown = item.currentAnswers.Count;
        language = current;
        // The total shown is never below 10, so an item whose maxScore is still 0 reads as "of
        // 10".
        label.text = ShellUI.Localize("Recall_Picked")
            .Replace("@1", shown.ToString(CultureInfo.InvariantCulture))
            .Replace("@2", Math.Max(item.maxScore, 10).ToString(CultureInfo.InvariantCulture));
    }
}
