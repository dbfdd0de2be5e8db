/*
 * Subscribes to the scene loader in Start and, at each e_OnLevelLoaded, compares the active scene
 * with thisScene. The matching event fires first; then each listed canvas, with its CanvasGroup
 * and GraphicRaycaster, is switched to the result. OnDestroy unsubscribes through the loader kept
 * from Start.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Lets a scene's canvases take input only while that scene is the one the user is in.</summary>
public sealed class CanvasHandlerOnLoad : MonoBehaviour
{
    public List<Canvas> canvasList = new();
    public SceneLoader.SCENE thisScene = SceneLoader.SCENE.Tressil;
    public EngineEvent e_onThisSceneLoad = new();
    public EngineEvent e_onOtherSceneLoad = new();
    SceneLoader? loader;

    protected override void Start()
    {
        loader = SceneLoader.instance;
        if (loader is not null) loader.e_OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (loader is not null) loader.e_OnLevelLoaded -= OnLevelLoaded;
    }

    void OnLevelLoaded()
    {
        // A disabled or inactive handler stays subscribed but leaves the canvases as they last
        // stood.
        if (loader is null || !isActiveAndEnabled) return;
        bool current = loader.CurrentActiveScene == thisScene;
        if (current)
        {
            Debug.LogError("THISS  SCENE");
            e_onThisSceneLoad.Invoke();
        }
        else
        {
            Debug.LogError("NOTTHIS SCENE");
            e_onOtherSceneLoad.Invoke();
        }
        foreach (var canvas in canvasList)
        {
            if (canvas is null) continue;
            canvas.enabled = current;
            // The group and the raycaster are both optional; a canvas without them is only enabled
            // or disabled.
            var group = canvas.GetComponent<CanvasGroup>();
            if (group is not null) group.blocksRaycasts = current;
            var raycaster = canvas.GetComponent<GraphicRaycaster>();
            if (raycaster is not null) raycaster.enabled = current;
        }
        StartCoroutine(Settle());
    }

    static IEnumerator Settle()
    {
        yield return new WaitForSeconds(0.1f);
    }
}
