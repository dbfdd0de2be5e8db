using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The window that shows one game's help: the guides of the games it knows, the one of the selected game id shown
/// with the shared header, instruction text, page dots and arrows. An activity scene's handler takes over from
/// the main scene's while the activity scene lives.
/// </summary>
public class HelpGuideHandler : MonoBehaviour
{
    public const string MainSceneName = "Tressil";

    public static HelpGuideHandler? instance;

    // A run that ends tears its scenes down in any order: the handler an activity handed back to may already be gone.
    static HelpGuideHandler() => World.resetDone += () => instance = null;

    public HelpGuideBehaviour? CurrentInstructions;
    public List<HelpGuideBehaviour> guides = new();
    public CanvasGroup? cg;
    public Text? InstructionText, HeaderText;
    public List<Button> Points = new();
    public Button? PreviousButton, NextButton;
    /// <summary>0: the other dots; 1: the current dot.</summary>
    public Color[] colors = { new(1, 1, 1, 0.35f), Color.white };
    public Transform? imageContent;
    public HelpGuideHandler? prevInstance;
    public int gameID;
    public AnimationCurve FadeTransitionCurve = DefaultFadeCurve();
    public EngineEvent E_OnCloseWindow = new();
    public Action? OnNext, OnPrevious;

    Coroutine? fade;

    public int GameID => gameID;

    /// <summary>Rises past full and settles: 0 at 0 s, 1.1 at 0.4 s, 1 at 0.5 s; its last key's time is the fade's length.</summary>
    public static AnimationCurve DefaultFadeCurve() => new(new Keyframe(0, 0), new Keyframe(0.4f, 1.1f), new Keyframe(0.5f, 1));

    protected override void Awake()
    {
        // A handler whose scene has gone is no one to hand back to.
        var previous = instance ? instance : null;
        instance = this;
        OnNext = () => CurrentInstructions?.NextPage();
        OnPrevious = () => CurrentInstructions?.PreviousPage();
        if (previous is not null && previous != this && previous.gameObject.scene?.name == MainSceneName)
        {
            prevInstance = previous;
            gameID = previous.gameID;
        }
    }

    // The scene's guides are in place by the first frame: the guide of the game selected in the main scene, or the
    // one the scene names itself.
    protected override void Start()
    {
        if (CurrentInstructions is null && (prevInstance is not null || gameID != 0)) SetCurrentInstruction(gameID);
    }

    protected override void OnDisable()
    {
        if (prevInstance && ReferenceEquals(instance, this)) instance = prevInstance;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = prevInstance ? prevInstance : null;
    }

    /// <summary>Selects the guide of the game id; an unknown id keeps the guide selected before.</summary>
    public void SetCurrentInstruction(int ID)
    {
        Debug.LogError(string.Format(TextManager.Culture, "Tutorial with gameID: {0}", ID));
        var found = guides.FirstOrDefault(g => g is not null && g.GameID == ID);
        if (found is null)
        {
            Debug.LogError(string.Format(TextManager.Culture, "Tutorial with gameID: {0} could not be found", ID));
            return;
        }
        CurrentInstructions?.CloseTutorial();
        CurrentInstructions = found;
        gameID = ID;
        // Selected on an activity's details page: its pages are drawn on the workers before "How to play" opens them.
        HelpGuidePictures.DrawAhead(ID);
        RefreshButtons();
    }

    /// <summary>
    /// Selects the guide of an activity id of a catalogue. Ids are whole numbers in text; any other text keeps the
    /// guide selected before, as an unknown number does.
    /// </summary>
    public static void SelectGuideOf(string? activityID)
    {
        if (instance is not { } handler) return;
        if (int.TryParse(activityID?.Trim(), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
            handler.SetCurrentInstruction(id);
        else Debug.LogWarning("Activity id " + activityID + " is not a number; the help guide stays as it was.");
    }

    public void RefreshButtons()
    {
        if (NextButton is not null && OnNext is not null)
        {
            NextButton.onClick.RemoveListener(OnNext);
            NextButton.onClick.AddListener(OnNext);
        }
        if (PreviousButton is not null && OnPrevious is not null)
        {
            PreviousButton.onClick.RemoveListener(OnPrevious);
            PreviousButton.onClick.AddListener(OnPrevious);
        }
    }

    /// <summary>Shown with the window, so that the back key closes it while it is the top screen.</summary>
    public GameObject? backKey;

    public void ShowHelpWindow()
    {
        if (CurrentInstructions is { } guide)
        {
            if (HeaderText is not null) HeaderText.text = ShellUI.Localize(guide.headerTextKey);
            guide.gameObject.SetActive(true);
            guide.UpdateHelpLanguage();
            guide.GoToPage(0);
        }
        gameObject.SetActive(true);
        IsOpen = true;
        backKey?.SetActive(true);
        Fade(0, 1);
    }

    /// <summary>Between <see cref="ShowHelpWindow"/> and <see cref="CloseHelpWindow"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Whether the window in charge is open: a guide stands over the screen.</summary>
    public static bool IsAnyOpen => instance is { IsOpen: true };

    /// <summary>Closes the window in charge when it is open.</summary>
    public static void CloseIfOpen()
    {
        if (instance is { IsOpen: true } handler) handler.CloseHelpWindow();
    }

    public void CloseHelpWindow()
    {
        CurrentInstructions?.CloseTutorial();
        IsOpen = false;
        backKey?.SetActive(false);
        E_OnCloseWindow.Invoke();
        if (gameObject.activeInHierarchy) Fade(1, 0);
    }

    public bool IsShown => cg is not null && cg.alpha > 0 && gameObject.activeInHierarchy;

    public void NextPage() => CurrentInstructions?.NextPage();
    public void PreviousPage() => CurrentInstructions?.PreviousPage();
    public void GoToPage(int pageIndex) => CurrentInstructions?.GoToPage(pageIndex);

    public void SetInstructiontext(string key)
    {
        if (InstructionText is not null) InstructionText.text = ShellUI.Localize(key.Trim());
    }

    public void SetTimeScaleToNormal() => Time.timeScale = 1;

    void Fade(float from, float to)
    {
        if (fade is not null) StopCoroutine(fade);
        fade = StartCoroutine(Fade_IEnum(from, to));
    }

    IEnumerator Fade_IEnum(float from, float to)
    {
        float length = FadeTransitionCurve.length > 0 ? FadeTransitionCurve.keys[^1].time : 0;
        if (cg is not null) cg.alpha = from;
        BlockInput(true);
        float t = 0;
        while (t < length)
        {
            if (cg is not null) cg.alpha = from + (to - from) * Mathf.Clamp01(FadeTransitionCurve.Evaluate(t));
            yield return null;
            // Real time: the window opens over a frozen game.
            t += Time.unscaledDeltaTime;
        }
        BlockInput(to > 0);
        if (cg is not null) cg.alpha = to;
        if (to < 1) CurrentInstructions?.gameObject.SetActive(false);
        fade = null;
    }

    void BlockInput(bool block)
    {
        if (cg is null) return;
        cg.blocksRaycasts = block;
        cg.interactable = block;
    }
}

/// <summary>
/// One game's guide: its slides side by side in a scroll view whose bar snaps to the nearest page, the page dots
/// and arrows of the handler, and one instruction text key per slide.
/// </summary>
public class HelpGuideBehaviour : MonoBehaviour
{
    public int GameID;
    /// <summary>The window's header while this guide is shown: the game's name key.</summary>
    public string headerTextKey = "";
    public Transform? SlidesParent;
    public List<HelpGuidePage> Slides = new();
    public int currentPage;
    public int currentInstructionsDisplayed = -1;
    public List<string> instructionTextKey = new();
    public List<Button> Points = new();
    public Button? NextButton, PreviousButton;
    public Color[] colors = { new(1, 1, 1, 0.35f), Color.white };
    public Transform? imageContent;
    public Scrollbar? scrollbar;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public bool runIt;
    public float time;
    public int btnNumber;
    public bool firstRun;

    /// <summary>Whether the user holds the pointer down (drags the slides); tests may stand in.</summary>
    public static Func<bool> pointerHeld = () => Input.GetMouseButton(0);

    HelpGuideHandler? Handler => HelpGuideHandler.instance;

    protected override void OnEnable()
    {
        if (Handler is { } handler)
        {
            Points = handler.Points;
            NextButton = handler.NextButton;
            PreviousButton = handler.PreviousButton;
            colors = handler.colors;
            imageContent = handler.imageContent;
        }
        foreach (var dot in Points) dot.gameObject.SetActive(false);
        for (int i = 0; i < Slides.Count && i < Points.Count; i++) Points[i].gameObject.SetActive(true);
        for (int i = 1; i < Slides.Count; i++) Slides[i].ShowPage(false);
        // Every slide shows its picture while the user drags past it.
        foreach (var slide in Slides) slide.EnsurePicture();
        if (pos.Length != Slides.Count) pos = PagePositions(Slides.Count);
        UpdateHelpLanguage();
        UpdateArrowButtons();
        firstRun = false;
        currentInstructionsDisplayed = -1;
    }

    /// <summary>Page i at i / (pages - 1); a single page sits at 0.</summary>
    public static float[] PagePositions(int pages)
    {
        var p = new float[Math.Max(0, pages)];
        for (int i = 0; i < p.Length; i++) p[i] = p.Length > 1 ? i / (float)(p.Length - 1) : 0;
        return p;
    }

    /// <summary>The width of one page's band on the bar; a single page's band is the whole bar.</summary>
    public static float BandWidth(int pages) => pages > 1 ? 1f / (pages - 1) : 2f;

    /// <summary>The page whose band (its position ± half a band, both ends open) holds the position, or -1.</summary>
    public static int PageAt(float scrollPos, float[] positions)
    {
        float half = BandWidth(positions.Length) / 2;
        for (int i = 0; i < positions.Length; i++)
            if (scrollPos < positions[i] + half && scrollPos > positions[i] - half) return i;
        return -1;
    }

    public void UpdateHelpLanguage()
    {
        Debug.Log("UPDATE LANGH");
        // The guide texts are in the shipped tables; showing the window again picks up a changed language.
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
        if (currentPage != currentInstructionsDisplayed)
        {
            if (currentPage < instructionTextKey.Count) Handler?.SetInstructiontext(instructionTextKey[currentPage]);
            currentInstructionsDisplayed = currentPage;
        }
        Slides[currentPage].ShowPage(true);
        NextButton?.gameObject.SetActive(currentPage < Slides.Count - 1);
        PreviousButton?.gameObject.SetActive(currentPage > 0);
    }

    public void GoToPage(int i)
    {
        if (Slides.Count == 0) return;
        i = Math.Clamp(i, 0, Slides.Count - 1);
        if (pos.Length != Slides.Count) pos = PagePositions(Slides.Count);
        Slides[currentPage].ShowPage(false);
        btnNumber = i;
        time = 0;
        runIt = true;
        currentPage = i;
        scroll_pos = pos[i];
        UpdateArrowButtons();
    }

    public void NextPage() => GoToPage(Math.Min(currentPage + 1, Slides.Count - 1));

    public void PreviousPage() => GoToPage(Math.Max(currentPage - 1, 0));

    protected override void Update()
    {
        int n = Slides.Count;
        if (n == 0 || scrollbar is null) return;
        if (pos.Length != n) pos = PagePositions(n);
        // Real time, like the window's fades: the guide is read while the game is frozen.
        float dt = Time.unscaledDeltaTime;
        if (runIt)
        {
            ToCenter(BandWidth(n), pos);
            time += dt;
            if (time > 1f) runIt = false;
        }
        int page = PageAt(scroll_pos, pos);
        if (pointerHeld()) scroll_pos = scrollbar.value;
        else if (page >= 0) scrollbar.value = Mathf.Lerp(scrollbar.value, pos[page], 0.1f);
        page = PageAt(scroll_pos, pos);

        for (int i = 0; i < n && i < Points.Count; i++)
        {
            var dot = Points[i];
            var target = i == page ? 1.2f : 0.8f;
            var s = dot.transform.localScale;
            dot.transform.localScale = new Vector3(Mathf.Lerp(s.x, target, 0.1f), Mathf.Lerp(s.y, target, 0.1f), 1);
            if (dot.targetGraphic is { } g) g.color = colors[i == page ? 1 : 0];
        }
        if (page >= 0 && page != currentPage)
        {
            Slides[currentPage].ShowPage(false);
            currentPage = page;
        }
        if (page >= 0) UpdateArrowButtons();
        if (firstRun) scrollbar.value = 0;
    }

    /// <summary>A programmatic move: the bar heads for the target page by the frame's share of a second.</summary>
    public void ToCenter(float distance, float[] positions)
    {
        if (StepToPage(scrollbar, scroll_pos, btnNumber, distance, positions) is var target and >= 0) currentPage = target;
    }

    /// <summary>
    /// One frame of a programmatic move, shared by the guides and the score help: while the scroll position lies in a
    /// page's band, the bar heads for the asked page (clamped) by the frame's share of a second. The page headed for,
    /// or −1 when the position lies in no band.
    /// </summary>
    public static int StepToPage(Scrollbar? bar, float scrollPos, int asked, float distance, float[] positions)
    {
        if (bar is null || positions.Length == 0) return -1;
        float half = distance / 2;
        for (int i = 0; i < positions.Length; i++)
        {
            if (scrollPos < positions[i] + half && scrollPos > positions[i] - half)
            {
                int target = Math.Clamp(asked, 0, positions.Length - 1);
                bar.value = Mathf.Lerp(bar.value, positions[target], Mathf.Clamp01(Time.unscaledDeltaTime));
                return target;
            }
        }
        return -1;
    }

    public void CloseTutorial()
    {
        if (Slides.Count > 0) Slides[Math.Clamp(currentPage, 0, Slides.Count - 1)].ShowPage(false);
        currentPage = 0;
        gameObject.SetActive(false);
        firstRun = false;
    }
}

/// <summary>One slide of a guide: its picture, and its animations switched on only while it is the shown page.</summary>
public class HelpGuidePage : MonoBehaviour
{
    public CanvasGroup? cg;
    public Animator? animator;
    public bool isSelected;
    public List<Animator> subAnim = new();
    /// <summary>Draws the slide's picture the first time it is shown, so closed guides cost no drawing.</summary>
    public Func<Sprite>? picture;
    public Image? pictureImage;

    bool collected;

    protected override void Start() => Collect();

    void Collect()
    {
        if (collected) return;
        collected = true;
        animator ??= GetComponent<Animator>();
        subAnim = GetComponentsInChildren<Animator>(true).ToList();
        foreach (var a in subAnim) a.enabled = isSelected;
    }

    public void EnsurePicture()
    {
        if (pictureImage is not null && pictureImage.sprite is null && picture is not null) pictureImage.sprite = picture();
    }

    public void ShowPage(bool show)
    {
        if (show) EnsurePicture();
        if (show == isSelected) return;
        isSelected = show;
        Collect();
        ShowSubAnimation(show);
    }

    public void ShowSubAnimation(bool show)
    {
        foreach (var a in subAnim) a.enabled = show;
    }
}
