using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.WordSeach;

/// <summary>
/// The drag over the grid: letters join while the finger passes them in the row or column where it began, a
/// highlight line follows, and on release (or on leaving the grid) the word from the first to the last letter is
/// checked: found, it stays marked and is crossed off the list; not found, the round is lost.
/// </summary>
public sealed class WordBoxManager : MonoBehaviour
{
    public const float FeedbackSeconds = 0.4f;

    public readonly List<LetterBehaviour> letters = new();
    public string currentWord = "";
    WordGrid? wordGrid;
    public int score;
    public readonly List<WordGroupBehaviour> currentChecklist = new();
    public readonly List<LetterBehaviour> currentSelection = new();
    public List<HighlightLine> highLights = new();
    /// <summary>One colour a found word's line, in turn, so that words that cross stay apart.</summary>
    public List<Color> CorrectColor = new() { new Color(0.45f, 0.8f, 0.35f, 0.6f) };
    public Color WrongColor = new(0.92f, 0.3f, 0.32f, 0.65f), SelectingColor = new(1f, 0.82f, 0.25f, 0.6f);
    public int curHighlightIndex;
    public MG_WordSearch? minigameHandler;
    public Coroutine? CheckRoutine;
    public bool roundIsOver;

    /// <summary>The letter the current highlight line starts on; none before a drag.</summary>
    public LetterBehaviour? lineStart;

    /// <summary>The edges around the grid: reaching one ends the drag.</summary>
    public List<RectTransform> bounds = new();

    bool? multiTouchBefore;

    public string CurrentWord => currentWord;
    public WordGrid? WordGrid { get => wordGrid; set => wordGrid = value; }
    public int Score => score;

    public HighlightLine? CurrentLine => curHighlightIndex < highLights.Count ? highLights[curHighlightIndex] : null;

    public Color CorrectColorOf(int index) => CorrectColor.Count == 0 ? Color.green : CorrectColor[index % CorrectColor.Count];

    // ---- multi-touch: one finger draws a selection ----

    public void DisableMultiTouch()
    {
        multiTouchBefore ??= Input.multiTouchEnabled;
        Input.multiTouchEnabled = false;
    }

    public void RestoreMultiTouch()
    {
        if (multiTouchBefore is not { } before) return;
        Input.multiTouchEnabled = before;
        multiTouchBefore = null;
    }

    // The book may end mid-round, or the scene go, without the round's end.
    protected override void OnDisable() => RestoreMultiTouch();

    protected override void Start()
    {
        CheckRoutine = null;
        roundIsOver = false;
    }

    bool Listening => minigameHandler is { introSequenceDone: true, FeedBackVisible: false } game
        && game.MiniGameHandler?.currentState == GAME_STATE.GAME
        && BrainTrainingActivity.instance?.IsInGame() == true
        && !roundIsOver && CheckRoutine is null;

    protected override void Update()
    {
        if (!Listening) return;
        if (Input.GetMouseButton(0)) Point(new Vector2(Input.mousePosition.x, Input.mousePosition.y));
        if (Input.GetMouseButtonUp(0)) EndHighlightRoutine();
    }

    /// <summary>The pointer held at a screen point: an edge ends the drag, a new letter is offered.</summary>
    public void Point(Vector2 screen)
    {
        var hit = UITraversal.Raycast(screen).gameObject;
        if (hit is null) return;
        if (hit.name == "Bounds")
        {
            EndHighlightRoutine();
            return;
        }
        if (hit.GetComponent<LetterBehaviour>() is not { } letter || currentSelection.Contains(letter)) return;
        letter.AddThisLetter();
        if (currentSelection.Count <= 1) StartLine(letter);
    }

    void StartLine(LetterBehaviour letter)
    {
        lineStart = letter;
        if (CurrentLine is not { } line) return;
        line.SetColor(SelectingColor);
        line.SetEnds(letter.transform.position, letter.transform.position);
        line.gameObject.SetActive(true);
    }

    public bool InLineWithStart(LetterBehaviour letter) =>
        lineStart is { } start && (start.Coordinate.x == letter.Coordinate.x || start.Coordinate.y == letter.Coordinate.y);

    /// <summary>The letter joins the selection and the line reaches it.</summary>
    public void Take(LetterBehaviour letter)
    {
        CurrentLine?.SetEnd(letter.transform.position);
        currentSelection.Add(letter);
        currentWord += letter.Letter;
    }

    // ---- judging a selection ----

    public void EndHighlightRoutine()
    {
        if (CheckRoutine is not null || roundIsOver || minigameHandler is { FeedBackVisible: true } || currentSelection.Count == 0) return;
        CheckSelection();
    }

    public void CheckSelection()
    {
        var read = ReadSelection();
        foreach (var letter in read) letter.Pulse();
        currentWord = string.Concat(read.Select(l => l.Letter));
        bool found = wordGrid?.HasWord(currentWord) ?? false;
        CheckRoutine = StartCoroutine(Feedback(found));
    }

    /// <summary>
    /// The letters from the first selected to the last: down the first letter's column when their rows differ,
    /// else along its row to the right. Upward or leftward reads nothing.
    /// </summary>
    public List<LetterBehaviour> ReadSelection()
    {
        var read = new List<LetterBehaviour>();
        if (currentSelection.Count == 0) return read;
        var first = currentSelection[0].Coordinate;
        var last = currentSelection[^1].Coordinate;
        LetterBehaviour? At(float row, float col) => letters.FirstOrDefault(l => l.Coordinate.x == row && l.Coordinate.y == col);
        if (first.x != last.x)
        {
            for (float r = first.x; r <= last.x; r++)
                if (At(r, first.y) is { } l) read.Add(l);
        }
        else
        {
            for (float c = first.y; c <= last.y; c++)
                if (At(first.x, c) is { } l) read.Add(l);
        }
        return read;
    }

    IEnumerator Feedback(bool found)
    {
        var line = CurrentLine;
        if (found)
        {
            AudioManager.instance?.PlayAudioClip("Correct");
            score++;
            var colour = CorrectColorOf(curHighlightIndex);
            foreach (var entry in currentChecklist.Where(e => e.TextComponent?.text == currentWord)) entry.CrossOff(ArtStroke(colour));
            line?.SetColor(colour);
            curHighlightIndex++;
            UnselectAll();
            if (minigameHandler is not null) minigameHandler.PlayerWrongAnswer = false;
            yield return new WaitForSeconds(FeedbackSeconds);
            CheckRoutine = null;
            yield break;
        }
        AudioManager.instance?.PlayAudioClip("BubbleWrong");
        line?.SetColor(WrongColor);
        foreach (var letter in currentSelection) letter.Shake();
        if (minigameHandler is not null) minigameHandler.PlayerWrongAnswer = true;
        yield return new WaitForSeconds(FeedbackSeconds);
        line?.ResetLine(SelectingColor);
        UnselectAll();
        roundIsOver = true;
        currentWord = "";
        CheckRoutine = null;
    }

    // The list's pencil stroke: the line's colour, opaque.
    static Color ArtStroke(Color c) => new(c.r * 0.85f, c.g * 0.85f, c.b * 0.85f, 1f);

    void UnselectAll()
    {
        foreach (var letter in currentSelection) letter.Unselect();
        currentSelection.Clear();
        currentWord = "";
        lineStart = null;
    }

    /// <summary>The edges sit just outside the grid's cells; the lines are as thick as a tile.</summary>
    public void FitToGrid(Vector2 cells, float tile)
    {
        foreach (var line in highLights) line.thickness = tile * 0.86f;
        const float edge = 70;
        var at = new[]
        {
            (new Vector2(0, cells.y / 2 + edge / 2), new Vector2(cells.x + 2 * edge, edge)),
            (new Vector2(0, -cells.y / 2 - edge / 2), new Vector2(cells.x + 2 * edge, edge)),
            (new Vector2(-cells.x / 2 - edge / 2, 0), new Vector2(edge, cells.y)),
            (new Vector2(cells.x / 2 + edge / 2, 0), new Vector2(edge, cells.y)),
        };
        for (int i = 0; i < bounds.Count && i < at.Length; i++) (bounds[i].anchoredPosition, bounds[i].sizeDelta) = at[i];
    }

    public void ResetWordManager()
    {
        StopAllCoroutines();
        curHighlightIndex = 0;
        foreach (var entry in currentChecklist) entry.Clear();
        currentChecklist.Clear();
        foreach (var letter in letters) letter.Unselect();
        letters.Clear();
        currentSelection.Clear();
        foreach (var line in highLights) line.ResetLine(SelectingColor);
        score = 0;
        roundIsOver = false;
        currentWord = "";
        lineStart = null;
        wordGrid = null;
        CheckRoutine = null;
    }
}

/// <summary>
/// A highlight over a straight run of letters: a rounded band from one end to the other, as thick as a letter tile.
/// Ends are given in world space and kept in the band's parent space.
/// </summary>
public sealed class HighlightLine : MonoBehaviour
{
    public float thickness = 80;
    public Vector2 start, end;
    Image? band;

    Image? Band => band ??= GetComponent<Image>();

    public void SetColor(Color c)
    {
        if (Band is not null) Band.color = c;
    }

    public Color Colour => Band?.color ?? Color.clear;

    public void SetEnds(Vector3 worldA, Vector3 worldB)
    {
        start = Local(worldA);
        end = Local(worldB);
        Redraw();
    }

    public void SetEnd(Vector3 world)
    {
        end = Local(world);
        Redraw();
    }

    public void ResetLine(Color c)
    {
        start = end = Vector2.zero;
        SetColor(c);
        Redraw();
        gameObject.SetActive(false);
    }

    Vector2 Local(Vector3 world)
    {
        var p = transform.parent is { } parent ? parent.InverseTransformPoint(world) : world;
        return new Vector2(p.x, p.y);
    }

    void Redraw()
    {
        if (transform is not RectTransform rt) return;
        rt.anchoredPosition = (start + end) / 2;
        rt.sizeDelta = new Vector2(Math.Abs(end.x - start.x) + thickness, Math.Abs(end.y - start.y) + thickness);
    }
}
