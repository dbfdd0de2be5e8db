using Engine;
using Engine.UI;
using SCENE = Tressil.SceneLoader.SCENE;

namespace Tressil.Tests.Scenes;

/// <summary>
/// The start as the window makes it: the loading screen shown at once and the services made over the frames after,
/// against the start in one go that the tests' host makes.
/// </summary>
public class StartSceneTests
{
    static List<string> Services() =>
        PersistentSystemParent.instance!.GetComponentsInChildren<MonoBehaviour>(includeInactive: true)
            .Select(c => c.gameObject.name + ":" + c.GetType().Name).ToList();

    /// <summary>The services of a start in one go and the game time at which its login load ended.</summary>
    static (List<string> services, float loginShownAt) InOneGo()
    {
        using var t = new TressilHost();
        t.host.frameSeconds = 0.01f;
        var services = Services();
        t.WaitForLoads();
        return (services, Time.time);
    }

    [Fact]
    public void The_loading_screen_shows_before_any_service_and_the_start_ends_as_one_made_in_one_go()
    {
        var (expected, loginShownAt) = InOneGo();

        using var t = new TressilHost(boot: false);
        t.host.frameSeconds = 0.01f;
        // A step or a component a frame, as in a busy window.
        SceneManager.aliveSlice = TimeSpan.Zero;
        var op = SceneManager.LoadSceneShowingFirstStep(StartScene.SceneName)!;

        Assert.True(GameObject.Find("LoadingScreen")!.activeInHierarchy);
        Assert.Null(SceneLoader.instance);
        t.host.Step();
        Assert.True(GameObject.Find("LoadingScreen")!.activeInHierarchy);
        Assert.Null(HTTP.instance);
        Assert.Null(TextManager.instance);
        Assert.Null(SceneLoader.instance);

        Assert.True(t.host.RunUntil(() => op.isDone, 10));
        Assert.Equal(expected, Services());
        Assert.Equal(SCENE.Login, t.Loader.CurrentActiveScene);
        Assert.True(t.Loader.IsLoading);

        // The login's least time behind the loading screen counts from the first frame, not from the loader's making.
        // A load in steps also takes a frame after its build for a collection, a few frames in all (0.01 s each).
        t.WaitForLoads();
        Assert.Equal(1, TressilHost.LoadedCopies(nameof(SCENE.Login)));
        Assert.InRange(Time.time, loginShownAt - 0.02f, loginShownAt + 0.05f);
    }

    [Fact]
    public void The_loading_text_made_before_the_services_follows_a_language_change()
    {
        using var t = new TressilHost(boot: false);
        SceneManager.aliveSlice = TimeSpan.Zero;
        var op = SceneManager.LoadSceneShowingFirstStep(StartScene.SceneName)!;
        Assert.True(t.host.RunUntil(() => op.isDone, 10));
        t.host.Step(2);

        var settings = SettingsManager.instance!;
        settings.SetLanguage(Settings.Language.DE);
        settings.ApplyEditedSettings();
        t.Loader.LoadScene(SCENE.None, SCENE.None);
        t.host.Step(2);

        Assert.Equal("Wird geladen...", GameObject.Find("LoadingText")!.GetComponent<Text>()!.text);
    }
}
