/*
 * Slides a row of instruction panels sideways so that one page at a time is in view. Enabling the
 * pager collects the panels, wires a button to each and heads for the first page. Buttons, arrows
 * and finished swipes all go through ClickButton, which replaces any running slide with a
 * MoveToPage coroutine; that one moves the panel and then records the page through SetCurrent. A
 * caller must set isButtonClicked first, or MoveToPage ends at once. A swipe is bracketed by
 * CheckInitialDirection at its start and SnapToNearestPage at its end.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A simple swipe pager of instruction panels: one page button and one marker per panel, arrows, and a short
/// eased slide to the chosen page in real time.
/// </summary>
public class HelpGuide : MonoBehaviour
{
    public const float MoveSeconds = 0.1f;
    public const float OtherMarkerAlpha = 162f / 255f;

    public ScrollRect? scrollRect;
    /// <summary>Parent of the instruction panels, side by side.</summary>
    public RectTransform? panel;
    /// <summary>Parent of the page buttons; the first is the template of the others.</summary>
    public Transform? pageButtons;
    public GameObject? prevPage, nextPage;
    public List<RectTransform> instructions = new();
    public List<Image> pageGuides = new();
    public float startDrag;
    public bool isButtonClicked;
    public int currentPage;
    /// <summary>
    /// Directions of the current swipe: b_right leads to the next page, b_left to the previous one,
    /// and b_ignore marks a swipe that went both ways. While one is set the arrows do nothing.
    /// </summary>
    public bool b_left, b_right, b_ignore;
    public Coroutine? move;
    public bool touch;
    public Color pageButtonColor;

    /// <summary>Where the pointer is; tests may stand in.</summary>
    public static Func<float> pointerX = () => Input.mousePosition.x;

    protected override void OnEnable()
    {
        PopulateInstructions();
        // MoveToPage tests this flag only in its first step, so clearing it right after
        // ClickButton works only if StartCoroutine runs that step at once.
        isButtonClicked = true;
        ClickButton(0);
        isButtonClicked = false;
        if (pageButtons is { childCount: > 0 } && pageButtons.GetChild(0).GetComponent<Image>() is { } first) pageButtonColor = first.color;
    }

    /// <summary>Collects the panels afresh, so a pager enabled again still has one entry, button and marker per panel.</summary>
    public void PopulateInstructions()
    {
        instructions.Clear();
        pageGuides.Clear();
        if (panel is null) return;
        // Every page is made at least as wide as the viewport, or as the panel itself when there
        // is none.
        float width = scrollRect?.viewport is { } view ? view.rect.width : panel.rect.width;
        for (int i = 0; i < panel.childCount; i++)
        {
            if (panel.GetChild(i) is not RectTransform page) continue;
            var layout = page.GetComponent<LayoutElement>() ?? page.gameObject.AddComponent<LayoutElement>();
            layout.minWidth = width;
            instructions.Add(page);
            // The marker is the Image on the page itself. SetCurrent looks markers up by page
            // number, so the two lists match only while each page has an Image.
            if (page.GetComponent<Image>() is { } marker) pageGuides.Add(marker);
        }
        if (pageButtons is null || pageButtons.childCount == 0) return;
        var template = pageButtons.GetChild(0).gameObject;
        while (pageButtons.childCount < instructions.Count) Instantiate(template, pageButtons);
        for (int i = 0; i < pageButtons.childCount; i++)
        {
            var b = pageButtons.GetChild(i);
            // Buttons beyond the page count are hidden rather than destroyed: three buttons with
            // two pages leave the third inactive for later use.
            b.gameObject.SetActive(i < instructions.Count);
            if (b.GetComponent<Button>() is { } button)
            {
                // A copy for each button; the lambdas would otherwise share the loop variable and
                // all ask for its final value.
                int index = i;
                // The pager may be enabled again, and without this each round would add one more
                // listener.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() => { isButtonClicked = true; ClickButton(index); });
            }
        }
    }

    public void ClickButton(int i)
    {
        // Two slides at once would both write the panel's position.
        if (move is not null) StopCoroutine(move);
        move = gameObject.activeInHierarchy ? StartCoroutine(MoveToPage(i)) : null;
    }

    /// <summary>The pager's own place among its siblings.</summary>
    public void ClickButton() => ClickButton(transform.GetSiblingIndex());

    public void ClickButton(Transform trans) => ClickButton(trans.GetSiblingIndex());

    IEnumerator MoveToPage(int i)
    {
        if (!isButtonClicked || instructions.Count == 0) yield break;
        i = Math.Clamp(i, 0, instructions.Count - 1);
        instructions[i].GetComponent<Animator>()?.Play("Default", 0, 0);
        scrollRect?.StopMovement();
        if (panel is not null)
        {
            // The panel moves against the page: one lying at x = 800 is in view when the panel
            // stands at -800.
            float from = panel.anchoredPosition.x, to = -instructions[i].anchoredPosition.x;
            float start = Time.unscaledTime;
            while (true)
            {
                float p = Mathf.Clamp01((Time.unscaledTime - start) / MoveSeconds);
                // Eases in and out: a quarter of the time covers about 0.16 of the way, half the
                // time half of it.
                float eased = p * p * (3 - 2 * p);
                panel.anchoredPosition = new Vector2(from + (to - from) * eased, panel.anchoredPosition.y);
                // Tested after the position is written, so the last step lands on the target.
                if (p >= 1) break;
                yield return null;
            }
        }
        scrollRect?.StopMovement();
        SetCurrent(i);
        isButtonClicked = false;
        move = null;
    }

    void SetCurrent(int i)
    {
        // The old marker is dimmed before the new one is lit, so choosing the same page again
        // leaves it lit. The bounds checks cover a page number left from a longer list.
        if (currentPage < pageGuides.Count) SetAlpha(pageGuides[currentPage], OtherMarkerAlpha);
        currentPage = i;
        if (currentPage < pageGuides.Count) SetAlpha(pageGuides[currentPage], 1);
        UpdateArrows();
    }

    static void SetAlpha(Image image, float alpha)
    {
        var c = image.color;
        image.color = new Color(c.r, c.g, c.b, alpha);
    }

    void UpdateArrows()
    {
        prevPage?.SetActive(currentPage > 0);
        // With no panels the count less one is -1, so this arrow is hidden too.
        nextPage?.SetActive(currentPage < instructions.Count - 1);
    }

    public void NextPage()
    {
        if (b_left || b_right || b_ignore) return;
        isButtonClicked = true;
        if (currentPage + 1 < instructions.Count) ClickButton(currentPage + 1);
    }

    public void PrevPage()
    {
        if (b_left || b_right || b_ignore) return;
        isButtonClicked = true;
        if (currentPage > 0) ClickButton(currentPage - 1);
    }

    /// <summary>Drag begin: where the swipe starts.</summary>
    public void CheckInitialDirection()
    {
        startDrag = pointerX();
        b_left = b_right = b_ignore = false;
        // A slide still running would pull the panel away from the finger.
        if (move is not null) StopCoroutine(move);
        move = null;
    }

    void CheckDirection()
    {
        float x = pointerX();
        // Moving the finger left brings in the page on the right: a drag from 500 to 300 sets
        // b_right.
        if (x < startDrag)
        {
            if (b_left) b_ignore = true;
            b_right = true;
        }
        else if (x > startDrag)
        {
            if (b_right) b_ignore = true;
            b_left = true;
        }
        startDrag = x;
    }

    /// <summary>Drag end: on to the next or previous page after a swipe, back to the nearest after a swipe both ways.</summary>
    public void SnapToNearestPage()
    {
        CheckDirection();
        if (panel is not null && instructions.Count > 0)
        {
            int nearest = 0;
            float best = float.MaxValue;
            for (int i = 0; i < instructions.Count; i++)
            {
                // How far the panel is from where this page would be in view. With pages at 0, 800
                // and 1600 and the panel at -700, page 1 is nearest at 100, and a swipe with
                // b_right goes on to page 2.
                float d = Math.Abs(-instructions[i].anchoredPosition.x - panel.anchoredPosition.x);
                if (d < best) { best = d; nearest = i; }
            }
            // Recorded before sliding, so page and arrows are right even when no slide follows, as
            // with a swipe past either end.
            SetCurrent(nearest);
            isButtonClicked = true;
            if (b_ignore) ClickButton(nearest);
            else if (b_right && nearest + 1 < instructions.Count) ClickButton(nearest + 1);
            else if (b_left && nearest > 0) ClickButton(nearest - 1);
            else if (!b_left && !b_right) ClickButton(nearest);
            else isButtonClicked = false;
        }
        b_left = b_right = b_ignore = false;
    }

    protected override void Update()
    {
        UpdateArrows();
        // True only in the frame of the press, which is when leftover swipe directions are
        // cleared.
        touch = Input.GetMouseButtonDown(0);
        if (!touch) return;
        if (scrollRect is not null) scrollRect.enabled = true;
        b_left = b_right = b_ignore = false;
    }

    /// <summary>Removes every instruction panel; nothing calls it today.</summary>
    public void ClearInstructions()
    {
        if (panel is null) return;
        // From last to first, so a removal does not shift the indices still to come.
        for (int i = panel.childCount - 1; i >= 0; i--) Destroy(panel.GetChild(i).gameObject);
        instructions.Clear();
        pageGuides.Clear();
    }
}

/// <summary>A scene's set of page dots and its previous and next buttons.</summary>
public class HelpGuideNavigation : MonoBehaviour
{
    public List<Button> Points = new();
    public Button? PreviousButton, NextButton;
}
