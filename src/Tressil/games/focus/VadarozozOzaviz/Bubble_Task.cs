/*
 * Runs a round of rising bubbles. InitTask sets the layout and the bubble count, which the
 * coroutines of BeginTask then use: one spawns bubbles at random intervals, the other moves them
 * each frame through Rise. Clicks arrive at OnClickBubble, which takes the bubble off the shared
 * Bubbles list. The round is won there or lost in Rise.
 */
using System.Collections;
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// Three to eight bubbles rise through the panel one after another; every one must be popped before any reaches
/// the top. A bubble escaping before any pop counts as a time-out, after one as a failure.
/// </summary>
public sealed class Bubble_Task : Task
{
    public const int MIN_BUBBLES = 3, MAX_BUBBLES = 8;
    public const float MIN_INTERVAL = 1.0f, MAX_INTERVAL = 2.0f, MIN_SIZE = 0.1f, MAX_SIZE = 0.25f, FLOAT_SPEED = 0.25f;

    /// <summary>
    /// NumBubbles counts the bubbles still to be spawned, not those on screen; NumBubblesStart
    /// keeps the round's total.
    /// </summary>
    public int NumBubbles, NumBubblesStart, poppedBubbles;
    public readonly List<GameObject> Bubbles = new();
    public float CurrentWidth, CurrentHeight;
    /// <summary>Where the bubbles rise: the panel's bottom edge is their height 0.</summary>
    public RectTransform? Area;

    /// <summary>The last bubble is out.</summary>
    public override bool AcceptsInput => NumBubbles == 0;

    /// <summary>
    /// Integer division adds a bubble every second level: 0 gives 3, 5 gives 5, and 11 already
    /// gives 8, so the cap joins without a jump.
    /// </summary>
    public static int BubblesFor(int d) => d > 11 ? MAX_BUBBLES : d / 2 + 3;

    float PanelHeight => ((RectTransform)transform).rect.height;

    public void UpdateLayout()
    {
        var panel = transform.parent as RectTransform ?? (RectTransform)transform;
        CurrentWidth = 0.9f * panel.rect.width;
        CurrentHeight = 0.9f * panel.rect.height;
    }

    public override void InitTask(int difficulty)
    {
        UpdateLayout();
        StoreAll(Bubbles);
        poppedBubbles = 0;
        NumBubbles = NumBubblesStart = BubblesFor(difficulty);
    }

    public override IEnumerator BeginTask()
    {
        timerBar?.SetActive(false);
        StartCoroutine(SpawnBubbles());
        while (Running)
        {
            if (InPlay) Rise(Time.deltaTime);
            yield return null;
        }
        SetBarScale(0);
        timerBar?.SetActive(true);
    }

    /// <summary>Moves every bubble up by its share of the panel; the first to reach the top decides the round.</summary>
    public void Rise(float dt)
    {
        float h = PanelHeight;
        // The loop runs over a copy, so the list may change while a round is being decided.
        foreach (var bubble in Bubbles.ToArray())
        {
            var rt = (RectTransform)bubble.transform;
            // The speed is a share of the panel height per second, so a full rise takes about 4
            // seconds on any screen size.
            float y = rt.anchoredPosition.y + h * dt * FLOAT_SPEED;
            float visual = rt.childCount > 0 ? ((RectTransform)rt.GetChild(0)).sizeDelta.y : rt.sizeDelta.y;
            if (y - (rt.sizeDelta.y - visual) / 2 >= h)
            {
                if (poppedBubbles > 0) Fail();
                else Timeout();
            }
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, y);
        }
    }

    IEnumerator SpawnBubbles()
    {
        var r = Rng;
        while (NumBubbles > 0)
        {
            yield return new WaitForSeconds(MIN_INTERVAL + (float)r.NextDouble() * (MAX_INTERVAL - MIN_INTERVAL));
            // The count falls before the spawn, so it is already 0 when the last bubble appears.
            NumBubbles--;
            if (!Running) yield break;
            Spawn(r);
        }
    }

    public GameObject? Spawn(System.Random r)
    {
        var go = SpawnFrom(PoolType.PoolObject12, Area ?? transform);
        if (go is null) return null;
        if (go.GetComponent<Button>() is { } button)
        {
            // Pooled objects are reused, so a listener from an earlier use has to go or one click
            // would run several handlers.
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnClickBubble(go));
        }
        go.transform.localScale = Vector3.one;
        float m = Math.Min(CurrentWidth, CurrentHeight);
        float s = MIN_SIZE + (float)r.NextDouble() * (MAX_SIZE - MIN_SIZE);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = new Vector2(s * m, s * m);
        if (rt.childCount > 0) ((RectTransform)rt.GetChild(0)).sizeDelta = new Vector2(s * m, s * m);
        // The widest bubble is m / 4 across, so a centre kept m / 4 from the edges leaves it at
        // least m / 8 inside. A width of 800 and height of 600 give m = 600 and x from -250 to
        // 250.
        float lo = m / 4 - CurrentWidth / 2, hi = CurrentWidth / 2 - m / 4;
        rt.anchoredPosition = new Vector2(lo + (float)r.NextDouble() * (hi - lo), 0);
        go.SetActive(true);
        Bubbles.Add(go);
        return go;
    }

    public void OnClickBubble(GameObject bubble)
    {
        if (!Live || !Bubbles.Contains(bubble)) return;
        Play("Select2");
        poppedBubbles++;
        Bubbles.Remove(bubble);
        ObjectPoolHandler.Of(this)?.Store(bubble);
        // An empty list alone does not win, because more bubbles may still be waiting to spawn.
        if (NumBubbles == 0 && Bubbles.Count == 0) Success();
    }
}
