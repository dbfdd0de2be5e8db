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
        foreach (var _ in BuildSteps(holder, pool, items)) { }
        return items;
    }

    /// <summary>The same items, one a step, added to <paramref name="items"/> in order.</summary>
    public static IEnumerable<object?> BuildSteps(Transform holder, Q1Q6WordPool pool, List<TestItem> items)
    {
        items.Add(WordRecallPanels.BuildImmediateRecall(holder, pool));   // Q1 ImmediateRecall
        yield return null;
        items.Add(Q2VisualPanel.Build(holder));                           // Q2 ImageRotation
        yield return null;
        items.Add(AdultItemPanels.BuildMirroredDigits(holder));           // Q3 ImageFlip
        yield return null;
        items.Add(AdultItemPanels.BuildDigitSpan(holder));                // Q4 RememberNumbers
        yield return null;
        items.Add(Q5AddWithSymbolsPanel.Build(holder));                   // Q5 AdditionWithSymbols
        yield return null;
        items.Add(WordRecallPanels.BuildDelayedRecall(holder, pool));     // Q6 DelayedRecall
        yield return null;
        foreach (var step in Q7IQTestPanel.BuildSteps(holder, items)) yield return step;   // Q7 IntellectualCapacity
    }
}
