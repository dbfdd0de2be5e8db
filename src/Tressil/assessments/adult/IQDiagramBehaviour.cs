/*
 * Draws a two-layer figure by choosing one sprite for a large image and one for a small image on
 * top, then adjusting the small one to fit. The sprite arrays and images are supplied by whoever
 * builds the figure, and missing images are skipped. ResetPattern restores the starting state,
 * while SetPattern and SetSubPattern choose what is shown.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The outline-and-filled-shape figure: a big outline with a small filled shape drawn inside it.</summary>
public class IQDiagramBehaviour : PrefabDiagramBehaviour
{
    public Sprite?[] outline = Array.Empty<Sprite?>();
    public Sprite?[] filled = Array.Empty<Sprite?>();
    public Image? bigImage;
    public Image? smallImage;
    public RectTransform? small;

    public override void ResetPattern()
    {
        if (bigImage is not null) bigImage.sprite = At(outline, 0);
        if (smallImage is not null) smallImage.sprite = At(filled, 0);
        if (small is not null)
        {
            // Undoes the shift and the 0.9 scale that SetPattern applies for outline 2.
            small.localPosition = Vector3.zero;
            small.localScale = Vector3.one;
        }
    }

    /// <summary>Outline <paramref name="outer"/> around filled shape <paramref name="inner"/>; inside the triangle the small shape sits lower so it clears the slanted sides.</summary>
    public override void SetPattern(int outer, int inner)
    {
        if (bigImage is not null) bigImage.sprite = At(outline, outer);
        if (smallImage is not null) smallImage.sprite = At(filled, inner);
        if (small is null) return;
        // Only outlines 0 to 2 with these shapes are placed; other pairs change the sprites but
        // leave the small shape's transform as it was.
        switch (outer, inner)
        {
            case (0 or 1, _): small.localPosition = Vector3.zero; break;
            case (2, 0): small.localPosition = new Vector3(0, -10, 0); small.localScale = new Vector3(0.9f, 0.9f, 0.9f); break;
            case (2, 1): small.localPosition = new Vector3(0, -8, 0); small.localScale = Vector3.one; break;
            case (2, 2): small.localPosition = new Vector3(0, -5, 0); small.localScale = Vector3.one; break;
        }
    }

    public override void SetSubPattern(int ii)
    {
        // The filled shape goes on the big image, so it appears at full figure size.
        if (bigImage is not null) bigImage.sprite = At(filled, ii);
        if (small is not null) small.localPosition = Vector3.zero;
    }

    public IEnumerator Demo()
    {
        // The upper bound is exclusive, so both numbers are 0 to 2, the range SetPattern places.
        SetPattern(random.Next(3), random.Next(3));
        yield return new WaitForSeconds(0.5f);
    }

    /// <summary>
    /// An index outside the array, such as the -1 an IQFigure holds for an unset shape, gives null
    /// instead of throwing.
    /// </summary>
    static Sprite? At(Sprite?[] sprites, int i) => i >= 0 && i < sprites.Length ? sprites[i] : null;
}
