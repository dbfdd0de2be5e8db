/*
 * Runs a paged help overlay: opening it rewinds to the first slide and fades it in, and closing it
 * fades it out or hides it at once. GoToPage only records a target in scroll_pos, btnNumber and
 * currentPage; Update then moves the scrollbar there frame by frame and derives the lit dot,
 * arrows and text from scroll_pos. Fading, closing and disabling share the fade handle, so one
 * coroutine at a time drives the alpha. Awake has to run before use, since it wires the arrows and
 * builds the dot highlights that Update looks up.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// A self-contained help window with its own slides, dots and arrows: the score explanations of the results
/// screen and the first-time tutorials of other screens. A menu change closes it.
/// </summary>
public class ScorePanelHelpGuide : MonoBehaviour
{
    public GameObject? SlidesParent;
    public List<GameObject> Slides = new();
    public CanvasGroup? cg;
    public Text? InstructionText, HeaderText;
    public List<Button> Points = new();
    public Button? PreviousButton, NextButton;
    public Color[] colors = { new(1, 1, 1, 0.35f), Color.white };
    public Transform? imageContent;
    /// <summary>
    /// Matched to Slides by index. The list may be shorter: a slide without a key leaves the
    /// previous text standing.
    /// </summary>
    public List<string> instructionTextKey = new();
    public string headerTextKey = "";
    public int currentPage;
    /// <summary>
    /// Page whose text is on display; -1 matches no page and so forces the text to be set again.
    /// </summary>
    public int currentInstructionsDisplayed = -1;
    public AnimationCurve FadeTransitionCurve = HelpGuideHandler.DefaultFadeCurve();
    public Action? OnNext, OnPrevious;
    public Coroutine? fade;
    public TextAssetCollection? GameTextAsset;
    public Scrollbar? scrollbar;
    /// <summary>
    /// Where the scrollbar is heading, not where it is. Update copies the scrollbar's value into it
    /// only while the pointer is held.
    /// </summary>
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public bool runIt;
    public float time;
    public Button? takeTheBtn;
    public int btnNumber;
    public bool firstRun;
    /// <summary>Draws each slide's picture the first time the window opens.</summary>
    public List<(Image image, Func<Sprite> draw)> pictures = new();

    NavigationMenuManager? menuSubscribed;
    readonly Action close;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to an instance method.
    /// </summary>
    public ScorePanelHelpGuide() => close = CloseHelpWindow;

    protected override void Awake()
    {
        OnNext = NextPage;
        OnPrevious = PreviousPage;
        foreach (var dot in Points)
        {
            // A dot that already has a child gets no highlight; Update takes its first child as
            // the highlight instead.
            if (dot.transform.childCount > 0) continue;
            // The highlight of the current dot: an unclickable copy of the dot's look inside it.
            var highlight = UIFactory.Node("Highlight", dot.transform);
            var rt = (RectTransform)highlight.transform;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = ((RectTransform)dot.transform).sizeDelta;
            rt.localScale = new Vector3(0.8f, 0.8f, 1);
            var image = highlight.AddComponent<Image>();
            image.sprite = (dot.targetGraphic as Image)?.sprite;
            image.raycastTarget = false;
            highlight.SetActive(false);
        }
        NextButton?.onClick.RemoveListener(OnNext);
        NextButton?.onClick.AddListener(OnNext);
        PreviousButton?.onClick.RemoveListener(OnPrevious);
        PreviousButton?.onClick.AddListener(OnPrevious);
        SlidesParent?.SetActive(false);
        if (pos.Length != Slides.Count) pos = HelpGuideBehaviour.PagePositions(Slides.Count);
        if (cg is not null)
        {
            cg.alpha = 0;
            cg.blocksRaycasts = false;
            cg.interactable = false;
        }
    }

    protected override void OnDisable() => HideAtOnce();

    /// <summary>
    /// True only while the slides are active too. When opened from hidden, that is once the fade-in
    /// has ended; during a fade-out it stays true until the alpha reaches 0.
    /// </summary>
    public bool IsShown => cg is not null && cg.alpha > 0 && SlidesParent?.activeSelf == true;

    /// <summary>Shown with the window, so that the back key closes it while it is the top screen.</summary>
    public GameObject? backKey;

    public void ShowHelpWindow()
    {
        gameObject.SetActive(true);
        backKey?.SetActive(true);
        foreach (var (image, draw) in pictures)
            if (image.sprite is null) image.sprite = draw();
        if (InstructionText is not null && TextManager.instance is { } tm)
            InstructionText.font = tm.GetLocalizedFont() ?? InstructionText.font;
        if (HeaderText is not null && headerTextKey.Length > 0) HeaderText.text = ShellUI.Localize(headerTextKey);
        // Without this reset, reopening on a page whose text was shown last would keep the old
        // text, even after a language change.
        currentInstructionsDisplayed = -1;
        GoToPage(0);
        Subscribe(true);
        Fade(0, 1);
        StartCoroutine(UpdateLanguage_IEnum());
    }

    IEnumerator UpdateLanguage_IEnum()
    {
        Debug.Log("UPDATE LANGH");
        if (GameTextAsset is not null) TextManager.instance?.AppendGameDictionary(GameTextAsset);
        yield return null;
        // Inactive children are included because SlidesParent can still be off while the window
        // fades in.
        foreach (var text in GetComponentsInChildren<LocalizedTextUI>(true)) text.UpdateText();
    }

    public void CloseHelpWindow()
    {
        backKey?.SetActive(false);
        // Only a fully opaque window fades out. Closing at alpha 0.6, halfway through either fade,
        // hides it immediately.
        if (cg is null || cg.alpha < 1)
        {
            HideAtOnce();
            return;
        }
        if (gameObject.activeInHierarchy)
        {
            Subscribe(false);
            Fade(1, 0);
        }
        else SlidesParent?.SetActive(false);
    }

    void HideAtOnce()
    {
        // Stopped first, or a running fade would go on writing the alpha and could switch the
        // slides back on.
        if (fade is not null) StopCoroutine(fade);
        fade = null;
        if (cg is not null)
        {
            cg.alpha = 0;
            cg.blocksRaycasts = false;
            cg.interactable = false;
        }
        Subscribe(false);
        SlidesParent?.SetActive(false);
    }

    void Subscribe(bool on)
    {
        // Dropping the old listener first keeps at most one. It is removed from the remembered
        // manager, as the current instance may be a different one.
        menuSubscribed?.onChangeMenu.RemoveListener(close);
        menuSubscribed = null;
        if (!on || NavigationMenuManager.instance is not { } menu) return;
        menu.onChangeMenu.AddListener(close);
        menuSubscribed = menu;
    }

    void Fade(float from, float to)
    {
        if (fade is not null) StopCoroutine(fade);
        fade = StartCoroutine(Fade_IEnum(from, to));
    }

    IEnumerator Fade_IEnum(float from, float to)
    {
        // The last key's time is the duration. A curve without keys gives 0, which skips the loop
        // and applies the end state directly.
        float length = FadeTransitionCurve.length > 0 ? FadeTransitionCurve.keys[^1].time : 0;
        if (cg is not null) cg.alpha = from;
        float t = 0;
        while (t < length)
        {
            // The curve gives the share of the way covered: closing from 1 to 0 at a curve value
            // of 0.25 gives 1 - 0.25 = 0.75.
            if (cg is not null) cg.alpha = from + (to - from) * Mathf.Clamp01(FadeTransitionCurve.Evaluate(t));
            yield return null;
            // Unscaled time lets the fade finish while the game is slowed or paused.
            t += Time.timeScale < 1 ? Time.unscaledDeltaTime : Time.deltaTime;
        }
        if (cg is not null)
        {
            cg.alpha = to;
            cg.blocksRaycasts = to > 0;
            cg.interactable = to > 0;
        }
        // Update does nothing while the slides are inactive, so paging on a first opening starts
        // to move only from here.
        SlidesParent?.SetActive(to > 0);
        fade = null;
    }

    public void SetInstructiontext(string key)
    {
        if (InstructionText is null) return;
        InstructionText.text = ShellUI.Localize(key.Trim());
        if (InstructionText.transform.parent is RectTransform parent) LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
    }

    public void UpdateHelpLanguage()
    {
        currentInstructionsDisplayed = -1;
        UpdateArrowButtons();
    }

    public void UpdateArrowButtons()
    {
        if (Slides.Count == 0)
        {
            NextButton?.gameObject.SetActive(false);
            PreviousButton?.gameObject.SetActive(false);
            return;
        }
        currentPage = Math.Clamp(currentPage, 0, Slides.Count - 1);
        // Update calls this each frame; the check limits localizing and the layout rebuild to real
        // page changes.
        if (currentPage != currentInstructionsDisplayed)
        {
            if (currentPage < instructionTextKey.Count) SetInstructiontext(instructionTextKey[currentPage]);
            currentInstructionsDisplayed = currentPage;
        }
        NextButton?.gameObject.SetActive(currentPage < Slides.Count - 1);
        PreviousButton?.gameObject.SetActive(currentPage > 0);
    }

    public void GoToPage(int i)
    {
        if (Slides.Count == 0) return;
        if (pos.Length != Slides.Count) pos = HelpGuideBehaviour.PagePositions(Slides.Count);
        i = Math.Clamp(i, 0, Slides.Count - 1);
        btnNumber = i;
        takeTheBtn = i < Points.Count ? Points[i] : null;
        time = 0;
        runIt = true;
        currentPage = i;
        // Update recomputes currentPage from scroll_pos, so leaving the old value here would undo
        // the page change on the next frame.
        scroll_pos = pos[i];
        UpdateArrowButtons();
    }

    public void NextPage() => GoToPage(Math.Min(currentPage + 1, Slides.Count - 1));

    public void PreviousPage() => GoToPage(Math.Max(currentPage - 1, 0));

    protected override void Update()
    {
        int n = Slides.Count;
        if (n == 0 || scrollbar is null || SlidesParent?.activeSelf != true) return;
        if (pos.Length != n) pos = HelpGuideBehaviour.PagePositions(n);
        if (runIt)
        {
            ToCenter(HelpGuideBehaviour.BandWidth(n), pos);
            time += Time.unscaledDeltaTime;
            if (time > 1f) runIt = false;
        }
        int page = HelpGuideBehaviour.PageAt(scroll_pos, pos);
        // Without a held pointer the scrollbar covers a tenth of the remaining way per frame: from
        // 0 towards 0.5 it goes to 0.05, then 0.095.
        if (HelpGuideBehaviour.pointerHeld()) scroll_pos = scrollbar.value;
        else if (page >= 0) scrollbar.value = Mathf.Lerp(scrollbar.value, pos[page], 0.1f);
        // Looked up again because dragging may just have changed scroll_pos. A negative result
        // means no page matched, and currentPage then stays as it is.
        page = HelpGuideBehaviour.PageAt(scroll_pos, pos);
        for (int i = 0; i < n && i < Points.Count; i++)
        {
            var dot = Points[i];
            var highlight = dot.transform.childCount > 0 ? dot.transform.GetChild(0).gameObject : null;
            highlight?.SetActive(false);
            if (i == page)
            {
                if (highlight?.GetComponent<Image>() is { } h)
                {
                    highlight.SetActive(true);
                    h.color = colors[1];
                }
            }
            else if (dot.targetGraphic is { } g) g.color = colors[0];
        }
        if (page >= 0)
        {
            currentPage = page;
            UpdateArrowButtons();
        }
        if (firstRun) scrollbar.value = 0;
    }

    public void ToCenter(float distance, float[] positions)
    {
        // A negative result changes nothing. Within Update, a page found from scroll_pos
        // afterwards overrides the value set here.
        if (HelpGuideBehaviour.StepToPage(scrollbar, scroll_pos, btnNumber, distance, positions) is var target and >= 0) currentPage = target;
    }
}
