namespace Tressil;

/// <summary>
/// The assessments' item pictures drawn ahead on a worker while the loading screen shows, once a process: drawing
/// them while the scene was built held the window still for seconds. The scene's own calls then find every picture
/// in <see cref="ArtCache"/>. Drawing fills plain pixel arrays; their textures are uploaded on the main thread when
/// first drawn on screen, as for every picture.
/// </summary>
public static class AssessmentPictures
{
    static readonly object gate = new();
    static Task? drawing;

    /// <summary>The drawing of every item picture, started by the first call; later calls get the same task.</summary>
    public static Task DrawAhead()
    {
        lock (gate)
            return drawing ??= DrawingWorkers.Run(new ArtModule[] { AdultItemArt.instance, VisualTestsArt.instance }
                .SelectMany(art => art.names.Select(name => (Action)(() => art.Get(name))))
                // The results' rings carry the cognitive components' icons.
                .Concat(AssessmentScreens.Components.Select(c => (Action)(() => ActivityIcons.ForCategory(c.tag, c.colour))))
                // The child band's figure replication: its figures and their choices.
                .Concat(FigureReplicate.DrawingsAhead())
                .ToList());
    }
}
