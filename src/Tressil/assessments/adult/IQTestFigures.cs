/*
 * Builds, under one square root node, a stack of overlapping figures of which a caller later
 * activates the one it needs. Build creates the part figures through a local function and the
 * outline figure and block grid through their own methods, stores each in the handler, and finally
 * hides them all. Sprites come from AdultItemArt by name, so the prefixes and counts here have to
 * match the names that art provides.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>Builds the holder of one figure of each kind that every matrix cell and every choice of the pattern item carries.</summary>
public static class IQTestFigures
{
    public static IQTestCompositePrefabHandler Build(Transform parent, float size)
    {
        var art = AdultItemArt.instance;
        var root = UIFactory.Node("Figures", parent);
        Place.At(root, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size, size));
        var holder = root.AddComponent<IQTestCompositePrefabHandler>();
        holder.stickPrefab = Parts(root.transform, "Sticks", "Stick", 20, "StickGuide");
        holder.innerOuterPrefab = InnerOuter(root.transform, size);
        holder.curvePrefab0 = Parts(root.transform, "CurvesA", "CurveA", 16, "RingGuide");
        holder.curvePrefab1 = Parts(root.transform, "CurvesB", "CurveB", 8, "RingGuide");
        holder.dotlinePrefab = Parts(root.transform, "DottedLines", "Dot", 7, "DotGuide");
        holder.compoPrefab = Parts(root.transform, "Wedges", "Wedge", 6, "RingGuide");
        holder.arrowPrefab = Parts(root.transform, "Arrows", "Arrow", 4, "RingGuide");
        // This holder and the next get no image or parts here, only the behaviour.
        holder.cubePrefab1 = UIFactory.Stretched("Cube", root.transform).AddComponent<PrefabDiagramBehaviour>();
        holder.rotatePrefab = UIFactory.Stretched("Rotate", root.transform).AddComponent<PrefabDiagramBehaviour>();
        holder.miniGrid = MiniGrid(root.transform, size);
        // Runs after all the fields are set, because the reset skips null entries and a figure
        // assigned later would stay visible.
        holder.ResetCompoPrefab();
        return holder;

        PrefabDiagramBehaviour Parts(Transform at, string name, string prefix, int count, string guide)
        {
            var go = UIFactory.Stretched(name, at);
            // The faint guide sits on the figure itself: its children must be the parts alone, in pattern order.
            var back = go.AddComponent<Image>();
            back.sprite = art.Get(guide);
            back.raycastTarget = false;
            for (int i = 0; i < count; i++)
            {
                // Each part is stretched over the whole figure, so its place comes from the
                // sprite's own drawing and not from a position set here.
                var part = UIFactory.Stretched(prefix + i.ToString(CultureInfo.InvariantCulture), go.transform).AddComponent<Image>();
                part.sprite = art.Get(AdultItemArt.Part(prefix, i));
                part.raycastTarget = false;
            }
            return go.AddComponent<PrefabDiagramBehaviour>();
        }
    }

    static IQDiagramBehaviour InnerOuter(Transform at, float size)
    {
        var art = AdultItemArt.instance;
        var go = UIFactory.Stretched("InnerOuter", at);
        var d = go.AddComponent<IQDiagramBehaviour>();
        // Array positions are the shape numbers that SetPattern takes, so the order of the names
        // must be kept.
        d.outline = Enumerable.Range(0, 6).Select(i => (Sprite?)art.Get("Outline" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        d.filled = Enumerable.Range(0, 6).Select(i => (Sprite?)art.Get("Filled" + i.ToString(CultureInfo.InvariantCulture))).ToArray();
        d.bigImage = UIFactory.Stretched("Outline", go.transform).AddComponent<Image>();
        d.bigImage.raycastTarget = false;
        var small = UIFactory.Node("Filled", go.transform);
        // The filled shape gets 0.4 of the figure's side, for example 80 in a figure of 200, and
        // SetPattern moves and scales it from this centred position.
        d.small = Place.At(small, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size * 0.4f, size * 0.4f));
        d.smallImage = small.AddComponent<Image>();
        d.smallImage.raycastTarget = false;
        // Has to follow the assignments above: it shows sprite 0 of each array and does nothing
        // for images still null.
        d.ResetPattern();
        return d;
    }

    static IQTestMiniGridHandler MiniGrid(Transform at, float size)
    {
        var go = UIFactory.Stretched("MiniGrid", at);
        var layout = go.AddComponent<GridLayoutGroup>();
        // Three cells and two gaps fill 0.9 of the side. For size 200 the gap is 8 and the cell
        // (180 - 16) / 3, about 54.7, which leaves a margin of 10 on each side.
        float gap = size * 0.04f, cell = (size * 0.9f - 2 * gap) / 3;
        layout.cellSize = new Vector2(cell, cell);
        layout.spacing = new Vector2(gap, gap);
        layout.childAlignment = TextAnchor.MiddleCenter;
        // Three fixed rows turn the nine blocks into a 3 x 3 grid; another block count would
        // change the number of columns and break the cell size worked out above.
        layout.constraint = GridLayoutGroup.Constraint.FixedRowCount;
        layout.constraintCount = 3;
        var grid = go.AddComponent<IQTestMiniGridHandler>();
        grid.grid = layout;
        for (int b = 0; b < 9; b++)
        {
            var block = UIFactory.Node("Block" + b.ToString(CultureInfo.InvariantCulture), go.transform).AddComponent<Image>();
            block.raycastTarget = false;
            // The list keeps the same order as the children, so index b refers to the node named
            // "Block" plus b.
            grid.tinyBlocks.Add(block);
        }
        return grid;
    }
}
