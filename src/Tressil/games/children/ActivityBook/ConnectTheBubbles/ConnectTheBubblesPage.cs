/*
 * Builds the bubble game's page once, leaving its changing parts hidden until play. Build
 * registers the two bubble templates with the pools, adds the sky, and has Drawing make a frame
 * with its own BubbleManager for each outline in BubbleDrawings. The game later picks one of these
 * frames and activates it, which fires the listener that spawns the bubbles. Points, pieces and
 * bubbles share one centred coordinate space, so outline points serve directly as positions.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.ConnectTheBubbles;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>Connect the Bubbles' page: the sky, one frame per drawing with its guide, pieces and bubbles, and the two bubble pools.</summary>
internal static class ConnectTheBubblesPage
{
    /// <summary>
    /// In drawing units, across the line; revealing a piece scales only its x, so this stays
    /// constant.
    /// </summary>
    public const float PieceThickness = 16;

    static Sprite Art(string name) => ConnectTheBubblesArt.instance.Get(name);

    public static GameObject Build((GameObject root, MG_ConnectTheBubbles game) page, ObjectPoolHandler pools, Transform templates)
    {
        var (root, game) = page;
        root.AddComponent<ActivityBookBubbleSounds>();
        // The longest outline sets the small pool's size: Heart has 12 points, and a play of it
        // takes one big bubble and 11 small ones.
        int most = BubbleDrawings.All.Max(d => d.points.Length);
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = ObjectPoolHandler.PoolType.PoolObject7, prefabObject = BigBubble(templates), objectCount = 1 });
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = ObjectPoolHandler.PoolType.PoolObject8, prefabObject = SmallBubble(templates), objectCount = most });

        var props = BookPageParts.Picture("PropsPanel", root.transform, Art("SkyPage"), new Vector2(0, -10), new Vector2(1560, 780)).gameObject;
        // Puts the sky behind its siblings; the intro sequence switches it on.
        props.transform.SetAsFirstSibling();
        props.SetActive(false);
        game.PropsPanel = props;

        foreach (var (name, points) in BubbleDrawings.All) game.DrawingList.Add(Drawing(root.transform, name, points));
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    static BubbleManager Drawing(Transform parent, string name, Vector2[] points)
    {
        var frame = UIFactory.Node("Drawing" + name, parent);
        Place.At(frame, new Vector2(0.5f, 0.5f), new Vector2(0, -20), BubbleDrawings.Size);
        BookPageParts.Picture("Guide", frame.transform, Art("Guide" + name), Vector2.zero, BubbleDrawings.Size);
        // Created after the guide and before the bubble holder, so the pieces draw over the guide
        // and under the bubbles.
        var pieces = UIFactory.Node("Pieces", frame.transform);
        Place.At(pieces, new Vector2(0.5f, 0.5f), Vector2.zero, BubbleDrawings.Size);
        var holder = UIFactory.Node("BubbleHolder", frame.transform);
        Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, BubbleDrawings.Size);

        var manager = frame.AddComponent<BubbleManager>();
        manager.BubbleHolder = holder.transform;
        manager.ActiveBubbleSet.Points.AddRange(points);
        for (int i = 0; i < points.Length; i++)
        {
            var piece = UIFactory.Panel("Piece" + i, pieces.transform, new Color(0.42f, 0.3f, 0.6f, 1f), stretch: false, sprite: null);
            piece.raycastTarget = false;
            // A width of 1 makes the x scale equal to the length in drawing units, and the pivot
            // at the left middle keeps the start fixed while the piece turns and stretches.
            // House's first piece, from (-220, -240) to (220, -240), gets angle 0 and a full scale
            // of 440.
            Place.At(piece.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1, PieceThickness), new Vector2(0, 0.5f));
            var mask = piece.gameObject.AddComponent<DrawingMaskObject>();
            // Must be set before the pieces are placed: SetMask shifts the start left by this
            // offset, and the default of 0.3 would move it off its point.
            mask.offset = 0;
            manager.FillObjectList.Add(mask);
        }
        // Authoring as a drawing is made: every piece laid from its point to the next, stored hidden.
        manager.PlaceFillObjects();
        manager.HIdeFillObjets();
        var onShow = frame.AddComponent<GenericOnSetActive>();
        // Runs the set-up on showing, so the bubble list is filled by the time the intro sequence
        // walks it.
        onShow.OnSetActive.AddListener(manager.InitializeBubbles);
        frame.SetActive(false);
        return manager;
    }

    static GameObject BigBubble(Transform templates)
    {
        var go = Hit("BigBubble", templates, 120);
        BookPageParts.Picture("Sprite", go.transform, Art("BigBubble"), Vector2.zero, new Vector2(120, 120));
        // The node sits at the bubble's centre with the head 96 units to its right, so turning the
        // node swings the head around the bubble.
        var arrow = UIFactory.Node("Arrow", go.transform);
        Place.At(arrow, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        BookPageParts.Picture("Head", arrow.transform, Art("Arrow"), new Vector2(96, 0), new Vector2(72, 36));
        var bubble = go.AddComponent<BubbleBehaviour>();
        bubble.isBigBubble = true;
        bubble.arrow = arrow.transform;
        return go;
    }

    static GameObject SmallBubble(Transform templates)
    {
        var go = Hit("Bubble", templates, 84);
        BookPageParts.Picture("Sprite", go.transform, Art("Bubble"), Vector2.zero, new Vector2(84, 84));
        var number = WidgetSamples.Label("Number", go.transform, "", 36, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        number.color = Color.white;
        // Keeps the label from taking touches meant for the hit area beneath it.
        number.raycastTarget = false;
        Place.At(number.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(80, 60));
        go.AddComponent<BubbleBehaviour>();
        return go;
    }

    /// <summary>
    /// The root both bubble templates share: a square that takes the pointer, left inactive so the
    /// template itself stays out of sight. The sizes of 120 and 84 give half-widths of 60 and 42,
    /// so enlarging either calls for a check of the point spacing in BubbleDrawings.
    /// </summary>
    static GameObject Hit(string name, Transform parent, float size)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(size, size));
        var hit = go.AddComponent<Image>();
        // Fully transparent, yet still a raycast target, so the picture child supplies the look
        // and this image the touch area.
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;
        go.SetActive(false);
        return go;
    }
}
