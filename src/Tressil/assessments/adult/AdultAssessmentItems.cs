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
        items.Add(Q2VisualPanel.Build(holder));                           // Q2 ImageRotation
        items.Add(AdultItemPanels.BuildMirroredDigits(holder));           // Q3 ImageFlip
        items.Add(AdultItemPanels.BuildDigitSpan(holder));                // Q4 RememberNumbers
        items.Add(Q5AddWithSymbolsPanel.Build(holder));                   // Q5 AdditionWithSymbols
        items.Add(WordRecallPanels.BuildDelayedRecall(holder, pool));     // Q6 DelayedRecall
        items.Add(Q7IQTestPanel.Build(holder));                           // Q7 IntellectualCapacity
        return items;
    }
}
