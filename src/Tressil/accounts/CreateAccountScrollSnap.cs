using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Pages the registration form: a horizontal scroll view of pages that snaps to the nearest page, with a
/// header naming the current page and an arrow only where there is a page in its direction.
/// </summary>
public class CreateAccountScrollSnap : MonoBehaviour
{
    public Button? NextButton, PrevButton;
    /// <summary>Value 0 shows the first page, 1 the last.</summary>
    public Scrollbar? scrollbar;
    public Text? Header;
    /// <summary>Text keys of the page titles, in page order.</summary>
    public List<string> HeaderText = new();
    public Transform? SlidesParent;
    public List<GameObject> Slides = new();
    public int currentPage;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public bool runIt;
    public float time;
    public int btnNumber;
    public bool firstRun = true;
    public AnimationCurve FadeTransitionCurve = new(new Keyframe(0, 0), new Keyframe(0.4f, 1.1f), new Keyframe(0.5f, 1));

    bool started;

    protected override void Start()
    {
        NextButton?.onClick.AddListener(NextPage);
        PrevButton?.onClick.AddListener(PreviousPage);
        Slides.Clear();
        if (SlidesParent is not null)
            for (int i = 0; i < SlidesParent.childCount; i++) Slides.Add(SlidesParent.GetChild(i).gameObject);
        firstRun = false;
        started = true;
        UpdatePositions();
        GoToPage(0);
    }

    int LastPage => Math.Max(0, Slides.Count - 1);
    float Distance => Slides.Count > 1 ? 1f / (Slides.Count - 1) : 1f;

    void UpdatePositions()
    {
        if (pos.Length != Slides.Count) pos = new float[Slides.Count];
        for (int i = 0; i < pos.Length; i++) pos[i] = Distance * i;
    }

    public void GoToPage(int i)
    {
        currentPage = i;
        StartMove(i);
        UpdateArrowButtons();
    }

    public void NextPage()
    {
        currentPage = Math.Min(currentPage + 1, LastPage);
        UpdateArrowButtons();
        StartMove(currentPage);
    }

    public void PreviousPage()
    {
        currentPage = Math.Max(currentPage - 1, 0);
        UpdateArrowButtons();
        StartMove(currentPage);
    }

    void StartMove(int page)
    {
        UpdatePositions();
        btnNumber = page;
        time = 0;
        runIt = true;
        if (page >= 0 && page < pos.Length) scroll_pos = pos[page];
    }

    public void UpdateArrowButtons()
    {
        if (Header is not null && currentPage >= 0 && currentPage < HeaderText.Count) Header.text = ShellUI.Localize(HeaderText[currentPage]);
        NextButton?.gameObject.SetActive(currentPage < LastPage);
        PrevButton?.gameObject.SetActive(currentPage > 0);
    }

    /// <summary>The page whose band holds the value; -1 on a band edge.</summary>
    int PageAt(float value)
    {
        float d = Distance;
        for (int i = 0; i < pos.Length; i++)
            if (value > pos[i] - d / 2 && value < pos[i] + d / 2) return i;
        return -1;
    }

    protected override void Update()
    {
        if (!started || scrollbar is null || Slides.Count < 2) return;
        UpdatePositions();
        if (runIt)
        {
            time += Time.deltaTime;
            if (PageAt(scroll_pos) == 0)
            {
                scrollbar.value = Mathf.Lerp(scrollbar.value, pos[0], Mathf.Clamp01(Time.deltaTime));
                currentPage = btnNumber;
            }
            if (time > 1f) runIt = false;
        }
        // Only a press on the pages drags them; the press on an arrow must not stop the arrow's move.
        if (Input.GetMouseButton(0) && ((RectTransform)transform).ContainsWorldPoint(Input.mousePosition)) scroll_pos = scrollbar.value;
        else if (PageAt(scroll_pos) is var target and >= 0) scrollbar.value = Mathf.Lerp(scrollbar.value, pos[target], 0.1f);

        if (PageAt(scroll_pos) is var page and >= 0 && page != currentPage)
        {
            currentPage = page;
            UpdateArrowButtons();
        }
    }

    /// <summary>Fades a group along the curve in real time; the group takes input afterwards exactly when faded in.</summary>
    public IEnumerator Fade(float from, float to, CanvasGroup group)
    {
        group.alpha = from;
        float end = FadeTransitionCurve.length > 0 ? FadeTransitionCurve.keys[^1].time : 0;
        for (float t = 0; t < end; t += Time.unscaledDeltaTime)
        {
            group.alpha = from + (to - from) * FadeTransitionCurve.Evaluate(Mathf.Clamp01(t));
            yield return null;
        }
        group.blocksRaycasts = to > 0;
    }
}
