/*
 * Drives a chart panel from its header controls. Choosing a category or a period starts the
 * panel's UpdateGraph as a coroutine on this component, while a series toggle flips a flag on the
 * panel and asks it to redraw its current graph. The button colours and marks follow the panel's
 * flags, and the toggles never switch off the last visible series.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The header of a category's history chart: its title, the daily, weekly and monthly switch and the two series toggles.</summary>
public class AnalyticsGraph : MonoBehaviour
{
    public int category;
    public Text? titleText;
    public AnalyticsBarGraphPanel? graph;
    /// <summary>
    /// Index 0 is the caption colour of a button that is off, index 1 of one that is on.
    /// </summary>
    public Color[] colors = { new(0.62f, 0.68f, 0.78f), Color.white };
    public Text? dailyButtonText, weeklyButtonText, monthlyButtonText, sessionButtonText, levelButtonText;

    /// <summary>Marks on the buttons that show the state beside the caption colours.</summary>
    public Graphic? dailyButtonMark, weeklyButtonMark, monthlyButtonMark, sessionButtonMark, levelButtonMark;

    protected override void Awake() => UpdateText();

    public void UpdateText()
    {
        if (titleText is null) return;
        // A category without a title key gives an empty title instead of an index error.
        titleText.text = category >= 0 && category < ProgressLook.TitleKeys.Length ? ShellUI.Localize(ProgressLook.TitleKeys[category]) : "";
    }

    public void UpdateGraph(int cat)
    {
        category = cat;
        UpdateText();
        if (graph is not null) StartCoroutine(graph.UpdateGraph(cat));
    }

    public void SetGraphMode(int mode)
    {
        if (mode >= 0 && mode <= 2)
        {
            Colour(dailyButtonText, dailyButtonMark, mode == 0);
            Colour(weeklyButtonText, weeklyButtonMark, mode == 1);
            Colour(monthlyButtonText, monthlyButtonMark, mode == 2);
        }
        if (graph is null) return;
        Colour(sessionButtonText, sessionButtonMark, graph.showNumberOfSessions);
        Colour(levelButtonText, levelButtonMark, graph.showLevel);
        graph.graphMode = mode;
        // The chart update runs on this component and the panel can run coroutines of its own, so
        // both are stopped before the new period is drawn; otherwise an older update could go on
        // writing to the same chart.
        StopAllCoroutines();
        graph.StopAllCoroutines();
        StartCoroutine(graph.UpdateGraph(category));
    }

    public Color SetColor(int status) => colors[status];

    public void ToggleGameSessions()
    {
        if (graph is null) return;
        // Refuses to hide the sessions when they are the only series shown.
        if (graph.showNumberOfSessions && !graph.showLevel) return;
        graph.showNumberOfSessions = !graph.showNumberOfSessions;
        Colour(sessionButtonText, sessionButtonMark, graph.showNumberOfSessions);
        graph.UpdateCurrentGraph();
    }

    public void ToggleHighestLevels()
    {
        if (graph is null) return;
        // With sessions shown the levels may go on or off; with sessions hidden they can only be
        // switched on, so one series stays visible.
        if (graph.showNumberOfSessions) graph.showLevel = !graph.showLevel;
        else if (!graph.showLevel) graph.showLevel = true;
        else return;
        Colour(levelButtonText, levelButtonMark, graph.showLevel);
        graph.UpdateCurrentGraph();
    }

    void Colour(Text? text, Graphic? mark, bool on)
    {
        if (text is not null) text.color = SetColor(on ? 1 : 0);
        mark?.gameObject.SetActive(on);
    }
}
