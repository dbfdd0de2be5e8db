using Engine;

namespace Tressil;

/// <summary>
/// A game's scene: its pictures and its guide's pages drawn ahead on the drawing workers while the loading screen
/// shows (<see cref="GamePictures"/>, <see cref="HelpGuidePictures.DrawAhead"/>: the first play opens the guide), then built in steps (<see cref="SceneDefinition.BuildSteps"/>), so that no frame of
/// the load holds the whole build. A load at once runs the steps in a row.
/// </summary>
public abstract class ActivitySceneDefinition : SceneDefinition
{
    public override Task? Prepare()
    {
        int guide = HelpGuidePictures.GuideOfScene(Name);
        var pictures = GamePictures.DrawAhead(Name);
        return guide == 0 ? pictures : Task.WhenAll(pictures, HelpGuidePictures.DrawAhead(guide));
    }

    public sealed override void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public abstract override IEnumerable<object?> BuildSteps();
}
