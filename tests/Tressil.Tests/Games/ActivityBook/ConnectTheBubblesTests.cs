/*
 * Plays the connect-the-bubbles page on a headless host and checks its numbering, layout, response
 * to taps and drags, and tidying up. A test opens its own ActivityBookRounds, calls Begin to start
 * the game, and only then reads CurrentDrawing, whose bubbles, outline points and fill pieces it
 * inspects. Input goes in as host clicks or through DragThrough, and the outcome is read from the
 * drawing's state and the host's audio log. The layout tests run once per drawing and measure
 * positions instead of playing.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.ConnectTheBubbles;

namespace Tressil.Tests.Games;

public class ConnectTheBubblesTests
{
    static Vector2 At(BubbleBehaviour b) => HeadlessHost.ScreenCentreOf(b.gameObject);

    /// <summary>
    /// The log keeps adding up over a play, so callers take a count before an action and compare it
    /// with the count after.
    /// </summary>
    static int Sounds(ActivityBookRounds book, string clip) => book.kit.host.AudioLog.Count(s => s.clip == clip);

    /// <summary>Presses on the first point, moves through the others a few frames each, and lets go.</summary>
    static void DragThrough(ActivityBookRounds book, params Vector2[] points)
    {
        // The pointer is placed before the button goes down, so the press lands on the first point
        // and not wherever the last input left it.
        Input.SetMousePosition(points[0]);
        Input.SetMouseButton(0, true);
        book.kit.host.Step();
        for (int i = 1; i < points.Length; i++)
            for (int f = 1; f <= 4; f++)
            {
                // The fraction ends at 4/4, so each given point is reached exactly: from x 0 to
                // 100 the pointer stops at 25, 50, 75 and 100, with a frame run at each.
                Input.SetMousePosition(Vector2.Lerp(points[i - 1], points[i], f / 4f));
                book.kit.host.Step();
            }
        // The release gets a frame of its own, so a second drag in the same test starts with a
        // fresh press.
        Input.SetMouseButton(0, false);
        book.kit.host.Step();
    }

    [Fact]
    public void Bubbles_are_numbered_round_the_outline_from_a_random_start()
    {
        var starts = new HashSet<int>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var book = new ActivityBookRounds(level: 1, seed);
            var game = book.Begin<MG_ConnectTheBubbles>();
            var drawing = game.CurrentDrawing!;
            var bubbles = drawing.ActiveBubbleSet.Bubbles;
            int n = drawing.ActiveBubbleSet.Points.Count;
            Assert.Equal(n, bubbles.Count);
            Assert.True(bubbles[0].isBigBubble);
            Assert.All(bubbles.Skip(1), b => Assert.False(b.isBigBubble));
            for (int i = 0; i < n; i++)
            {
                // Bubble numbers count from the random start while points and fill pieces keep the
                // drawing's own order, so the index wraps: with 10 points and start 8, bubble 3
                // sits on point 1.
                int point = (drawing.startPoint + i) % n;
                Assert.Equal(i, bubbles[i].BubbleID);
                Assert.Equal(drawing.ActiveBubbleSet.Points[point], ((RectTransform)bubbles[i].transform).anchoredPosition);
                Assert.Same(drawing.FillObjectList[point], bubbles[i].Fill);
            }
            starts.Add(drawing.startPoint);
        }
        // One seed proves nothing about chance; this fails only if all six seeds gave the same
        // start.
        Assert.True(starts.Count > 1, "The start bubble always sat on the same point.");
    }

    public static TheoryData<string> Drawings() => new(BubbleDrawings.All.Select(d => d.name));

    [Theory]
    [MemberData(nameof(Drawings))]
    public void Bubbles_keep_apart_and_the_guide_lies_under_the_outline(string name)
    {
        using var book = new ActivityBookRounds(level: 1);
        // Only the named drawing is left in the list, so the round cannot pick another one.
        var game = book.Begin<MG_ConnectTheBubbles>(g => g.DrawingList.RemoveAll(d => d.name != "Drawing" + name));
        var drawing = game.CurrentDrawing!;
        var points = drawing.ActiveBubbleSet.Points;
        var bubbles = drawing.ActiveBubbleSet.Bubbles;
        static float Radius(BubbleBehaviour b) => ((RectTransform)b.bubbleSprite!.transform).rect.width / 2;

        // Any point can get the big start bubble: no two points may be close enough for it to touch a neighbour.
        float reach = Radius(bubbles[0]) + Radius(bubbles[1]);
        // Starting j after i checks each pair once. With radii of 60 and 40, for instance, two
        // points must lie more than 100 apart.
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
                Assert.True((points[i] - points[j]).magnitude > reach, name + ": the bubbles of points " + i + " and " + j + " overlap.");

        // The guide, stretched over the drawing's frame, has each outline point where that point's bubble sits.
        var guide = drawing.transform.Find("Guide")!.GetComponent<Engine.UI.Image>()!;
        var guideRt = (RectTransform)guide.transform;
        var frame = guideRt.rect;
        foreach (var bubble in bubbles)
        {
            var at = ((RectTransform)bubble.transform).anchoredPosition;
            var (u, v) = ConnectTheBubblesArt.GuidePoint(at);
            // Guide points count v down from the top while the frame's y runs up, hence 1 - v.
            // With a frame 400 high starting at -200, a v a quarter of the way down gives -200 +
            // 0.75 * 400 = 100.
            var onGuide = guideRt.anchoredPosition + new Vector2(frame.x + u / guide.sprite!.rect.width * frame.width, frame.y + (1 - v / guide.sprite.rect.height) * frame.height);
            Assert.True((onGuide - at).magnitude < 1, name + ": the guide draws the point at " + at + " at " + onGuide + ".");
        }
    }

    [Theory]
    [MemberData(nameof(Drawings))]
    public void The_start_arrow_stays_clear_of_every_bubble_from_any_start(string name)
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_ConnectTheBubbles>(g => g.DrawingList.RemoveAll(d => d.name != "Drawing" + name));
        var drawing = game.CurrentDrawing!;
        var points = drawing.ActiveBubbleSet.Points;
        var bubbles = drawing.ActiveBubbleSet.Bubbles;
        int n = points.Count;
        var head = (RectTransform)bubbles[0].arrow!.Find("Head")!;
        for (int start = 0; start < n; start++)
        {
            // The same bubbles laid out as a play starting on this point would lay them.
            for (int i = 0; i < n; i++) ((RectTransform)bubbles[i].transform).anchoredPosition = points[(start + i) % n];
            // The arrow is aimed again after the bubbles have moved, since their new places decide
            // where it may go; the list holds every bubble but the start one.
            bubbles[0].PointToNext(bubbles[1], bubbles.GetRange(1, n - 1));
            book.kit.host.Step();
            var corners = new Vector3[4];
            head.GetWorldCorners(corners);
            var quad = corners.Select(c => new Vector2(c.x, c.y)).ToArray();
            foreach (var other in bubbles.Skip(1))
            {
                var r = UITraversal.ScreenRectOf((RectTransform)other.bubbleSprite!.transform);
                // The bubble counts as a circle half its box wide: a centre 50 from the arrow head
                // and a width of 80 leave a gap of 10. Merely touching already fails.
                float gap = Distance(r.center, quad) - r.width / 2;
                Assert.True(gap > 0, name + " from point " + start + ": the arrow lies under bubble " + other.BubbleID + ".");
            }
        }
    }

    /// <summary>How far a point lies from a convex quadrilateral; nought inside it.</summary>
    static float Distance(Vector2 p, Vector2[] quad)
    {
        // The corners must come in order round the shape, in either direction. A point exactly on
        // an edge has a cross product of nought and so counts as outside, but its least distance
        // is nought anyway.
        bool inside = true;
        float least = float.MaxValue;
        for (int i = 0; i < 4; i++)
        {
            Vector2 a = quad[i], b = quad[(i + 1) % 4], ab = b - a;
            // Inside lies on the same side of every edge as the corner across from it.
            if (MathF.Sign(Cross(ab, p - a)) != MathF.Sign(Cross(ab, quad[(i + 2) % 4] - a))) inside = false;
            // Clamping keeps the nearest point on the edge itself: for an edge from (0,0) to (4,0)
            // and p at (6,0), 24 / 16 = 1.5 becomes 1, giving a distance of 2.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.sqrMagnitude, 0, 1);
            least = MathF.Min(least, (p - (a + ab * t)).magnitude);
        }
        return inside ? 0 : least;
    }

    /// <summary>
    /// Its sign tells on which side of a the vector b lies: (1,0) with (0,1) gives 1, swapped gives
    /// -1.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    [Fact]
    public void Taps_out_of_turn_only_warn_and_taps_in_turn_complete_the_drawing()
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_ConnectTheBubbles>();
        var drawing = game.CurrentDrawing!;
        var bubbles = drawing.ActiveBubbleSet.Bubbles;
        book.kit.host.ClickAt(At(bubbles[0]));
        Assert.Equal(0, drawing.currentBubbleID);
        int warnings = Sounds(book, "BubbleWrong");
        // Bubble 1 is due, so bubble 2 is out of turn: one more warning, and the play stays where
        // it was.
        book.kit.host.ClickAt(At(bubbles[2]));
        Assert.Equal(warnings + 1, Sounds(book, "BubbleWrong"));
        Assert.Equal(0, drawing.currentBubbleID);
        Assert.False(bubbles[2].Popped);
        for (int i = 1; i < bubbles.Count; i++)
        {
            // Checked before each tap, so the drawing may complete only on the very last bubble.
            Assert.False(drawing.DrawingComplete);
            book.kit.host.ClickAt(At(bubbles[i]));
            Assert.True(bubbles[i].Popped);
            // Each pop shows the piece that leads into the popped bubble.
            Assert.True(bubbles[i - 1].Fill!.Shown);
        }
        Assert.True(drawing.DrawingComplete);
        // This also covers the last bubble's own piece, which the loop never looks at.
        Assert.All(drawing.FillObjectList, p => Assert.True(p.Shown));
        book.kit.Run(0.2);
        Assert.True(game.CorrectPanel!.activeSelf);
        // The early wrong tap costs nothing: the round still gives a single full score.
        Assert.Equal(new[] { 1f }, game.MG_BehaviourData.BehaviorScore);
    }

    [Fact]
    public void Dragging_from_the_start_pops_in_turn_and_skipping_ahead_pops_nothing()
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_ConnectTheBubbles>();
        var drawing = game.CurrentDrawing!;
        var b = drawing.ActiveBubbleSet.Bubbles;
        DragThrough(book, At(b[0]), At(b[1]), At(b[2]), At(b[3]));
        Assert.Equal(3, drawing.currentBubbleID);
        Assert.True(b[0].Fill!.Shown && b[1].Fill!.Shown && b[2].Fill!.Shown);
        // A bubble's piece leads on to the next bubble, and bubble 4 has not been popped yet.
        Assert.False(b[3].Fill!.Shown);

        int pops = Sounds(book, "BubblePop"), warnings = Sounds(book, "BubbleWrong");
        // From the last popped bubble straight over the one two ahead.
        DragThrough(book, At(b[3]), At(b[5]));
        Assert.Equal(3, drawing.currentBubbleID);
        // Unlike a tap out of turn, dragging over a later bubble does not even sound the warning.
        Assert.Equal((pops, warnings), (Sounds(book, "BubblePop"), Sounds(book, "BubbleWrong")));
    }

    [Fact]
    public void After_the_round_every_piece_is_hidden_and_every_bubble_is_back_in_its_pool()
    {
        using var book = new ActivityBookRounds(level: 1);
        var game = book.Begin<MG_ConnectTheBubbles>();
        var drawing = game.CurrentDrawing!;
        book.kit.host.ClickAt(At(drawing.ActiveBubbleSet.Bubbles[0]));
        // Two pops show one piece, so the check that all are hidden has something to catch.
        book.kit.host.ClickAt(At(drawing.ActiveBubbleSet.Bubbles[1]));
        // Ending the round clears CurrentDrawing, so the checks below go through the reference
        // taken earlier.
        game.OnEndGame();
        Assert.All(drawing.FillObjectList, p => Assert.False(p.Shown));
        Assert.Equal(0, drawing.BubbleHolder!.childCount);
        Assert.Empty(drawing.ActiveBubbleSet.Bubbles);
        Assert.False(drawing.gameObject.activeSelf);
        Assert.Null(game.CurrentDrawing);
    }
}
