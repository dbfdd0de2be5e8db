using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>While enabled, its graphic draws in grey (through the grey UI shader), multiplied by the graphic's colour.</summary>
public class UIGrayscaleEffect : MonoBehaviour
{
    public const string GRAYSCALE_SHADER = "UI/Grayscale";

    public Graphic? mGraphic;
    Material? ownMaterial;

    protected override void OnEnable()
    {
        mGraphic = GetComponent<Graphic>();
        if (mGraphic == null)
        {
            Debug.LogError("Please attach component to a Graphical UI component");
            return;
        }
        // A graphic with a material of its own keeps it.
        var current = mGraphic.material;
        if (current != null && !ReferenceEquals(current, Graphic.defaultGraphicMaterial)) return;
        var shader = Shader.Find(GRAYSCALE_SHADER);
        if (shader is null) return;
        ownMaterial = new Material(shader);
        mGraphic.material = ownMaterial;
    }

    protected override void OnDisable()
    {
        // Only the grey material goes: a material of the graphic's own that was left alone stays.
        if (mGraphic != null && ownMaterial is not null && ReferenceEquals(mGraphic.material, ownMaterial))
            mGraphic.material = null;
        ownMaterial = null;
    }
}
