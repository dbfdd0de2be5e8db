/*
 * Carries one bubble between its slot, the drag layer and a tray, and runs the ink blot that can
 * cover it. BubbleSetUp fills it for a round; pointer events then run BeginDrag, DragBy and
 * EndDrag, with Dragging as the gate, so a refused start leaves the later calls without effect.
 * The parent tells EndDrag the outcome: a bubble still on tempParent was taken by nothing and goes
 * home.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.TidyTheSea;

/// <summary>A bubble of sea critters the child drags from its slot into a tray, or from tray to tray.</summary>
public sealed class BubbleDragBehaviour : MonoBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>How long an ink blot takes to spread or to clear, whatever it is held for.</summary>
    public const float InkFadeSeconds = 0.5f;

    public SEA_CRITTERS critterType;
    public int ansCount;
    public BubbleObjectCluster? currentCluster;
    public List<BubbleObjectCluster> clusterList = new();
    public CanvasGroup? outlineCG;
    public CanvasGroup? canvasGroup;
    public CanvasGroup? InkCnvasGroup;
    public Transform? originalParent;
    public Transform? tempParent;
    public RectTransform? myRect;
    public bool IsInk;
    public bool IsSet;
    public Vector2 lastMousePosition;
    public Transform? lastParent;

    /// <summary>A drag of this bubble is under way (one the game accepted).</summary>
    public bool Dragging { get; private set; }

    public MG_TidyTheSea? Game => MG_TidyTheSea.instance;

    public void BubbleSetUp(int count, SEA_CRITTERS kind, bool move, System.Random random)
    {
        critterType = kind;
        ansCount = count;
        // Hides every kind first, since the last round may have shown another one. A kind with no
        // cluster leaves currentCluster null and the bubble empty.
        foreach (var cluster in clusterList) cluster.HideAll();
        currentCluster = clusterList.FirstOrDefault(c => c.ClusterType == kind);
        currentCluster?.Show(count, move, random);
    }

    /// <summary>
    /// With no game instance the pattern fails and the answer is false. Only BeginDrag asks, so a
    /// drag already accepted goes on even if this turns false meanwhile.
    /// </summary>
    bool CanDrag => Game is { introSequenceDone: true, FeedBackVisible: false } game && !game.timerEnd
        && game.MiniGameHandler?.currentState == GAME_STATE.GAME;

    void IBeginDragHandler.OnBeginDrag(PointerEventData e) => BeginDrag(e.position);
    void IDragHandler.OnDrag(PointerEventData e) => DragBy(e.delta);
    void IEndDragHandler.OnEndDrag(PointerEventData e) => EndDrag();

    public void BeginDrag(Vector2 pointer)
    {
        if (!CanDrag) return;
        Dragging = true;
        if (outlineCG is not null) outlineCG.alpha = 1;
        // Lets pointer rays pass through the bubble to the tray beneath; EndDrag and ResetBubble
        // turn blocking on again, or it could not be grabbed any more.
        if (canvasGroup is not null) canvasGroup.blocksRaycasts = false;
        lastMousePosition = pointer;
        lastParent = transform.parent;
        // Keeps the world position, so the bubble does not jump; lastParent must be stored before
        // this.
        if (tempParent is not null) transform.SetParent(tempParent, true);
    }

    public void DragBy(Vector2 delta)
    {
        if (!Dragging) return;
        // The book's canvas draws in screen units, so the pointer's movement is the bubble's.
        transform.position += new Vector3(delta.x, delta.y, 0);
        lastMousePosition += delta;
    }

    public void EndDrag()
    {
        if (!Dragging) return;
        Dragging = false;
        if (canvasGroup is not null) canvasGroup.blocksRaycasts = true;
        if (ReferenceEquals(transform.parent, tempParent))
        {
            var handler = Game?.trayHandler;
            // The tray it came from is released only if it still holds this bubble; otherwise the
            // handler looks for the tray that does.
            if (lastParent is not null && lastParent.GetComponent<TrayBehaviour>() is { } tray && ReferenceEquals(tray.CurrentBubble, this)) tray.LetGo();
            else handler?.TrayHolding(this)?.LetGo();
            TransferBubbleToHome();
            return;
        }
        Centre();
        Sound("BubblePop");
    }

    public void TransferBubbleToHome()
    {
        if (originalParent is not null) transform.SetParent(originalParent, false);
        Centre();
        if (outlineCG is not null) outlineCG.alpha = 0;
        IsSet = false;
    }

    /// <summary>
    /// Moves this bubble to where the other one's drag began: into that tray if the other was
    /// lifted from a tray, into that slot if from a slot.
    /// </summary>
    public void Swap(BubbleDragBehaviour other)
    {
        if (other.lastParent is not null) transform.SetParent(other.lastParent, false);
        Centre();
        if (outlineCG is not null) outlineCG.alpha = 0;
        IsSet = false;
    }

    void Centre()
    {
        if (myRect is not null) myRect.anchoredPosition = Vector2.zero;
    }

    /// <summary>The ink's next opacity on its way to <paramref name="target"/>, <paramref name="t"/> seconds into the fade.</summary>
    public static float InkStep(float alpha, float target, float t) => alpha + (target - alpha) * Math.Clamp(t / InkFadeSeconds, 0, 1);

    /// <summary>Spreads the ink over the bubble, holds it <paramref name="hold"/> seconds, then clears it.</summary>
    public IEnumerator InkRoutine(float hold, MG_TidyTheSea game)
    {
        var ink = InkCnvasGroup;
        if (ink is not null) ink.gameObject.SetActive(true);
        yield return Fade(ink, 1);
        yield return new WaitForSeconds(hold);
        yield return Fade(ink, 0);
        if (ink is not null) ink.gameObject.SetActive(false);
        IsInk = false;
        game.InkCleared();
    }

    static IEnumerator Fade(CanvasGroup? ink, float target)
    {
        float t = 0;
        while (true)
        {
            t += Time.deltaTime;
            // Each step starts from the current alpha, so the fade eases instead of running
            // evenly: with frames of 0.1 s towards 1 it goes 0.2, 0.52, 0.81, 0.96, 1. The clamp
            // makes the last step land on the target.
            if (ink is not null) ink.alpha = InkStep(ink.alpha, target, t);
            if (t >= InkFadeSeconds) yield break;
            yield return null;
        }
    }

    public void ShowInkBubble(float hold)
    {
        if (Game is not { } game || IsInk) return;
        IsInk = true;
        StartCoroutine(InkRoutine(hold, game));
    }

    public void ResetBubble()
    {
        // Stops a running fade first, so it cannot write alpha again or call InkCleared after the
        // reset.
        StopAllCoroutines();
        IsInk = false;
        Dragging = false;
        IsSet = false;
        if (originalParent is not null) transform.SetParent(originalParent, false);
        Centre();
        if (outlineCG is not null) outlineCG.alpha = 0;
        if (InkCnvasGroup is not null)
        {
            InkCnvasGroup.alpha = 0;
            InkCnvasGroup.gameObject.SetActive(false);
        }
        if (canvasGroup is not null) canvasGroup.blocksRaycasts = true;
        foreach (var cluster in clusterList) cluster.HideAll();
    }

    static void Sound(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
