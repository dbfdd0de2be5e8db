using Engine;

namespace Tressil;

/// <summary>
/// The adult assessment's items in the order they are taken, each built on its own panel under the holder. The
/// scene calls this once; the controller runs the list as it stands.
/// </summary>
public static class AdultAssessmentItems
{
    public static List<TestItem> Build(Transform holder, Q1Q6WordPool pool)
    {
        var items = new List<TestItem>();
        items.Add(WordRecallPanels.BuildImmediateRecall(holder, pool));   // Q1 ImmediateRecall
        // Q2 ImageRotation goes here.
        // Q3 ImageFlip goes here.
        // Q4 RememberNumbers goes here.
        // Q5 AdditionWithSymbols goes here.
        items.Add(WordRecallPanels.BuildDelayedRecall(holder, pool));     // Q6 DelayedRecall
        // Q7 IntellectualCapacity goes here.
        return items;
    }
}
