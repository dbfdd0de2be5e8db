using Engine;

namespace Tressil;

/// <summary>
/// A game's scene: its pictures and its guide's pages drawn ahead on the drawing workers while the loading screen
/// shows (<see cref="GamePictures"/>, with the end banner's badges and the guide windows' arrows;
/// <see cref="HelpGuidePictures.DrawAhead"/>: the first play opens the guide) and its code compiled meanwhile
/// (<see cref="SceneCodeAhead"/>), then built in steps (<see cref="SceneDefinition.BuildSteps"/>), so that no frame of
/// the load holds the whole build. A load at once runs the steps in a row.
/// </summary>
public abstract class ActivitySceneDefinition : SceneDefinition
{
    public override Task? Prepare()
    {
        var code = SceneCodeAhead.Compile(this);
        // The end banner's badges are every game's: drawn once a run, on the main thread they took 40-60 ms.
        var badges = SessionOverUI.DrawBadgesAhead();
        int guide = HelpGuidePictures.GuideOfScene(Name);
        var guidePages = guide == 0 ? Task.CompletedTask : HelpGuidePictures.DrawAhead(guide);
        return Task.WhenAll(GamePictures.DrawAhead(Name), badges, HelpGuideWindow.DrawChevronsAhead(), code, guidePages);
    }

    public sealed override void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public abstract override IEnumerable<object?> BuildSteps();
}
