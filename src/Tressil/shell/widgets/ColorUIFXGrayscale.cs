/*
 * Switches a set of graphics between their normal and greyed look. SetupColors must run first: it
 * turns UIElements into the groups that ApplyFX and RevertColors walk. Images are greyed by
 * enabling an effect component and keep their colour, while other graphics have their colour
 * replaced and later restored from the group.
 */
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Greys a group of UI graphics out (locked or unavailable panels) and restores them.</summary>
public class ColorUIFXGrayscale : MonoBehaviour
{
    [Serializable]
    public class UIColorGroup
    {
        public Graphic? TargetUIElement;
        public Color originalColor = Color.white;
        public Color grayscaleColor = Color.white;
        /// <summary>Images only: they go grey through their effect rather than their colour.</summary>
        public UIGrayscaleEffect? grayEffect;
    }

    public List<Graphic> UIElements = new();
    public List<UIColorGroup> ElementsToApply = new();
    public float grayAlpha = 0.2f;

    /// <summary>Prepares the groups from <see cref="UIElements"/>; run when the scene is built.</summary>
    public void SetupColors()
    {
        // With nothing listed, groups that already exist are kept rather than cleared.
        if (UIElements.Count == 0) return;
        ElementsToApply.Clear();
        foreach (var graphic in UIElements)
        {
            var group = new UIColorGroup { TargetUIElement = graphic };
            if (graphic is Image)
            {
                group.grayEffect = graphic.gameObject.AddComponent<UIGrayscaleEffect>();
                // Added switched off, so the image looks unchanged until ApplyFX.
                group.grayEffect.enabled = false;
            }
            else
            {
                var c = graphic.color;
                // Plain mean of the channels: (0.9, 0.6, 0.3) gives 0.6 for all three.
                float g = (c.r + c.g + c.b) / 3f;
                group.originalColor = c;
                group.grayscaleColor = new Color(g, g, g, grayAlpha < 1 ? grayAlpha : 1);
            }
            ElementsToApply.Add(group);
        }
    }

    public void ApplyFX()
    {
        foreach (var group in ElementsToApply)
        {
            var graphic = group.TargetUIElement;
            if (graphic == null) continue;
            if (graphic is Image) { if (group.grayEffect != null) group.grayEffect.enabled = true; }
            else
            {
                var g = group.grayscaleColor;
                // The alpha comes from grayAlpha at this moment, not from the stored group, so a
                // change after setup takes effect on the next call.
                graphic.color = new Color(g.r, g.g, g.b, grayAlpha);
            }
        }
    }

    /// <summary>
    /// Restores the colours captured in SetupColors; a colour given to a non-image graphic since
    /// then is overwritten.
    /// </summary>
    public void RevertColors()
    {
        foreach (var group in ElementsToApply)
        {
            var graphic = group.TargetUIElement;
            if (graphic == null) continue;
            if (graphic is Image) { if (group.grayEffect != null) group.grayEffect.enabled = false; }
            else graphic.color = group.originalColor;
        }
    }
}
