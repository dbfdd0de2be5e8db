using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// The scene of a catalogue activity whose game is not built yet: its title, a short note and the way back, so that
/// every entry of the catalogue opens something.
/// </summary>
public sealed class ActivityPlaceholderScene : SceneDefinition
{
    public const string BackButtonName = "PlaceholderBackButton";

    readonly string sceneName;
    readonly string titleKey;

    public ActivityPlaceholderScene(string sceneName, string titleKey)
    {
        this.sceneName = sceneName;
        this.titleKey = titleKey;
    }

    public override string Name => sceneName;

    /// <summary>Whether the scene is only a placeholder: its game is not built yet.</summary>
    public static bool IsPlaceholder(SceneLoader.SCENE scene) => SceneManager.GetDefinition(scene.ToString()) is ActivityPlaceholderScene;

    /// <summary>Registers a placeholder for every scene of the training catalogue that has no scene of its own yet.</summary>
    public static void RegisterMissing()
    {
        foreach (var row in ActivityCatalogue.ReadRows(ActivityCatalogue.TrainingCatalogue()))
        {
            if (row.Length < 4 || ActivityDetails.SceneOf(row[3]) == SceneLoader.SCENE.None || SceneManager.IsRegistered(row[3])) continue;
            SceneManager.Register(new ActivityPlaceholderScene(row[3], row[1]));
        }
    }

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas(sceneName + "Canvas", 5);
        TressilMainScene.Paint(UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background), Role.Background);

        var title = ShellUI.Localized(WidgetSamples.Label("Title", canvasGo.transform, "", 72, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold), titleKey);
        Place.At(title.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 140), new Vector2(1600, 110));
        var note = ShellUI.Localized(WidgetSamples.Label("Note", canvasGo.transform, "", 40, Role.TextSecondary), "ActivityNotReady");
        Place.At(note.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(1600, 80));

        var back = ShellUI.Button(BackButtonName, canvasGo.transform, ColorManager.Current, Role.Primary, Role.TextPrimary);
        Place.At(back.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -140), new Vector2(360, 96));
        ShellUI.Localized(back.GetComponentInChildren<Text>()!, "Back");

        var placeholder = canvasGo.AddComponent<ActivityPlaceholder>();
        placeholder.scene = ActivityDetails.SceneOf(sceneName);
        back.onClick.AddListener(placeholder.Leave);
        BackButtonBehaviour.AddTo(canvasGo, placeholder.Leave);
        canvasGo.AddComponent<CanvasCameraFinder>();
    }
}

/// <summary>Leaves a placeholder activity the way a played activity is left: back to the selected activity in the module.</summary>
public sealed class ActivityPlaceholder : MonoBehaviour
{
    public SceneLoader.SCENE scene;

    public void Leave()
    {
        var loader = SceneLoader.instance;
        if (loader is null || loader.IsLoading) return;
        var module = Module.instance;
        // Opened on its own (no main scene underneath): the main scene takes its place.
        var load = module is null && SceneManager.GetSceneByName(nameof(SceneLoader.SCENE.Tressil)) is null ? SceneLoader.SCENE.Tressil : SceneLoader.SCENE.None;
        loader.LoadScene(load, scene, true);
        if (module is null) return;
        if (module.SelectedActivityDetails is { } selected) module.SelectActivity(selected.GetActivityID());
        else module.BlockModuleInputs(false);
    }
}
