/*
 * Loads a scene in a headless run, notes the font size of its visible labels in Standard mode,
 * switches the mode to Large and compares the same label objects again. Screens supplies the scene
 * names, and the test runs once for each. Order matters: the sizes must be taken after the
 * Standard mode has settled and before Large is applied.
 */
using Engine;
using Tressil.Tests.Shell;
using L = Tressil.Settings.Language;
using Mode = Tressil.Settings.UIMode;

namespace Tressil.Tests.Scenes;

/// <summary>The large-text setting reaches every screen: each shown label bound to a text key grows when it is switched on.</summary>
public class LargeTextTests
{
    public static TheoryData<string> Screens() => new()
    {
        nameof(SceneLoader.SCENE.Login),
        nameof(SceneLoader.SCENE.Tressil),
        AccountPreviewScenes.Registration,
        AccountPreviewScenes.PasswordReset,
        AccountPreviewScenes.AccountScreen,
        "HeadbandScreen",
        "ProgressPreview",
        "ProgrammePreview",
        "AssessmentPreview_Results",
        TemplateModuleScene.SceneName,
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_shown_label_of_the_screen_grows_with_the_large_text_setting(string scene)
    {
        bool login = scene == nameof(SceneLoader.SCENE.Login);
        using var run = new TressilHost(realLoginScene: login);
        run.WaitForLoads();
        // The Large mode is offered in the languages whose script needs it.
        TextKit.Apply(L.CN, Mode.Standard);
        // The login scene comes from the host itself, through realLoginScene; the other scenes are
        // added beside what is already loaded.
        if (!login) SceneManager.LoadScene(scene, LoadSceneMode.Additive);
        run.host.Step(5);

        var labels = EngineObject.FindObjectsOfType<LocalizedTextUI>()
            .Where(l => l.text is { isActiveAndEnabled: true } && l.gameObject.scene?.name == scene)
            .ToDictionary(l => l, l => l.text!.fontSize);
        // Assert.All passes on an empty collection, so a screen without matching labels would
        // otherwise succeed unmeasured.
        Assert.NotEmpty(labels);
        TextKit.Apply(L.CN, Mode.Large);
        run.host.Step(2);
        Assert.All(labels, pair => Assert.True(pair.Key.text!.fontSize > pair.Value,
            $"{pair.Key.name} (\"{pair.Key.messageKey}\") stays at {pair.Key.text!.fontSize}"));
    }
}
