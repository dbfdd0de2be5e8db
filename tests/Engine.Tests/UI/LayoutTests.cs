/*
 * Checks where layout groups put their children and how size fitters and text measure themselves.
 * Tests build a parent of known size, add a group and children, then either step the host once or
 * force a rebuild, because the resulting rectangles are valid only after a layout pass. Positions
 * are read as left, top, width and height from the parent's upper left corner, with y growing
 * downwards. The expected numbers follow from padding, spacing and preferred sizes.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    static RectTransform Parent(UiKit f, float w, float h)
    {
        var go = UIFactory.Node("Parent", f.Root);
        return go.Place(Vector2.zero, new Vector2(w, h));
    }

    /// <summary>
    /// A size left at -1 counts as not given, which differs from 0: a preferred width of 0 is a
    /// real value that hands the whole width over to the flexible share.
    /// </summary>
    static RectTransform Child(RectTransform parent, string name, float prefW = -1, float prefH = -1, float flexW = -1, float minH = -1)
    {
        var go = UIFactory.Node(name, parent);
        var e = go.AddComponent<LayoutElement>();
        e.preferredWidth = prefW; e.preferredHeight = prefH; e.flexibleWidth = flexW; e.minHeight = minH;
        return (RectTransform)go.transform;
    }

    /// <summary>
    /// Padding leaves 370 by 230 of the 400 by 300 parent, and the children with their gap need
    /// 115, so 115 is spare in height. Centred, A starts at 30 + 57.5 = 87.5 and at 10 + (370 -
    /// 100) / 2 = 145 across. Expanded, each child gains 57.5, giving heights of 107.5 and 117.5.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, false, 10, 30, 100, 50, 10, 85, 150, 60)]
    [InlineData(TextAnchor.MiddleCenter, false, false, 145, 87.5f, 100, 50, 120, 142.5f, 150, 60)]
    [InlineData(TextAnchor.LowerRight, false, false, 280, 145, 100, 50, 230, 200, 150, 60)]
    [InlineData(TextAnchor.UpperLeft, true, true, 10, 30, 370, 107.5f, 10, 142.5f, 370, 117.5f)]
    public void A_column_places_children_by_padding_spacing_alignment_and_expansion(TextAnchor align, bool expandW, bool expandH,
        float x0, float y0, float w0, float h0, float x1, float y1, float w1, float h1)
    {
        using var f = new UiKit();
        var p = Parent(f, 400, 300);
        var g = p.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 5;
        g.childAlignment = align;
        g.childForceExpandWidth = expandW;
        g.childForceExpandHeight = expandH;
        var a = Child(p, "A", 100, 50);
        var b = Child(p, "B", 150, 60);
        f.host.Step();
        Assert.Equal((x0, y0, w0, h0), UiKit.Box(a, p));
        Assert.Equal((x1, y1, w1, h1), UiKit.Box(b, p));
        // The preferred height is built from the content and padding, 185 in total, and does not
        // depend on the parent's 300 or on alignment and expansion.
        Assert.Equal(30 + 40 + 50 + 5 + 60, g.preferredHeight);
    }

    [Fact]
    public void A_row_can_keep_child_sizes_reverse_them_and_share_spare_room_by_flexibility()
    {
        using var f = new UiKit();
        var fixedRow = Parent(f, 400, 100);
        var g = fixedRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        // With size control off, the group only positions the children, so the sizes set by hand
        // below survive the layout pass.
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = false;
        g.spacing = 10;
        g.reverseArrangement = true;
        var a = (RectTransform)UIFactory.Node("A", fixedRow).transform; a.sizeDelta = new Vector2(80, 40);
        var b = (RectTransform)UIFactory.Node("B", fixedRow).transform; b.sizeDelta = new Vector2(120, 40);

        var flexRow = Parent(f, 400, 100);
        var h = flexRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        h.childForceExpandWidth = false;
        h.spacing = 10;
        var one = Child(flexRow, "One", prefW: 0, flexW: 1);
        var three = Child(flexRow, "Three", prefW: 0, flexW: 3);
        f.host.Step();

        // Reversal puts B first at 0, so A starts after its 120 width and the gap of 10, at 130.
        Assert.Equal((130f, 0f, 80f, 40f), UiKit.Box(a, fixedRow));
        Assert.Equal((0f, 0f, 120f, 40f), UiKit.Box(b, fixedRow));
        // The gap leaves 390 of the 400 units, shared 1 to 3: 97.5 and 292.5. The second child
        // therefore starts at 97.5 + 10 = 107.5.
        Assert.Equal((0f, 0f, 97.5f, 100f), UiKit.Box(one, flexRow));
        Assert.Equal((107.5f, 0f, 292.5f, 100f), UiKit.Box(three, flexRow));
    }

    /// <summary>
    /// Five cells of 100 with gaps of 10 step by 110. Two fixed rows need three columns, so index 2
    /// is still in the top row at x 220. On the vertical axis with two columns, each column takes
    /// three cells, so index 2 is at y 220. From the lower right corner, index 0 takes the last
    /// column of the second row, at 220, 110.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 4, 110, 110)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, 220, 0)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 2, 0, 220)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 3, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 0, 220, 110)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 1, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 3, 0, 110)]
    public void A_grid_fills_cells_by_constraint_corner_and_axis(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis axis, int index, float x, float y)
    {
        using var f = new UiKit();
        // 330 is exactly three cells and two gaps, so the flexible case also gets three columns
        // and its fourth cell opens the second row.
        var p = Parent(f, 330, 330);
        var g = p.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 100);
        g.spacing = new Vector2(10, 10);
        g.constraint = constraint;
        g.constraintCount = count;
        g.startCorner = corner;
        g.startAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(i => UIFactory.Node("Cell" + i, p)).ToArray();
        f.host.Step();
        Assert.Equal((x, y, 100f, 100f), UiKit.Box(cells[index].transform, p));
    }

    [Fact]
    public void A_size_fitter_takes_the_preferred_or_minimum_size_of_a_group_a_grid_or_a_text()
    {
        using var f = new UiKit();
        // The height of 10 is a dummy start that the fitter has to replace; the width has no
        // fitter on it.
        var column = Parent(f, 300, 10);
        var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
        v.padding = new RectOffset(0, 0, 10, 10);
        v.spacing = 5;
        for (int i = 0; i < 3; i++) Child(column, "Row" + i, prefH: 50, minH: 20);
        var fit = column.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var grid = Parent(f, 330, 10);
        var g = grid.gameObject.AddComponent<GridLayoutGroup>();
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        g.spacing = new Vector2(10, 10);
        for (int i = 0; i < 5; i++) UIFactory.Node("Cell" + i, grid);
        grid.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var label = UIFactory.Node("Label", f.Root);
        var text = label.AddComponent<Text>();
        text.text = "Hello";
        text.fontSize = 20;
        var lf = label.AddComponent<ContentSizeFitter>();
        lf.horizontalFit = lf.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        f.host.Step();

        Assert.Equal(10 + 3 * 50 + 2 * 5 + 10, column.rect.height);
        // Five cells in three columns make two rows: 2 * 100 + 10 = 210, with the cell size left
        // at its default.
        Assert.Equal(210f, grid.rect.height);
        Assert.Equal((50f, 24f), (text.rectTransform.rect.width, text.rectTransform.rect.height)); // headless: 10 per letter at 20

        // Changing the mode needs another layout pass to show. The same rows now count with their
        // minimum of 20 in place of 50, while padding and spacing stay, giving 90.
        fit.verticalFit = ContentSizeFitter.FitMode.MinSize;
        f.host.Step();
        Assert.Equal(10 + 3 * 20 + 2 * 5 + 10, column.rect.height);
    }

    [Fact]
    public void Text_wraps_to_the_width_the_column_gives_it_before_its_height_is_measured()
    {
        using var f = new UiKit();
        var column = Parent(f, 100, 10);
        column.gameObject.AddComponent<VerticalLayoutGroup>();
        column.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var text = UIFactory.Node("Text", column).AddComponent<Text>();
        text.fontSize = 20;
        text.text = "aaaa bbbb cccc"; // 140 wide in one line
        f.host.Step();
        Assert.Equal(100f, text.rectTransform.rect.width);
        // At 10 units a letter "aaaa bbbb" takes 90 and fits in 100, so "cccc" goes to a second
        // line: two lines of 24. Measuring the height before the width was set would give a single
        // line.
        Assert.Equal(48f, column.rect.height, 2);
    }

    [Fact]
    public void Ignored_and_inactive_children_are_left_alone_and_a_forced_rebuild_needs_no_frame()
    {
        using var f = new UiKit();
        var p = Parent(f, 200, 200);
        var g = p.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        var a = Child(p, "A", prefH: 30);
        var ignored = Child(p, "Ignored", prefH: 30);
        ignored.GetComponent<LayoutElement>()!.ignoreLayout = true;
        ignored.anchoredPosition = new Vector2(5, 5);
        var hidden = Child(p, "Hidden", prefH: 30);
        hidden.gameObject.SetActive(false);
        var b = Child(p, "B", prefH: 30);

        // Runs the layout within the call, so the positions below are read without stepping the
        // host.
        LayoutRebuilder.ForceRebuildLayoutImmediate(p);
        // B follows A directly at 30. The ignored and the inactive child would each have pushed it
        // down by another 30.
        Assert.Equal(30f, UiKit.Box(b, p).top);
        Assert.Equal(new Vector2(5, 5), ignored.anchoredPosition);
        Assert.Equal(0f, UiKit.Box(a, p).top);
    }
}
