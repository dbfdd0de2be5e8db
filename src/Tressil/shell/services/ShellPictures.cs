namespace Tressil;

/// <summary>
/// The pictures the shell's screens draw as they are built (the categories' icons in each screen's colours, the
/// headband pictures, the side menu's icons, the home panel's module emblems, the guide windows' arrows), drawn ahead
/// on the drawing workers while the loading screen shows, once a process: the preparation of the main scene and of
/// the preview scenes that open its screens, so that their builds find them in the caches instead of drawing them on
/// the main thread.
/// </summary>
public static class ShellPictures
{
    static readonly object gate = new();
    static Task? drawing;

    /// <summary>The drawing of every such picture, started by the first call; later calls get the same task.</summary>
    public static Task DrawAhead()
    {
        lock (gate)
            return drawing ??= Task.WhenAll(DrawingWorkers.Run(Drawings().ToList()), HelpGuideWindow.DrawChevronsAhead());
    }

    static IEnumerable<Action> Drawings()
    {
        var tags = BrainTrainingModule.CategoryTags;
        for (int i = 0; i < tags.Length; i++)
        {
            string tag = tags[i];
            var training = TrainingScreen.CategoryColours[i];
            var progress = ProgressLook.CategoryColours[i];
            yield return () => ActivityIcons.ForCategory(tag, training);
            yield return () => ActivityIcons.ForCategory(tag, progress);
        }
        foreach (var (_, tag, colour) in AssessmentScreens.Components) yield return () => ActivityIcons.ForCategory(tag, colour);
        foreach (var draw in HeadbandArt.Drawings()) yield return draw;
        foreach (var entry in MenuIcons.Names) yield return () => MenuIcons.For(entry);
        yield return () => ModuleArt.Training();
        yield return () => ModuleArt.Template();
    }
}
