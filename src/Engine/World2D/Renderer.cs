using Engine.Rendering;
using Engine.UI;

namespace Engine;

/// <summary>
/// Something drawn in world space by the cameras, under the screen-space canvases. Renderers are drawn by
/// sorting layer, then <see cref="sortingOrder"/>, then farthest first along z, then in the order they came alive.
/// </summary>
public abstract class Renderer : MonoBehaviour
{
    Material? materialField;
    // A copy of an object shares its material until it asks for its own.
    [NonSerialized] bool ownsMaterial;
    internal int aliveOrder;

    public string sortingLayerName = "Default";
    public int sortingOrder;

    /// <summary>The place of <see cref="sortingLayerName"/> among the sorting layers.</summary>
    public int sortingLayerValue => SortingLayer.GetLayerValueFromName(sortingLayerName);

    /// <summary>The material it draws with, possibly shared with other renderers; setting it drops its own copy.</summary>
    public Material sharedMaterial
    {
        get => materialField ?? WorldRenderer.DefaultMaterial;
        set { materialField = value; ownsMaterial = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one the first time it is asked for.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial || materialField is null) { materialField = new Material(sharedMaterial); ownsMaterial = true; }
            return materialField;
        }
        set { materialField = value; ownsMaterial = true; }
    }

    /// <summary>The world box of what it draws now.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>Whether it is enabled and some enabled camera that shows its layer has it in view.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled || !HasSomethingToDraw) return false;
            var b = bounds;
            foreach (var cam in Camera.Enabled())
                if (cam.isActiveAndEnabled && cam.Shows(gameObject.layer) && b.Overlaps(cam.worldViewRect)) return true;
            return false;
        }
    }

    internal virtual bool HasSomethingToDraw => true;

    /// <summary>Adds its triangles, in screen pixels for <paramref name="cam"/>, to the batch.</summary>
    internal abstract void Draw(WorldBatch batch, Camera cam);

    internal override void EngineEnable()
    {
        WorldRenderer.Add(this);
        base.EngineEnable();
    }

    internal override void EngineDisable()
    {
        WorldRenderer.Remove(this);
        base.EngineDisable();
    }

    internal override void EngineDestroy()
    {
        WorldRenderer.Remove(this);
        base.EngineDestroy();
    }
}
