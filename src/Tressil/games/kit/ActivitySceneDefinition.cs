using Engine;

namespace Tressil;

/// <summary>
/// A game's scene: its pictures drawn ahead on the drawing workers while the loading screen shows
/// (<see cref="GamePictures"/>) and its code compiled meanwhile (<see cref="SceneCodeAhead"/>), then built in steps (<see cref="SceneDefinition.BuildSteps"/>), so that no frame of
/// the load holds the whole build. A load at once runs the steps in a row.
/// </summary>
public abstract class ActivitySceneDefinition : SceneDefinition
{
    public override Task? Prepare()
    {
        var code = SceneCodeAhead.Compile(this);
        return Task.WhenAll(GamePictures.DrawAhead(Name), code);
    }

    public sealed override void Build()
    {
        foreach (var _ in BuildSteps()) { }
    }

    public abstract override IEnumerable<object?> BuildSteps();
}
