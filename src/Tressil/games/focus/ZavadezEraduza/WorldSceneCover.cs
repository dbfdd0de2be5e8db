using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The ride is drawn by its own camera under every canvas, so while its scene is loaded the scenes below it hide
/// their lower canvases and cameras; they come back when the scene goes.
/// </summary>
public sealed class WorldSceneCover : MonoBehaviour
{
    /// <summary>Canvases below this sorting order in other scenes are hidden; popups and the loading screen stay above.</summary>
    public int belowOrder = 5;
    readonly List<Behaviour> hidden = new();

    protected override void OnEnable()
    {
        var scene = gameObject.scene;
        foreach (var canvas in FindObjectsOfType<Canvas>())
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas && canvas.gameObject.scene != scene && canvas.sortingOrder < belowOrder) Hide(canvas);
        foreach (var cam in Camera.allCameras)
            if (cam.gameObject.scene != scene) Hide(cam);
    }

    void Hide(Behaviour b)
    {
        b.enabled = false;
        hidden.Add(b);
    }

    protected override void OnDisable()
    {
        foreach (var b in hidden)
            if (b != null) b.enabled = true;
        hidden.Clear();
    }
}
