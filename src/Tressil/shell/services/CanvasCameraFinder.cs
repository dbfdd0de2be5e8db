/*
 * Finds its Canvas and subscribes to the scene loader in Start, then assigns Camera.main at each
 * e_OnLevelLoaded. The loader is kept so that OnDestroy unsubscribes from the same object; without
 * one, nothing is updated.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Points its canvas at the current main camera after every scene change.</summary>
public sealed class CanvasCameraFinder : MonoBehaviour
{
    public Canvas? canvas;
    SceneLoader? loader;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        loader = SceneLoader.instance;
        if (loader is not null) loader.e_OnLevelLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        if (loader is not null) loader.e_OnLevelLoaded -= OnLevelLoaded;
    }

    void OnLevelLoaded()
    {
        if (canvas is not null) canvas.worldCamera = Camera.main;
    }
}
