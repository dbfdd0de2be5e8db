/*
 * Builds the help windows entirely in code: nodes, layout and colours, plus the fields of the
 * components that later run them. Both kinds of window start with Frame (hidden root, shade, card)
 * and Chrome (header, text, arrows, dots), then get a PictureStrip filled with one Slide per page.
 * BuildSteps puts one strip per game on a shared card, while BuildScoreHelp puts a single strip
 * straight on its card. Pictures are passed on as functions and not drawn here. Only the chevron
 * art is shared between windows, through ArtCache, and DrawChevronsAhead can prepare it before the
 * first build.
 */
using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// Builds the help windows: the game help window (<see cref="HelpGuideHandler"/> with one guide per game) that the
/// main scene and every activity scene carry, and the self-contained score help windows of the results screen.
/// </summary>
public static class HelpGuideWindow
{
    /// <summary>
    /// The root and button names here belong to the game help window; a score help derives its own
    /// from the name it is given. The header and instruction names below are used by both kinds, so
    /// they are unique only within one window.
    /// </summary>
    public const string RootName = "HelpGuideWindow", CloseButtonName = "HelpGuideCloseButton";
    public const string NextButtonName = "HelpGuideNextButton", PreviousButtonName = "HelpGuidePreviousButton";
    public const string InstructionTextName = "HelpGuideInstruction", HeaderTextName = "HelpGuideHeader";
    /// <summary>
    /// Chrome makes exactly this many dots whatever the page count, so a window with more pages
    /// than this has no dot for the later ones.
    /// </summary>
    public const int MaxDots = 6;
    /// <summary>
    /// One slide's size. The width is also the distance between slides and the width of the clipped
    /// view, so one page fills the view exactly.
    /// </summary>
    const float PictureWidth = 960, PictureHeight = 560;

    static ColorManager Palette => ColorManager.Current;

    /// <summary>The window's back-key listener, off until the window is shown: the windows stay active behind their canvas group.</summary>
    static GameObject BackKey(GameObject window, Action close)
    {
        var go = UIFactory.Node("BackKey", window.transform);
        BackButtonBehaviour.AddTo(go, close);
        go.SetActive(false);
        return go;
    }

    /// <summary>The game help window over everything else of the canvas, closed, with the guides of the given games.</summary>
    public static HelpGuideHandler Build(Transform canvas, IEnumerable<HelpGuidePictures.Guide> guides)
    {
        // The callback runs during the first step, before any yield, so the handler is set once
        // the loop has begun. The loop must still run to its end, because the guides are added
        // along the way.
        HelpGuideHandler? built = null;
        foreach (var _ in BuildSteps(canvas, guides, h => built = h)) { }
        return built!;
    }

    /// <summary>Guides built in one step of <see cref="BuildSteps"/>.</summary>
    public const int GuidesPerStep = 4;

    /// <summary>
    /// <see cref="Build"/> in steps for a scene built over frames: the window first (handed to <paramref name="built"/>),
    /// then a few guides a step; built in one step, the main scene's twenty guides held that frame some 30 ms.
    /// </summary>
    public static IEnumerable<object?> BuildSteps(Transform canvas, IEnumerable<HelpGuidePictures.Guide> guides, Action<HelpGuideHandler>? built = null)
    {
        // As an iterator, this creates nothing until the first step is taken. A caller that stops
        // early leaves a window holding only the guides made so far.
        var (root, card, cg) = Frame(canvas, RootName);
        var handler = root.AddComponent<HelpGuideHandler>();
        handler.cg = cg;
        var parts = Chrome(card.transform, CloseButtonName, NextButtonName, PreviousButtonName);
        handler.HeaderText = parts.header;
        handler.InstructionText = parts.instruction;
        handler.NextButton = parts.next;
        handler.PreviousButton = parts.previous;
        handler.Points = parts.dots;
        handler.imageContent = parts.dotRow;
        handler.colors = DotColours();
        parts.close.onClick.AddListener(handler.CloseHelpWindow);
        handler.backKey = BackKey(root, handler.CloseHelpWindow);
        // Kept active, hidden by its canvas group: it is the scene's handler from the start.
        built?.Invoke(handler);

        int made = 0;
        foreach (var guide in guides)
        {
            // The pause comes before a guide, not after one, so the first step makes the window
            // and the first four guides together, and no empty step follows the last. Nine guides
            // are built as 4, 4 and 1; twenty take five steps with four pauses.
            if (made > 0 && made % GuidesPerStep == 0) yield return null;
            made++;
            var go = UIFactory.Stretched("Guide_" + guide.GameID.ToString(System.Globalization.CultureInfo.InvariantCulture), card.transform);
            // All guides lie on the same card in the same place, so each starts switched off.
            go.SetActive(false);
            var behaviour = go.AddComponent<HelpGuideBehaviour>();
            behaviour.GameID = guide.GameID;
            behaviour.headerTextKey = guide.HeaderKey;
            var (content, bar) = PictureStrip(go.transform, guide.Pages);
            behaviour.SlidesParent = content;
            behaviour.scrollbar = bar;
            for (int i = 0; i < guide.Pages; i++)
            {
                var (slide, image) = Slide(content, i);
                var page = slide.AddComponent<HelpGuidePage>();
                page.cg = slide.AddComponent<CanvasGroup>();
                page.pictureImage = image;
                // The picture function runs later, and a for loop has a single i for all its
                // rounds. Without this copy every page would ask for the picture numbered
                // guide.Pages, the value i ends on.
                int gameId = guide.GameID, index = i;
                page.picture = () => HelpGuidePictures.Picture(gameId, index);
                behaviour.Slides.Add(page);
                // Slides and text keys are filled in the same round, so one index fits both lists.
                behaviour.instructionTextKey.Add(HelpGuidePictures.TextKey(guide.GameID, i));
            }
            handler.guides.Add(behaviour);
        }
    }

    /// <summary>
    /// An activity scene's game help window, on top of its canvas, and the first-play help. A scene opened without
    /// the main scene under it names its own guide.
    /// </summary>
    public static HelpGuideHandler AddToActivityScene(Transform canvas, int ownGuide = 0)
    {
        // Zero means all guides, and the handler's gameID is then left alone. Any other value
        // keeps only the guides with that id; an id that matches none gives a window without
        // guides.
        var handler = Build(canvas, ownGuide != 0 ? HelpGuidePictures.Guides.Where(g => g.GameID == ownGuide) : HelpGuidePictures.Guides);
        if (ownGuide != 0) handler.gameID = ownGuide;
        handler.gameObject.AddComponent<FirstPlayHelp>();
        return handler;
    }

    /// <summary>A score help window: its own slides with their pictures and text keys, closed until opened.</summary>
    public static ScorePanelHelpGuide BuildScoreHelp(Transform parent, string name, string headerKey, IReadOnlyList<(string textKey, Func<Sprite> picture)> pages)
    {
        // The slides here are plain objects owned by the one ScorePanelHelpGuide, with no per-game
        // guide between window and pages.
        var (root, card, cg) = Frame(parent, name);
        var guide = root.AddComponent<ScorePanelHelpGuide>();
        guide.cg = cg;
        var parts = Chrome(card.transform, name + "Close", name + "Next", name + "Previous");
        guide.headerTextKey = headerKey;
        guide.HeaderText = parts.header;
        guide.InstructionText = parts.instruction;
        guide.NextButton = parts.next;
        guide.PreviousButton = parts.previous;
        // Three pages keep Dot0 to Dot2 in Points and switch off Dot3 to Dot5. Above MaxDots
        // pages, Take returns just the six there are.
        guide.Points = parts.dots.Take(pages.Count).ToList();
        foreach (var extra in parts.dots.Skip(pages.Count)) extra.gameObject.SetActive(false);
        guide.imageContent = parts.dotRow;
        guide.colors = DotColours();
        parts.close.onClick.AddListener(guide.CloseHelpWindow);
        guide.backKey = BackKey(root, guide.CloseHelpWindow);
        var (content, bar) = PictureStrip(card.transform, pages.Count);
        // This is the clipping view around the slides, whereas a game's HelpGuideBehaviour is
        // given the moving content itself.
        guide.SlidesParent = content.parent!.gameObject;
        guide.scrollbar = bar;
        for (int i = 0; i < pages.Count; i++)
        {
            var (slide, image) = Slide(content, i);
            guide.Slides.Add(slide);
            // Slides, pictures and text keys share the page index, so they must be added together
            // and in page order.
            guide.pictures.Add((image, pages[i].picture));
            guide.instructionTextKey.Add(pages[i].textKey);
        }
        return guide;
    }

    /// <summary>
    /// Order matters to whoever indexes the array: entry 0 is the role Chrome gives a new dot,
    /// entry 1 the contrasting one. The roles are looked up at build time.
    /// </summary>
    static Color[] DotColours() => new[] { WidgetSamples.Role(Role.Containers), WidgetSamples.Role(Role.Secondary) };

    static (GameObject root, GameObject card, CanvasGroup cg) Frame(Transform parent, string name)
    {
        var root = UIFactory.Stretched(name, parent);
        var cg = root.AddComponent<CanvasGroup>();
        // The window is hidden without being deactivated. Alpha alone would leave an invisible
        // full-size shade catching clicks, so raycasts are turned off as well.
        cg.alpha = 0;
        cg.blocksRaycasts = false;
        cg.interactable = false;
        var shade = root.AddComponent<Image>();
        shade.color = WidgetSamples.Role(Role.Overlay1);
        var card = UIFactory.Node("HelpCard", root.transform);
        Place.At(card, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1320, 1000));
        ShellUI.Shadow(card.transform);
        TressilMainScene.Paint(ShellUI.Rounded("Panel", card.transform, ShellUI.PanelRadius), Role.Background2).raycastTarget = true;
        return (root, card, cg);
    }

    /// <summary>
    /// What Chrome hands back for the builders to copy into their handler. They attach a listener
    /// to the close button only; arrows and dots are passed on without one.
    /// </summary>
    sealed record Parts(Text header, Text instruction, Button close, Button next, Button previous, List<Button> dots, Transform dotRow);

    static Parts Chrome(Transform card, string closeName, string nextName, string previousName)
    {
        var header = WidgetSamples.Label(HeaderTextName, card, "", 52, Role.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        Place.At(header.gameObject, new Vector2(0f, 1f), new Vector2(70, -70), new Vector2(900, 80), new Vector2(0, 0.5f));
        var close = ShellUI.Button(closeName, card, Palette, Role.Containers, Role.TextPrimary);
        Place.At(close.gameObject, new Vector2(1f, 1f), new Vector2(-60, -70), new Vector2(220, 76), new Vector2(1, 0.5f));
        ShellUI.Localized(close.GetComponentInChildren<Text>(true)!, "Close");

        var instruction = WidgetSamples.Label(InstructionTextName, card, "", 34, Role.TextPrimary, TextAnchor.MiddleCenter);
        Place.At(instruction.gameObject, new Vector2(0.5f, 0f), new Vector2(0, 160), new Vector2(1120, 110));

        Button Arrow(string name, bool right)
        {
            var b = ShellUI.Button(name, card, Palette, Role.Primary, Role.TextPrimary);
            // The picture reaches 480 to either side of the centre and an arrow spans 527 to 623,
            // so it stands clear of the picture and inside the card's half width of 660.
            Place.At(b.gameObject, new Vector2(0.5f, 0.5f), new Vector2(right ? 575 : -575, 30), new Vector2(96, 96));
            if (b.targetGraphic is Image image) image.sprite = Sprites.Circle();
            // The chevron image takes the place of the button's text.
            if (b.GetComponentInChildren<Text>(true) is { } label) label.gameObject.SetActive(false);
            var chevron = UIFactory.Node("Chevron", b.transform);
            var rt = (RectTransform)chevron.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = new Vector2(48, 48);
            var art = chevron.AddComponent<Image>();
            art.sprite = ChevronSprite(right);
            art.raycastTarget = false;
            return b;
        }
        var previous = Arrow(previousName, false);
        var next = Arrow(nextName, true);

        var row = UIFactory.Node("PageDots", card);
        Place.At(row, new Vector2(0.5f, 0f), new Vector2(0, 70), new Vector2(MaxDots * 44, 36));
        var dots = new List<Button>();
        for (int i = 0; i < MaxDots; i++)
        {
            var dotGo = UIFactory.Node("Dot" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), row.transform);
            // Dots sit 44 apart, starting half a step in: centres run from 22 to 242 in a row 264
            // wide, leaving equal margins. Changing the spacing means changing the row width above
            // too.
            Place.At(dotGo, new Vector2(0f, 0.5f), new Vector2(22 + i * 44, 0), new Vector2(24, 24));
            var image = dotGo.AddComponent<Image>();
            image.sprite = Sprites.Circle();
            image.color = WidgetSamples.Role(Role.Containers);
            var dot = dotGo.AddComponent<Button>();
            dot.targetGraphic = image;
            // Keeps the button's own states from tinting the dot, so its colour is whatever is set
            // on the image.
            dot.transition = Selectable.Transition.None;
            dots.Add(dot);
        }
        return new Parts(header, instruction, close, next, previous, dots, row.transform);
    }

    /// <summary>The clipped picture strip: slides side by side, dragged sideways, with the bar the guide snaps.</summary>
    static (Transform content, Scrollbar bar) PictureStrip(Transform parent, int pages)
    {
        var view = UIFactory.Node("PictureView", parent);
        Place.At(view, new Vector2(0.5f, 1f), new Vector2(0, -140), new Vector2(PictureWidth, PictureHeight), new Vector2(0.5f, 1f));
        // Invisible, but a graphic is needed here for the view to receive drags between and around
        // the pictures.
        view.AddComponent<Image>().color = Color.clear;
        view.AddComponent<RectMask2D>();
        var content = UIFactory.Node("Slides", view.transform);
        var crt = (RectTransform)content.transform;
        // With anchor and pivot at the left edge, x = 0 shows the first page and x = -960 the
        // second.
        crt.anchorMin = crt.anchorMax = crt.pivot = new Vector2(0, 0.5f);
        // At least one page is assumed, here for the width and below to avoid dividing by zero in
        // the bar's size.
        crt.sizeDelta = new Vector2(PictureWidth * Math.Max(1, pages), PictureHeight);
        crt.anchoredPosition = Vector2.zero;
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = crt;
        scroll.viewport = (RectTransform)view.transform;
        scroll.vertical = false;
        // Dragging stops at the first and last slide, and with inertia off the strip does not
        // glide on after release.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        scroll.inertia = false;

        var bar = UIFactory.Scrollbar("PageBar", parent, Scrollbar.Direction.LeftToRight);
        Place.At(bar.gameObject, new Vector2(0.5f, 1f), new Vector2(0, -140 - PictureHeight - 14), new Vector2(PictureWidth, 10), new Vector2(0.5f, 1f));
        bar.size = 1f / Math.Max(1, pages);
        // Links strip and bar both ways: moving one moves the other. With three pages the content
        // is 2880 wide, the handle a third of the bar, and the pages rest at values 0, 0.5 and 1.
        scroll.horizontalScrollbar = bar;
        return (content.transform, bar);
    }

    static (GameObject slide, Image image) Slide(Transform content, int index)
    {
        var slide = UIFactory.Node("Slide" + index.ToString(System.Globalization.CultureInfo.InvariantCulture), content);
        var rt = (RectTransform)slide.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0, 0.5f);
        rt.sizeDelta = new Vector2(PictureWidth, PictureHeight);
        // Slides are placed by index without a layout component: index 2 starts at x = 1920.
        rt.anchoredPosition = new Vector2(index * PictureWidth, 0);
        var frame = UIFactory.Panel("Frame", slide.transform, Color.white, stretch: false, sprite: Sprites.RoundedRect(24));
        // The frame is 8 smaller than the slide on each side and the picture another 8, which
        // leaves a visible border. Neither catches raycasts, so drags reach the view behind them.
        frame.rectTransform.sizeDelta = new Vector2(PictureWidth - 16, PictureHeight - 16);
        frame.raycastTarget = false;
        TressilMainScene.Paint(frame, Role.Containers);
        var image = UIFactory.Node("Picture", slide.transform).AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(PictureWidth - 32, PictureHeight - 32);
        image.raycastTarget = false;
        return (slide, image);
    }

    static readonly object chevronsGate = new();
    static Task? chevronsAhead;

    /// <summary>
    /// Both page arrows drawn on a drawing worker, once a run: the scenes that build a guide window draw them ahead,
    /// so that the first window's build finds them kept.
    /// </summary>
    public static Task DrawChevronsAhead()
    {
        // The lock lets simultaneous callers start the work just once; later callers get the same
        // task, finished or not.
        lock (chevronsGate) return chevronsAhead ??= DrawingWorkers.Run(new List<Action> { () => ChevronSprite(false), () => ChevronSprite(true) });
    }

    static Sprite ChevronSprite(bool right)
    {
        // The name is the cache key, so it must differ by direction or both arrows would share one
        // sprite.
        string name = right ? "ChevronRight" : "ChevronLeft";
        return ArtCache.Get(name, () =>
        {
            var p = new GuidePainter(96, 96);
            // The sign mirrors the shape about x = 48. Right runs (36,22), (62,48), (36,74); left
            // runs (60,22), (34,48), (60,74), with the two strokes meeting at the middle point.
            float d = right ? 1 : -1;
            p.Capsule(48 - 12 * d, 22, 48 + 14 * d, 48, 8, Color.white);
            p.Capsule(48 + 14 * d, 48, 48 - 12 * d, 74, 8, Color.white);
            return p.ToSprite(name);
        });
    }
}
