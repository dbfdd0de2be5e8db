/*
 * Starts each listed scene in a GameKit, floats "+10" from the scene's own pool and inspects the
 * text objects that result. The label holds a child face, which carries the readable text, and
 * further copies that form the rim. Size, weight and colour are checked on the face, then the
 * copies are compared with it.
 */
using Engine;
using Engine.UI;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

/// <summary>The points a game floats over its board must read at a glance: large and bold on a dark rim.</summary>
public class FloatingPointsTests
{
    /// <summary>The smallest face, in the 1080-high canvas's units: 24 px on a 1280x720 window.</summary>
    const int FloorSize = 36;

    [Theory]
    [InlineData(DarudaZedoduzScene.SceneName, ObjectPoolHandler.PoolType.PoolObject2)]
    [InlineData(TailorShopScene.SceneName, ObjectPoolHandler.PoolType.PoolObject2)]
    [InlineData(DotConnectScene.SceneName, ObjectPoolHandler.PoolType.PoolObject11)]
    [InlineData(Zarev360Scene.SceneName, ObjectPoolHandler.PoolType.PoolObject9)]
    [InlineData(PyramidSolitaireScene.SceneName, ObjectPoolHandler.PoolType.PoolObject4)]
    public void Floated_points_are_large_bold_and_rimmed(string scene, ObjectPoolHandler.PoolType pool)
    {
        using var kit = new GameKit(scene);
        kit.StartPlay();
        var shown = kit.Activity.ShowFloatingRemark("+10", new Vector2(600, 400), Color.white, pool);

        var label = shown?.GetComponent<FloatingRemarkUI>()?.remarkText;
        Assert.NotNull(label);
        var face = label.transform.Find(RemarkOutline.FaceName)?.GetComponent<Text>();
        Assert.NotNull(face);
        Assert.Equal("+10", face.text);
        Assert.Equal(Color.white, face.color);
        Assert.Equal(FontStyle.Bold, face.fontStyle);
        Assert.True(face.fontSize >= FloorSize, scene + ": the points are " + face.fontSize + " units high");
        // GetComponentsInChildren also returns the label's own Text, and true includes inactive
        // children, so the label and face are filtered out to leave the rim copies.
        var rims = label.GetComponentsInChildren<Text>(true).Where(t => t != face && t != label).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(rims);
        Assert.All(rims, r => Assert.True(r.text == "+10" && r.fontSize == face.fontSize && r.color.r < 0.3f, scene + ": a rim copy differs from the face"));
    }
}
