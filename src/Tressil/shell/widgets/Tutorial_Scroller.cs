/*
 * Turns pointer input and button clicks into glides of one wide strip between pages. A press goes
 * to CheckInitialDirection, which stops a running glide; drag events go to CheckDirection, which
 * records the way moved; the release goes to SnapToNearestPage, which picks a page from the
 * strip's position and that direction. The arrows come in through NextPage and PrePage. Both
 * routes end in ClickButton, which keeps one MoveToPage coroutine at a time in moveCorr. c_page
 * changes when a glide ends or when NearestPage runs.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Pages a horizontal scroll view of instruction pages: swipes and the previous and next buttons glide the strip
/// to a page in a tenth of a second, the indicators show the current page, and touches on the non-swipe area
/// (an interactive demonstration on a page) do not scroll.
/// </summary>
/// <remarks>
/// Sits on the scroll view's object and takes the pointer events of the scroll area itself: the press (also
/// when it lands on a control inside a page), the drag and the drag's end.
/// </remarks>
public class Tutorial_Scroller : MonoBehaviour, IInitializePotentialDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Share of a glide covered per second: 10 makes a glide last 1 / 10 = 0.1 seconds, whatever
    /// the distance.
    /// </summary>
    const float MOVE_SPEED = 10f;

    public RectTransform? panel;
    public RectTransform[] instructionObj = Array.Empty<RectTransform>();
    public Image[] button = Array.Empty<Image>();
    public GameObject? pre_pageBtn, nxt_pageBtn;
    /// <summary>Touches inside this object's rectangle do not scroll.</summary>
    public GameObject? nonSwipeArea;
    public int c_page;
    /// <summary>
    /// The pointer's x at the last check, not only at the press: CheckDirection overwrites it each
    /// time, so a reversal shows up at once.
    /// </summary>
    public float startDrag;
    /// <summary>
    /// b_right means the pointer moved left, towards the next page, and b_left the opposite;
    /// b_ignore means that one drag went both ways.
    /// </summary>
    public bool b_left, b_right, b_ignore;
    public bool input;
    public bool isOnNonSwipeArea;
    /// <summary>
    /// Set by the two arrow handlers so that MoveToPage runs even if isOnNonSwipeArea is still set
    /// from the last press; cleared when a glide ends or on disable.
    /// </summary>
    public bool isButtonCliked;

    Coroutine? moveCorr;
    ScrollRect? scroll;

    ScrollRect? Scroll => scroll ??= GetComponent<ScrollRect>();
    int LastPage => instructionObj.Length - 1;

    protected override void OnEnable()
    {
        input = Input.multiTouchEnabled;
        Input.multiTouchEnabled = false;
        ClickButton(0);
    }

    protected override void OnDisable()
    {
        Input.multiTouchEnabled = input;
        moveCorr = null;
        isButtonCliked = false;
    }

    protected override void Update()
    {
        SetActiveIfChanged(pre_pageBtn, c_page != 0);
        SetActiveIfChanged(nxt_pageBtn, c_page != LastPage);
        // The area test runs only while the pointer is held, so isOnNonSwipeArea and the scroll
        // view's enabled state keep their last values from the release until the next press.
        if (!Input.GetMouseButton(0)) return;
        UpdateTouchArea();
        // The pointer here is a mouse: clearing the direction on every held frame would erase a drag's direction
        // before its release, so only a touch on the non-swipe area carries none.
        if (isOnNonSwipeArea) b_left = b_right = b_ignore = false;
    }

    static void SetActiveIfChanged(GameObject? go, bool active)
    {
        if (go is not null && go.activeSelf != active) go.SetActive(active);
    }

    void UpdateTouchArea()
    {
        isOnNonSwipeArea = nonSwipeArea is not null && nonSwipeArea.activeInHierarchy && nonSwipeArea.transform is RectTransform area
            && area.ContainsWorldPoint(Input.mousePosition);
        if (Scroll is { } s) s.enabled = !isOnNonSwipeArea;
    }

    // ---------------- operations ----------------

    public void ClickButton(int page)
    {
        // The old glide stops first, since two of them would both write the strip's position. This
        // comes before the range check, so a call with an invalid page still cancels a running
        // glide.
        if (moveCorr is not null) StopCoroutine(moveCorr);
        moveCorr = null;
        if (!gameObject.activeInHierarchy || page < 0 || page >= instructionObj.Length) return;
        moveCorr = StartCoroutine(MoveToPage(page));
    }

    /// <summary>Moves to the page numbered by this object's place among its siblings.</summary>
    public void ClickButton() => ClickButton(transform.GetSiblingIndex());

    public void NextPage()
    {
        Debug.Log("Button Click Next");
        // The arrows do nothing while a drag holds a direction. c_page moves on only when the
        // glide ends, so a second click during the glide from page 0 to 1 asks for page 1 again.
        if (b_left || b_right) return;
        isButtonCliked = true;
        if (c_page < LastPage) ClickButton(c_page + 1);
    }

    public void PrePage()
    {
        Debug.Log("Button Click Pre");
        if (b_left || b_right) return;
        isButtonCliked = true;
        if (c_page > 0) ClickButton(c_page - 1);
    }

    public void CheckInitialDirection()
    {
        // Tested again here because the press event may arrive before this frame's Update, and the
        // next line needs the current answer.
        UpdateTouchArea();
        if (isOnNonSwipeArea) return;
        b_left = b_right = b_ignore = false;
        startDrag = Input.mousePosition.x;
        if (moveCorr is not null) StopCoroutine(moveCorr);
        moveCorr = null;
    }

    /// <summary>
    /// Compares with the previous position and keeps the first direction; a later move the other
    /// way sets b_ignore. With x going 500, 450, 470, the first step sets b_right and the second
    /// b_ignore. An unchanged x sets nothing.
    /// </summary>
    public void CheckDirection()
    {
        if (isOnNonSwipeArea) return;
        float x = Input.mousePosition.x;
        if (x < startDrag)
        {
            if (b_left) b_ignore = true;
            else if (!b_right) b_right = true;
        }
        else if (x > startDrag)
        {
            if (!b_left && !b_right) b_left = true;
            else if (b_right) b_ignore = true;
        }
        startDrag = x;
    }

    public void SnapToNearestPage()
    {
        if (isOnNonSwipeArea || panel is null) return;
        // Counts any movement between the last drag event and the release before the direction is
        // used.
        CheckDirection();
        int nearest = NearestPage();
        // A drag that went both ways settles on the nearest page. Otherwise the direction adds one
        // step: with pages 900 wide, a left drag from page 0 to strip position -200 has nearest 0,
        // so it glides to page 1. No step goes past the first or last page.
        if (b_ignore) ClickButton(nearest);
        else if (b_right)
        {
            if (nearest < LastPage) ClickButton(nearest + 1);
            b_right = false;
        }
        else if (b_left)
        {
            if (nearest > 0) ClickButton(nearest - 1);
            b_left = false;
        }
        b_left = b_right = b_ignore = false;
    }

    /// <summary>The page whose place is closest to the strip's position (the lower index on a tie); it becomes current.</summary>
    int NearestPage()
    {
        var strip = panel!.anchoredPosition;
        float best = float.MaxValue;
        int nearest = c_page;
        for (int i = 0; i < instructionObj.Length; i++)
        {
            var page = instructionObj[i].anchoredPosition;
            // The strip shows a page when its x is the negative of the page's x, hence the sign
            // change. With pages at 0, 900 and 1800 and the strip at -1000, the distances are
            // 1000, 100 and 800, so page 1 wins.
            float d = Vector2.Distance(new Vector2(-page.x, page.y), strip);
            if (d >= best) continue;
            best = d;
            nearest = i;
            // The old indicator goes off before c_page changes, since c_page is the only record of
            // which one is lit.
            SetIndicator(c_page, ColorManager.ColorEnum.Inactive);
            c_page = i;
            SetIndicator(c_page, ColorManager.ColorEnum.Primary);
        }
        return nearest;
    }

    void SetIndicator(int page, ColorManager.ColorEnum role)
    {
        // The bounds check allows fewer indicators than pages, or none.
        if (page >= 0 && page < button.Length && button[page] is { } img) img.color = PaletteColor(role);
    }

    static Color PaletteColor(ColorManager.ColorEnum role) =>
        ColorManager.instance is { } palette ? palette.GetColor(role)
        : role == ColorManager.ColorEnum.Primary ? new Color(0.282f, 0.690f, 0.847f) : new Color(0.420f, 0.455f, 0.533f);

    IEnumerator MoveToPage(int page)
    {
        if (isOnNonSwipeArea && !isButtonCliked) yield break;
        if (panel is null) yield break;
        if (Scroll is { } s) s.velocity = Vector2.zero;
        float start = panel.anchoredPosition.x;
        float target = -instructionObj[page].anchoredPosition.x;
        float timer = 0;
        while (true)
        {
            // Unscaled time keeps the glide running while the game's time scale is zero.
            timer += MOVE_SPEED * Time.unscaledDeltaTime;
            float t = Mathf.Clamp01(timer);
            // Eases in and out: a t of 0.25 gives 0.0625 * 2.5 = 0.156, 0.5 gives 0.5, and 1 gives
            // 1, so the last step reaches the target.
            float smooth = t * t * (3 - 2 * t);
            panel.anchoredPosition = new Vector2(start + (target - start) * smooth, panel.anchoredPosition.y);
            if (timer >= 1) break;
            yield return null;
        }
        if (Scroll is { } s2) s2.velocity = Vector2.zero;
        SetIndicator(c_page, ColorManager.ColorEnum.Inactive);
        c_page = page;
        SetActiveIfChanged(pre_pageBtn, page != 0);
        SetActiveIfChanged(nxt_pageBtn, page < LastPage);
        SetIndicator(c_page, ColorManager.ColorEnum.Primary);
        isButtonCliked = false;
        // The wait puts the reset below after ClickButton's assignment, even when a long frame
        // finishes the glide in its first step; otherwise moveCorr would keep a finished
        // coroutine.
        yield return null;
        moveCorr = null;
    }

    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData e) => CheckInitialDirection();
    void IDragHandler.OnDrag(PointerEventData e) => CheckDirection();
    void IEndDragHandler.OnEndDrag(PointerEventData e) => SnapToNearestPage();

    // ---------------- sample ----------------

    /// <summary>A three-page tutorial with indicators, previous and next buttons and a non-swipe demonstration area.</summary>
    /// <param name="width">Width of the page view; below 800 the arrows sit inside it and the texts are set tighter, so
    /// that a small sample needs no scaling down (which would shrink its texts below a readable size).</param>
    public static Tutorial_Scroller BuildSample(Transform parent, float width = 900, float height = 460)
    {
        float W = width, H = height;
        bool roomy = W >= 800;
        int titleSize = roomy ? 48 : 40, bodySize = roomy ? 32 : 30;
        float margin = roomy ? 60 : 72, bodyTop = roomy ? 120 : 76;
        string[] titles = { "Welcome", "Swipe between pages", "Try it here" };
        string[] bodies =
        {
            "Swipe left or tap the arrow to read on.",
            "Each page glides into place. The dots below show where you are.",
            "The box below does not scroll: drag inside it freely.",
        };
        var surface = new Color(0.129f, 0.173f, 0.286f);
        var text = new Color(0.93f, 0.95f, 0.98f);

        var holder = UIFactory.Node("TutorialScrollerSample", parent);
        // Built inactive so that OnEnable, which starts a glide to page 0, runs only after the
        // panel and pages are assigned; the activation at the end lets it run.
        holder.SetActive(false);
        float dotRow = roomy ? 90 : 44;
        holder.Place(Vector2.zero, new Vector2(roomy ? W + 240 : W, H + dotRow));

        var view = UIFactory.Panel("TutorialScroller", holder.transform, surface, stretch: false, sprite: Sprites.RoundedRect(24));
        // The holder is dotRow taller than the view; raising the view by half of that leaves the
        // whole extra height below it for the indicators.
        view.gameObject.Place(new Vector2(0, dotRow / 2), new Vector2(W, H));
        view.gameObject.AddComponent<RectMask2D>();
        var scrollRect = view.gameObject.AddComponent<ScrollRect>();
        scrollRect.vertical = false;
        scrollRect.inertia = false;

        int n = titles.Length;
        // The centre of the first page as a fraction of the strip: 1 / 6 for three pages, which is
        // 450 of 2700. As the strip's pivot and the pages' anchor, it makes strip x 0 show page 0
        // and -1800 show page 2.
        var anchor = new Vector2(1f / (2 * n), 0.5f);
        var strip = UIFactory.Node("Pages", view.transform).Place(Vector2.zero, new Vector2(W * n, H));
        strip.pivot = anchor;
        scrollRect.content = strip;

        var pages = new RectTransform[n];
        GameObject? demo = null;
        for (int i = 0; i < n; i++)
        {
            var page = UIFactory.Node("Page" + (i + 1), strip).Place(new Vector2(i * W, 0), new Vector2(W, H));
            page.anchorMin = page.anchorMax = anchor;
            var title = UIFactory.Label("Title", page, titles[i], titleSize, text, TextAnchor.UpperCenter);
            title.rectTransform.offsetMax = new Vector2(-40, roomy ? -36 : -18);
            title.rectTransform.offsetMin = new Vector2(40, 0);
            var body = UIFactory.Label("Body", page, bodies[i], bodySize, text, TextAnchor.UpperCenter);
            body.rectTransform.offsetMax = new Vector2(-margin, -bodyTop);
            body.rectTransform.offsetMin = new Vector2(margin, 0);
            if (i == n - 1)
            {
                var area = UIFactory.Panel("DemoArea", page, new Color(0.282f, 0.690f, 0.847f, 0.35f), stretch: false, sprite: Sprites.RoundedRect(16));
                area.gameObject.Place(roomy ? new Vector2(0, -90) : new Vector2(0, -H / 2 + 50), roomy ? new Vector2(520, 180) : new Vector2(W * 0.6f, 72));
                UIFactory.Label("DemoLabel", area.transform, "Demonstration area", roomy ? 30 : 28, text);
                demo = area.gameObject;
            }
            pages[i] = page;
        }

        var dots = new Image[n];
        for (int i = 0; i < n; i++)
        {
            var dot = UIFactory.Panel("PageIndicator" + (i + 1), holder.transform, PaletteColor(ColorManager.ColorEnum.Inactive), stretch: false, sprite: Sprites.Circle(64));
            // Centres the row: for three indicators, (i - 1) * 48 gives -48, 0 and 48.
            dot.gameObject.Place(new Vector2((i - (n - 1) / 2f) * 48, roomy ? -H / 2 - 10 : -H / 2 - 6), new Vector2(26, 26));
            dots[i] = dot;
        }

        var scroller = view.gameObject.AddComponent<Tutorial_Scroller>();
        // Roomy: beside the view; tight: over its edges, on the pages' margins.
        float arrowX = roomy ? W / 2 + 70 : W / 2 - 36, arrowSize = roomy ? 90 : 60;
        var pre = UIFactory.Button("PrevPageButton", holder.transform, "<", surface, text, roomy ? 48 : 40);
        pre.gameObject.Place(new Vector2(-arrowX, dotRow / 2), new Vector2(arrowSize, arrowSize));
        pre.onClick.AddListener(scroller.PrePage);
        var next = UIFactory.Button("NextPageButton", holder.transform, ">", surface, text, roomy ? 48 : 40);
        next.gameObject.Place(new Vector2(arrowX, dotRow / 2), new Vector2(arrowSize, arrowSize));
        next.onClick.AddListener(scroller.NextPage);

        scroller.panel = strip;
        scroller.instructionObj = pages;
        scroller.button = dots;
        scroller.pre_pageBtn = pre.gameObject;
        scroller.nxt_pageBtn = next.gameObject;
        scroller.nonSwipeArea = demo;
        holder.SetActive(true);
        return scroller;
    }
}
