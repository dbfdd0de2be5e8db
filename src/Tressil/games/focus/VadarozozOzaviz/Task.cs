using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// One pooled sub-task of the two-task game: it runs its own timer while the game is in Play, shrinks the slot's
/// timer bar with the time left and reports its outcome to the game, which takes only the first report of a run.
/// </summary>
public abstract class Task : MonoBehaviour
{
    public GameObject? timerBar;
    public bool Running { get; set; }
    public float ElapsedTime { get; set; }
    public BrainTrainingActivity_VadarozozOzaviz? manager;
    public Coroutine? runTaskCoroutine;

    /// <summary>The kind's own routine of the current run; stopped with the timer when the task is placed again.</summary>
    Coroutine? beginTaskCoroutine;
    System.Random? ownRandom;

    /// <summary>The game's seeded source; a task on its own (in a test) keeps one of its own.</summary>
    public System.Random Rng
    {
        get => manager?.random ?? (ownRandom ??= new System.Random());
        set => ownRandom = value;
    }

    /// <summary>Input counts only while the run is undecided and the game is in Play.</summary>
    protected bool Live => Running && manager is not null && manager.IsPlayState();

    protected bool InPlay => manager is not null && manager.IsPlayState();

    /// <summary>Prepares a fresh round; a pooled task first gives back what its last round spawned.</summary>
    public abstract void InitTask(int difficulty);

    /// <summary>
    /// The task takes its answer: its timer runs only from then on, so a show or a stream that outlasts the task
    /// time cannot lose the round before the player could act.
    /// </summary>
    public virtual bool AcceptsInput => true;

    public virtual IEnumerator BeginTask()
    {
        yield return null;
    }

    public void RunTask(int difficulty, float taskTime)
    {
        if (runTaskCoroutine is not null) StopCoroutine(runTaskCoroutine);
        // A stale shuffle or bubble stream must not run on into the new round.
        if (beginTaskCoroutine is not null) StopCoroutine(beginTaskCoroutine);
        runTaskCoroutine = StartCoroutine(Timer(difficulty, taskTime));
    }

    IEnumerator Timer(int difficulty, float taskTime)
    {
        manager = BrainTrainingActivity.instance as BrainTrainingActivity_VadarozozOzaviz ?? manager;
        Running = true;
        InitTask(difficulty);
        gameObject.SetActive(true);
        beginTaskCoroutine = StartCoroutine(BeginTask());
        ElapsedTime = 0;
        // A routine note, not a failure: the window's console shows failures only.
        Debug.Log("Elapsed Time: " + ElapsedTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
        while (Running)
        {
            if (InPlay)
            {
                SetBarScale(taskTime > 0 ? (taskTime - ElapsedTime) / taskTime : 0);
                if (taskTime - ElapsedTime < 0)
                {
                    manager!.OnTaskTimeout(this);
                    yield break;
                }
                if (AcceptsInput) ElapsedTime += Time.deltaTime;
            }
            yield return null;
        }
    }

    /// <summary>Binds the button that holds this label; a pooled copy binds its own buttons when it first wakes.</summary>
    protected static void Bind(Text? label, Action click)
    {
        if (label?.GetComponentInParent<Button>() is { } button) button.onClick.AddListener(click);
    }

    protected void SetBarScale(float x)
    {
        if (timerBar is not null) timerBar.transform.localScale = new Vector3(Math.Max(0, x), 1, 1);
    }

    protected void Success() => manager?.OnTaskSuccess(this);
    protected void Fail() => manager?.OnTaskFail(this);
    protected void Timeout() => manager?.OnTaskTimeout(this);

    protected static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);

    /// <summary>Gives every spawned object of the last round back to its pool.</summary>
    protected void StoreAll(List<GameObject> objects)
    {
        var pool = ObjectPoolHandler.Of(this);
        foreach (var o in objects)
            if (o != null) pool?.Store(o);
        objects.Clear();
    }

    protected GameObject? SpawnFrom(ObjectPoolHandler.PoolType pool, Transform parent) => ObjectPoolHandler.Of(this)?.Spawn(pool, parent);

    /// <summary>The current language's font on a text that shows a looked-up word.</summary>
    protected static void UseLocalizedFont(Text? text)
    {
        if (text is not null && TextManager.instance?.GetLocalizedFont() is { } font && text.font != font) text.font = font;
    }

    protected static string Localized(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    /// <summary>Three distinct indices below <paramref name="count"/>, each redrawn until it differs from those before.</summary>
    public static int[] ThreeDifferent(System.Random r, int count)
    {
        int a = r.Next(count), b, c;
        do b = r.Next(count); while (b == a);
        do c = r.Next(count); while (c == a || c == b);
        return new[] { a, b, c };
    }

    /// <summary>The three button values: the right one at <paramref name="answer"/>, the two others left to right.</summary>
    public static T[] Place<T>(int answer, T right, T first, T second) => answer switch
    {
        0 => new[] { right, first, second },
        1 => new[] { first, right, second },
        _ => new[] { first, second, right },
    };
}

/// <summary>A shape item: its value, the outline that carries its button and the fill drawn inside.</summary>
public sealed class ShapedButton : MonoBehaviour
{
    public int Value;
    public Image? Mask;
    public Image? Image;
}

/// <summary>The grid cell of one maze tile, and its three pointer triggers handed to the maze.</summary>
public sealed class MazeTile : MonoBehaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    public int X, Y;
    public Maze_Task? maze;

    public void OnPointerDown(PointerEventData e) => maze?.OnImagePointerDown(this);
    public void OnPointerEnter(PointerEventData e) => maze?.OnImagePointerEnter(this);
    public void OnPointerUp(PointerEventData e) => maze?.OnImagePointerUp();
}
