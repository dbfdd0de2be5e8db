/*
 * Builds the Word Search page in one call: Build fills a root object with sounds, pools, the
 * background and the play panels, and wires what it makes into the game and its WordBoxManager.
 * Two inactive templates, a letter block and a list entry, go to the pools before the panels are
 * made. Board, notepad and cat are each given a pop animation and then switched off, so the page
 * starts with the background showing and those three waiting to be activated. The pictures come
 * from WordSearchArt, while sizes and positions are set here by hand.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.WordSeach;

namespace Tressil;

/// <summary>
/// Word Search's page: the sky, the felt board whose letter grid takes the drag, the highlight lines over it,
/// the notepad with the words to find, a cat with a magnifying glass, and the pools of letter blocks and list entries.
/// </summary>
internal static class WordSearchPage
{
    /// <summary>
    /// Sets both the number of highlight bands on the board and the number of list entries in the
    /// pool. FoundColours also holds six entries but does not take its length from here, so change
    /// them together.
    /// </summary>
    public const int HighlightLines = 6;
    /// <summary>
    /// The notepad keeps the proportions of its 320 by 512 picture: 380 / 608 and 320 / 512 are
    /// both 0.625, so the drawing is not stretched.
    /// </summary>
    public const float BoardSide = 740, ListWidth = 380, ListHeight = 608;
    static readonly Color Ink = new(0.23f, 0.18f, 0.29f, 1f);

    /// <summary>One colour a found word, in turn: leaf, sky, rose, sun, plum, sea.</summary>
    public static readonly Color[] FoundColours =
    {
        new(0.42f, 0.8f, 0.32f, 0.58f), new(0.3f, 0.62f, 0.95f, 0.58f), new(0.95f, 0.45f, 0.68f, 0.58f),
        new(1f, 0.66f, 0.2f, 0.6f), new(0.63f, 0.45f, 0.9f, 0.58f), new(0.2f, 0.76f, 0.74f, 0.58f),
    };

    static Sprite Art(string name) => WordSearchArt.instance.Get(name);

    /// <summary>
    /// Returns the same root it was given. It appends to pools.poolObjects and game.WordList
    /// without clearing them, so calling it twice on the same objects would double both lists.
    /// </summary>
    public static GameObject Build((GameObject root, MG_WordSearch game) page, ObjectPoolHandler pools, Transform templates)
    {
        var (root, game) = page;
        root.AddComponent<ActivityBookBubbleSounds>();
        root.AddComponent<WordSearchSounds>();
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = ObjectPoolHandler.PoolType.PoolObject10, prefabObject = LetterBlock(templates), objectCount = 81 });
        pools.poolObjects.Add(new ObjectPoolHandler.PoolObject { poolType = ObjectPoolHandler.PoolType.PoolObject11, prefabObject = ListEntry(templates), objectCount = HighlightLines });

        var sky = BookPageParts.Picture("WordPage", root.transform, Art("WordPage"), new Vector2(0, -10), new Vector2(1560, 780));
        // Siblings are drawn in order, so being first keeps the sky behind whatever the root
        // already holds.
        sky.transform.SetAsFirstSibling();
        var props = UIFactory.Node("PropsPanel", root.transform);
        Place.At(props, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10));
        game.PropsPanel = props;

        var board = BookPageParts.Picture("Board", props.transform, Art("Board"), new Vector2(-330, -14), new Vector2(BoardSide, BoardSide));
        Pops(board.gameObject);
        var holder = UIFactory.Node("LetterHolder", board.transform);
        game.LetterHolder = Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(600, 600));
        // The letter grid gets 740 * 0.84 = 621.6 units a side, which leaves the wooden frame of
        // the board picture uncovered.
        game.gridArea = new Vector2(BoardSide * 0.84f, BoardSide * 0.84f);

        var manager = root.AddComponent<WordBoxManager>();
        for (int i = 0; i < HighlightLines; i++)
        {
            // The bands are created after LetterHolder under the same parent, so they are drawn
            // over the letters. That is also why they are translucent and take no raycasts:
            // otherwise they would hide the letters and catch the drag.
            var band = UIFactory.Panel("Highlight" + i, board.transform, FoundColours[0], stretch: false, sprite: Sprites.RoundedRect(48));
            band.raycastTarget = false;
            Place.At(band.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(80, 80));
            manager.highLights.Add(band.gameObject.AddComponent<HighlightLine>());
            band.gameObject.SetActive(false);
        }
        for (int i = 0; i < 4; i++)
        {
            // Zero alpha makes the edge invisible, yet as a raycast target it still receives the
            // pointer.
            var edge = UIFactory.Panel("Bounds", board.transform, new Color(1, 1, 1, 0), stretch: false, sprite: null);
            edge.raycastTarget = true;
            manager.bounds.Add(Place.At(edge.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(10, 10)));
        }
        // ToList makes a copy, so changes to the manager's list leave the shared FoundColours
        // array as it is.
        manager.CorrectColor = FoundColours.ToList();
        manager.minigameHandler = game;
        game.wordBoxManager = manager;
        board.gameObject.SetActive(false);

        var list = BookPageParts.Picture("WordList", props.transform, Art("ListPaper"), new Vector2(330, -30), new Vector2(ListWidth, ListHeight));
        Pops(list.gameObject);
        // 608 / 2 - 118 puts the magnifier 186 units above the centre of the notepad.
        BookPageParts.Picture("Magnifier", list.transform, Art("Magnifier"), new Vector2(0, ListHeight / 2 - 118), new Vector2(96, 96));
        var words = UIFactory.Node("WordHolder", list.transform);
        Place.At(words, new Vector2(0.5f, 0.5f), new Vector2(10, -70), new Vector2(320, 400));
        var column = words.AddComponent<VerticalLayoutGroup>();
        column.childAlignment = TextAnchor.UpperCenter;
        column.spacing = 8;
        // With control and expansion off, the column leaves each entry at its own 300 by 64 and
        // only stacks them, one every 64 + 8 = 72 units.
        column.childControlWidth = column.childControlHeight = false;
        column.childForceExpandWidth = column.childForceExpandHeight = false;
        game.WordHolder = words.transform;
        list.gameObject.SetActive(false);

        var seeker = BookPageParts.Picture("Seeker", props.transform, Art("Seeker"), new Vector2(660, -270), new Vector2(230, 230));
        Pops(seeker.gameObject);
        seeker.gameObject.SetActive(false);

        // Lists are added in ascending order, so with an empty WordList at the start, the index of
        // a list is its age group.
        for (int g = 0; g < WordSearchWordList.AgeGroups; g++) game.WordList.Add(WordSearchWordList.Asset(g));
        BookPageParts.FeedbackOnTop(game);
        return root;
    }

    /// <summary>A picture that pops in each time it is shown.</summary>
    static void Pops(GameObject go)
    {
        // Must be called while the object is being set up, before it is shown for the first time,
        // because the pop hangs on the activation event registered below.
        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController("Pop");
        c.AddState("Rest", 0.1f, true, (g, _) => g.transform.localScale = Vector3.one);
        c.AddState("Pop", 0.35f, false, (g, t) => BookPageParts.Pop(g, t, 0.8f));
        anim.runtimeAnimatorController = c;
        var onShow = go.AddComponent<GenericOnSetActive>();
        onShow.OnSetActive.AddListener(() => anim.Play("Pop"));
    }

    static GameObject LetterBlock(Transform templates)
    {
        var go = UIFactory.Node("LetterBlock", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(100, 100));
        // The transparent image is the touch area of the whole 100 by 100 block, slightly larger
        // than the 94 unit tile drawn on it. The label takes no raycasts, so it cannot get in the
        // way.
        var hit = go.AddComponent<Image>();
        hit.color = new Color(1, 1, 1, 0);
        hit.raycastTarget = true;
        BookPageParts.Picture("Tile", go.transform, Art("LetterTile"), Vector2.zero, new Vector2(94, 94));
        var text = WidgetSamples.Label("Letter", go.transform, "", MG_WordSearch.LetterFontSize, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = Ink;
        text.raycastTarget = false;
        Place.At(text.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(94, 94));
        var anim = go.AddComponent<Animator>();
        var c = new AnimatorController("Letter");
        // The two pulses mirror each other: shrink runs from 1.16 to 1 and grow from 1 to 1.16,
        // both passing 1.08 at t = 0.5. Each ends where the other begins, so a letter does not
        // jump between them, and the clamp stops it from overshooting.
        c.AddState("shrink", LetterBehaviour.PulseSeconds, false, (g, t) => Scale(g, 1.16f - 0.16f * Math.Clamp(t, 0, 1)));
        c.AddState("grow", LetterBehaviour.PulseSeconds, false, (g, t) => Scale(g, 1f + 0.16f * Math.Clamp(t, 0, 1)));
        anim.runtimeAnimatorController = c;
        go.AddComponent<LetterBehaviour>();
        go.SetActive(false);
        return go;
    }

    static void Scale(GameObject go, float s) => go.transform.localScale = new Vector3(s, s, 1);

    static GameObject ListEntry(Transform templates)
    {
        var go = UIFactory.Node("WordEntry", templates);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 64));
        var text = WidgetSamples.Label("Word", go.transform, "", 44, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = Ink;
        text.raycastTarget = false;
        Place.At(text.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(300, 64));
        var cross = BookPageParts.Picture("CrossOut", go.transform, Art("CrossOut"), new Vector2(0, 2), new Vector2(280, 30));
        cross.gameObject.SetActive(false);
        var entry = go.AddComponent<WordGroupBehaviour>();
        // Repeats the colour given to the label above; change both together, or an entry set back
        // to its original colour will look different from a new one.
        entry.originalColor = Ink;
        entry.solvedColor = new Color(0.55f, 0.52f, 0.6f, 1f);
        go.SetActive(false);
        return go;
    }
}
