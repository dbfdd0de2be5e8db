/*
 * Runs one round of a shell game as chained coroutines. The base Timer calls InitTask to reset the
 * shells, then starts BeginTask, which lowers them, hides the ball, makes the swaps and finally
 * sets Done, opening both the taps and the countdown. Answer holds the slot of the ball and
 * follows each swap. A tap goes from OnShellClick to RaiseShell, which lifts shells before it
 * reports the outcome.
 */
using System.Collections;
using Engine;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// The shell game: the ball is shown under the middle shell, the shells come down and trade places a number of
/// times, and the player taps the shell that hides the ball.
/// </summary>
public sealed class Shell_Task : Task
{
    public const int MIN_ROTATIONS = 1, MAX_ROTATIONS = 6;
    public const float SHELL_SPACING = 175, SHELL_UP_HEIGHT = 100, SHELL_DOWN_HEIGHT = -50, BALL_HEIGHT = -70;
    public const float LOWER_WAIT = 1.0f, LOWER_TIME = 0.5f, SHUFFLE_WAIT = 0.5f, SHUFFLE_SPEED = 1.0f, SHUFFLE_INTERVAL = 0.5f;
    const float Lift = SHELL_UP_HEIGHT - SHELL_DOWN_HEIGHT;

    public RectTransform?[] Shells = new RectTransform?[3];
    public RectTransform? Ball;
    public float ShuffleSpeed;
    public int Rotations;
    public int Answer;
    public bool Done;
    public bool Answered;

    /// <summary>The shuffle has ended.</summary>
    public override bool AcceptsInput => Done;

    /// <summary>
    /// Grows by one for every two levels: 0 gives 1, 5 gives 3, 11 gives 6, and 12 upwards stays at
    /// 6.
    /// </summary>
    public static int RotationsFor(int d) => d < 12 ? d / 2 + 1 : MAX_ROTATIONS;
    /// <summary>
    /// The seconds one swap lasts, so a smaller value is faster: 1 at difficulty 0, 0.5 at 15.
    /// </summary>
    public static float ShuffleSpeedFor(int d) => 1f - d / 30f;
    public static float X(float position) => (position - 1) * SHELL_SPACING;

    /// <summary>Where the shells of positions L and R stand at angle θ of a swap: L's on the upper arc, R's on the lower.</summary>
    public static (Vector2 left, Vector2 right) SwapPositions(int l, int r, float theta)
    {
        // At θ = 0 shell L already stands in R's slot and at π it is back in its own: for 0 and 2,
        // X goes from 175 to -175. Shells[i] thus ends a swap at slot i, so a tapped index can be
        // compared with Answer.
        float mid = (l + r) / 2f, half = (r - l) / 2f;
        float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
        return (new Vector2(X(mid + half * cos), SHELL_DOWN_HEIGHT + Lift * sin),
                new Vector2(X(mid - half * cos), SHELL_DOWN_HEIGHT - Lift * sin));
    }

    /// <summary>The ball's position after a swap of L and R.</summary>
    public static int AfterSwap(int answer, int l, int r) => answer == l ? r : answer == r ? l : answer;

    public override void InitTask(int difficulty)
    {
        Rotations = RotationsFor(difficulty);
        ShuffleSpeed = ShuffleSpeedFor(difficulty);
        for (int i = 0; i < 3; i++) Put(i, SHELL_UP_HEIGHT);
        if (Ball is not null)
        {
            Ball.anchoredPosition = new Vector2(0, BALL_HEIGHT);
            Ball.gameObject.SetActive(true);
        }
        Done = Answered = false;
        Answer = 1;
    }

    void Put(int i, float height)
    {
        if (Shells[i] is { } s) s.anchoredPosition = new Vector2(X(i), height);
    }

    public override IEnumerator BeginTask()
    {
        yield return new WaitForSeconds(LOWER_WAIT);
        yield return StartCoroutine(LowerShell());
        // The ball does not travel with the shells, so it is hidden here and placed at slot Answer
        // after the last swap.
        Ball?.gameObject.SetActive(false);
        yield return new WaitForSeconds(SHUFFLE_WAIT);
        for (int i = 0; i < Rotations; i++)
        {
            yield return StartCoroutine(Shuffle());
            yield return new WaitForSeconds(SHUFFLE_INTERVAL);
        }
        if (Running && Ball is not null)
        {
            Ball.anchoredPosition = new Vector2(X(Answer), BALL_HEIGHT);
            Ball.gameObject.SetActive(true);
        }
        Done = true;
    }

    IEnumerator LowerShell()
    {
        float t = 0;
        while (t <= LOWER_TIME)
        {
            // The factor 2 is 1 / LOWER_TIME, so the two must change together: t = 0 gives 100,
            // 0.25 gives 25, 0.5 gives -50.
            for (int i = 0; i < 3; i++) Put(i, (1 - 2 * t) * Lift + SHELL_DOWN_HEIGHT);
            yield return null;
            t += Time.deltaTime;
        }
        for (int i = 0; i < 3; i++) Put(i, SHELL_DOWN_HEIGHT);
    }

    IEnumerator Shuffle()
    {
        float t = 0;
        int a = Rng.Next(3), b;
        do b = Rng.Next(3); while (b == a);
        int l = Math.Min(a, b), r = Math.Max(a, b);
        while (Running)
        {
            // Outside Play t stands still, so the swap freezes mid-arc and resumes from there.
            if (InPlay)
            {
                if (t > ShuffleSpeed) break;
                var (pl, pr) = SwapPositions(l, r, MathF.PI * t / ShuffleSpeed);
                if (Shells[l] is { } sl) sl.anchoredPosition = pl;
                if (Shells[r] is { } sr) sr.anchoredPosition = pr;
                t += Time.deltaTime;
            }
            yield return null;
        }
        if (Running)
        {
            Put(l, SHELL_DOWN_HEIGHT);
            Put(r, SHELL_DOWN_HEIGHT);
        }
        Answer = AfterSwap(Answer, l, r);
    }

    protected override void Awake()
    {
        for (int i = 0; i < 3; i++)
        {
            // The lambda needs its own copy: the loop shares one i, which is 3 by the time a tap
            // comes.
            int index = i;
            if (Shells[i]?.GetComponent<Engine.UI.Button>() is { } button) button.onClick.AddListener(() => OnShellClick(index));
        }
    }

    public void OnShellClick(int index)
    {
        // Answered blocks a second tap while the shells are still rising, before the outcome is
        // reported.
        if (!Done || Answered || !Live) return;
        Play("Whoosh");
        StartCoroutine(RaiseShell(index));
        Answered = true;
    }

    IEnumerator RaiseShell(int index)
    {
        yield return StartCoroutine(Raise(index));
        if (index == Answer)
        {
            Success();
            yield break;
        }
        // After a wrong pick the ball's shell rises too, so the player sees the answer before the
        // round fails.
        yield return StartCoroutine(Raise(Answer));
        Fail();
    }

    IEnumerator Raise(int index)
    {
        float t = 0;
        while (t <= LOWER_TIME)
        {
            Put(index, 2 * t * Lift + SHELL_DOWN_HEIGHT);
            yield return null;
            t += Time.deltaTime;
        }
        Put(index, SHELL_UP_HEIGHT);
    }
}
