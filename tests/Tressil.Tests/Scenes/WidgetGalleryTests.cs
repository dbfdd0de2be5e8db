/*
 * Loads the widget gallery on top of the start scene, lets it run for a moment, then checks that
 * its widgets are active, that sample texts are visible and that no unexpected error was logged.
 */
using Engine;
using Tressil.UIGraph;

namespace Tressil.Tests.Scenes;

public class WidgetGalleryTests
{
    [Fact]
    public void Every_widget_of_the_gallery_shows()
    {
        using var t = new TressilHost(boot: false);
        SceneManager.LoadScene(StartScene.SceneName);
        SceneManager.LoadScene(WidgetGalleryScene.SceneName, LoadSceneMode.Additive);
        // The expected "2" below depends on this time: the countdown must have reached that number
        // after 1.2 seconds, so changing the wait can change the text.
        t.host.Advance(1.2f);

        // Inactive objects are included here, so a hidden countdown is still found and fails on
        // the activity check instead of on a null.
        var countdown = EngineObject.FindObjectOfType<CountdownUI>(true)!;
        Assert.True(countdown.countUI!.gameObject.activeInHierarchy);
        Assert.Equal("2", countdown.countUI.text);
        foreach (var shown in new Component?[]
        {
            EngineObject.FindObjectOfType<CircularFillWithPin>(), EngineObject.FindObjectOfType<ModularPanelSelection>(),
            EngineObject.FindObjectOfType<InterpolatingGraph>(), EngineObject.FindObjectOfType<UIGridGraphLineFill>(),
            EngineObject.FindObjectOfType<GenericTimer>(), EngineObject.FindObjectOfType<BannerMessage>(),
            EngineObject.FindObjectOfType<FloatingRemarkUI>(), EngineObject.FindObjectOfType<Tutorial_Scroller>(),
        })
        {
            // The null check comes first because the next line reads the component's game object
            // and name.
            Assert.NotNull(shown);
            Assert.True(shown!.gameObject.activeInHierarchy, shown.name + " is hidden");
        }
        var texts = t.host.VisibleTexts();
        Assert.Contains("Panel 1", texts);
        Assert.Contains("Level complete", texts);
        Assert.Contains("Welcome", texts);
        // The scene handler and the start-up permission sequence log at error level by design.
        Assert.DoesNotContain(t.host.Errors(), e => !e.Contains("SCENE") && !e.StartsWith("Permission Ask: ", StringComparison.Ordinal));
    }
}
