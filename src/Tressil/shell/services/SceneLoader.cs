using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// Loads every scene on top of the start scene and unloads the one it replaces, behind the loading screen,
/// taking at least <see cref="MIN_LOADING_DURATION"/> seconds of game time.
/// </summary>
public sealed class SceneLoader : MonoBehaviour
{
    /// <summary>Every loadable scene; the value's name is the scene's name.</summary>
    public enum SCENE
    {
        None = 0,
        Login = 1,
        Shell = 2,
        Module01 = 51,
        Module02 = 52,
        Tressil = 53,
        Training = 54,
        Assessment = 55,
        Module01_FastClicker = 101,
        BrainTrainingActivity_SushiRecall = 201,
        BrainTrainingActivity_ZavadezEraduza = 202,
        BrainTrainingActivity_FarmhouseFriends = 203,
        BrainTrainingActivity_VadarozozOzaviz = 204,
        BrainTrainingActivity_RuzuZozava = 205,
        BrainTrainingActivity_WhatsThisWord = 206,
        BrainTrainingActivity_SittingDucks = 207,
        BrainTrainingActivity_ZivezozOravodu = 208,
        BrainTrainingActivity_Zarev360 = 209,
        BrainTrainingActivity_FlowerGarden = 210,
        BrainTrainingActivity_RudivariRizezed = 211,
        BrainTrainingActivity_WhosWho = 212,
        BrainTrainingActivity_DotConnect = 213,
        BrainTrainingActivity_Rovadevod = 214,
        BrainTrainingActivity_ActivityBook = 215,
        BrainTrainingActivity_PyramidSolitaire = 216,
        BrainTrainingActivity_DarudaZedoduz = 217,
        BrainTrainingActivity_TailorShop = 218,
        BrainTrainingActivity_Game1 = 200,
        Game_SushiRecall = 9999,
    }

    public const float MIN_LOADING_DURATION = 2f;

    public static SceneLoader? instance;

    /// <summary>The full-screen loading screen; set by the start scene.</summary>
    public TweenedGameObject loadingScreen = null!;

    /// <summary>When the start scene showed the loading screen (it shows from the first frame, before this loader
    /// exists): the first load's least duration counts from then. NaN: from the first load's start.</summary>
    public float loadingScreenShownSince = float.NaN;

    public event Action? e_OnLevelLoaded;

    // Overlapping sequences each keep their own operations; loading lasts until the last one ends.
    int runningSequences;

    /// <summary>Off when the program is started on one named screen: the login scene, with its automatic sign-in,
    /// would otherwise load the main scene over it.</summary>
    public static bool loadLoginSceneAtStart = true;

    public bool IsLoading => runningSequences > 0;
    public SCENE CurrentActiveScene { get; private set; }
    public SCENE PreviousScene { get; private set; } = SCENE.None;

    protected override void Awake()
    {
        if (instance is not null) return; // a later loader stays inert
        instance = this;
        if (loadingScreen is null) throw new InvalidOperationException("The scene loader needs a loading screen.");
        // Already shown by the start scene: kept as it is rather than faded in a second time.
        if (!loadingScreen.gameObject.activeSelf || !loadingScreen.lastSetActiveCommandCalled) loadingScreen.SetActive(true);
        StartCoroutine(LoadScene_IEnum(loadLoginSceneAtStart ? SCENE.Login : SCENE.None, SCENE.None, loadingScreenShownSince));
        CurrentActiveScene = SCENE.Login;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void LoadScene(SCENE sceneToLoad, SCENE sceneToUnload, bool withLoadingScreen = true)
    {
        if (loadingScreen is null) throw new InvalidOperationException("The scene loader needs a loading screen.");
        loadingScreen.SetActive(withLoadingScreen);
        StartCoroutine(LoadScene_IEnum(sceneToLoad, sceneToUnload, float.NaN));
    }

    IEnumerator LoadScene_IEnum(SCENE sceneToLoad, SCENE sceneToUnload, float shownSince)
    {
        runningSequences++;
        bool counted = true;
        try
        {
            float startTime = float.IsNaN(shownSince) ? Time.time : Math.Min(shownSince, Time.time);

            var scenesLoading = new List<AsyncOperation>();
            bool loadRefused = false;
            if (sceneToLoad != SCENE.None) loadRefused = !Track(scenesLoading, SceneManager.LoadSceneAsync(sceneToLoad.ToString(), LoadSceneMode.Additive), "load", sceneToLoad);
            foreach (var op in scenesLoading)
                while (!op.isDone) yield return null;

            var scenesUnloading = new List<AsyncOperation>();
            if (sceneToUnload != SCENE.None) Track(scenesUnloading, SceneManager.UnloadSceneAsync(sceneToUnload.ToString()), "unload", sceneToUnload);
            foreach (var op in scenesUnloading)
                while (!op.isDone) yield return null;

            float elapsed = Time.time - startTime;
            if (elapsed < MIN_LOADING_DURATION) yield return new WaitForSeconds(MIN_LOADING_DURATION - elapsed);

            if (loadingScreen.gameObject.activeSelf)
            {
                loadingScreen.SetActive(false);
                yield return new WaitForSeconds(loadingScreen.GetTweenController().GetHideDuration());
            }

            // A scene that could not be loaded does not become the scene the user is in.
            var newScene = loadRefused ? CurrentActiveScene : sceneToLoad != SCENE.None ? sceneToLoad : PreviousScene;
            if (newScene != CurrentActiveScene) PreviousScene = CurrentActiveScene;
            CurrentActiveScene = newScene;

            runningSequences--;
            counted = false;
            e_OnLevelLoaded.Raise();

            yield return Resources.UnloadUnusedAssets();
            SystemHelper.CollectGarbage();
        }
        finally
        {
            if (counted) runningSequences--;
        }
    }

    static bool Track(List<AsyncOperation> list, AsyncOperation? op, string what, SCENE scene)
    {
        // The engine refuses scenes the build lacks; the sequence goes on without them.
        if (op is null)
        {
            Debug.LogError("Could not " + what + " the scene " + scene + ".");
            return false;
        }
        list.Add(op);
        return true;
    }

    public Scene? GetScene(string sceneName) => SceneManager.GetSceneByName(sceneName);

    public void SetActiveScene(SCENE scene)
    {
        var s = SceneManager.GetSceneByName(scene.ToString());
        if (s is not null) SceneManager.SetActiveScene(s);
    }
}
