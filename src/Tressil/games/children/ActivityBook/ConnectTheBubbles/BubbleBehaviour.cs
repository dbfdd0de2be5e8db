using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>
/// A bubble on a drawing's outline: tapped or dragged over in number order it pops and reveals the piece that
/// leads into it. Out of turn it only plays a warning.
/// </summary>
public sealed class BubbleBehaviour : MonoBehaviour, IPointerEnterHandler, IPointerDownHandler, IDragHandler
{
    Transform? bubblesTransform;
    public bool isBigBubble;
    public Transform? arrow;
    int bubbleID;
    public Image? bubbleSprite;

    /// <summary>What takes the pointer (the bubble's collider).</summary>
    public Image? hitArea;

    public Text? numberText;
    BubbleManager? bubbleManager;
    DrawingMaskObject? fill;
    bool popped;

    public Transform? BubblesTransform => bubblesTransform;
    public int BubbleID { get => bubbleID; set => bubbleID = value; }
    public BubbleManager? BubbleManager { get => bubbleManager; set => bubbleManager = value; }
    public DrawingMaskObject? Fill { get => fill; set => fill = value; }
    public bool Popped { get => popped; set => popped = value; }

    public void SetManager(BubbleManager? manager)
    {
        bubbleManager = manager;
        bubblesTransform = transform;
        // A pooled copy's references can still name the template's parts; take its own.
        hitArea = GetComponent<Image>();
        if (transform.childCount > 0) bubbleSprite = transform.GetChild(0).GetComponent<Image>();
        numberText = GetComponentInChildren<Text>(true);
        if (isBigBubble) arrow = FindChild("Arrow");
    }

    Transform? FindChild(string name)
    {
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).name == name) return transform.GetChild(i);
        return null;
    }

    public void SetSpriteVisible(bool on)
    {
        if (bubbleSprite is not null) bubbleSprite.gameObject.SetActive(on);
        if (numberText is not null) numberText.gameObject.SetActive(on && !isBigBubble);
        if (arrow is not null) arrow.gameObject.SetActive(on && isBigBubble);
    }

    public void SetCollider(bool on)
    {
        if (hitArea is not null) hitArea.raycastTarget = on;
    }

    /// <summary>How far the arrow's head sits from the start bubble's centre, and its half size, in the drawing's units.</summary>
    public const float ArrowReach = 96, ArrowHalfLength = 36, ArrowHalfWidth = 18;
    /// <summary>The least room between the arrow's head and another bubble.</summary>
    const float ArrowClearance = 4;

    /// <summary>
    /// Turns the start bubble's arrow toward <paramref name="next"/>, its head in front of the start bubble. Where
    /// one of <paramref name="others"/> would cover the head there (two points close together), the head moves
    /// behind the start bubble, or else beside it on the outside of the drawing, still pointing the way.
    /// </summary>
    public void PointToNext(BubbleBehaviour next, IReadOnlyList<BubbleBehaviour> others)
    {
        if (!isBigBubble || arrow is null) return;
        Vector2 here = Local(this), way = Local(next) - here;
        if (way.sqrMagnitude < 1e-6f) return;
        way = way.normalized;
        arrow.localRotation = Quaternion.Euler(0, 0, MathF.Atan2(way.y, way.x) * 180 / MathF.PI);
        if (arrow.Find("Head") is not RectTransform head) return;
        // The drawing's centre is its frame's: the outside is the side of the way away from it.
        float side = Cross(-here, way) > 0 ? ArrowReach : -ArrowReach;
        var places = new[] { new Vector2(ArrowReach, 0), new Vector2(-ArrowReach, 0), new Vector2(0, side) };
        head.anchoredPosition = places.FirstOrDefault(p => Clear(here, way, p, others), places[0]);
    }

    /// <summary>Whether the head at <paramref name="at"/> (along the way, then across it to the right) keeps clear of every other bubble.</summary>
    static bool Clear(Vector2 from, Vector2 way, Vector2 at, IReadOnlyList<BubbleBehaviour> others)
    {
        foreach (var other in others)
        {
            var c = Local(other) - from;
            float along = MathF.Abs(Vector2.Dot(c, way) - at.x) - ArrowHalfLength;
            float across = MathF.Abs(-Cross(c, way) - at.y) - ArrowHalfWidth;
            float dx = MathF.Max(0, along), dy = MathF.Max(0, across);
            float reach = ((RectTransform)other.transform).rect.width / 2 + ArrowClearance;
            if (dx * dx + dy * dy < reach * reach) return false;
        }
        return true;
    }

    static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

    static Vector2 Local(BubbleBehaviour b) => ((RectTransform)b.transform).anchoredPosition;

    public void Pop()
    {
        var manager = bubbleManager;
        Sound("BubblePop");
        SetSpriteVisible(false);
        if (isBigBubble) manager?.minigameManager?.SetT1();
        popped = true;
        manager?.SetCurrentBubble(this);
        if (manager is null) return;
        if (manager.IsMax())
        {
            manager.Previousbubble?.Fill?.ShowLine();
            manager.ActiveBubbleSet.Bubbles[0].Fill?.ShowLine();
            fill?.ShowLine();
            manager.drawingComplete = true;
        }
        else if (!isBigBubble) manager.Previousbubble?.Fill?.ShowLine();
    }

    bool Playable => bubbleManager?.minigameManager is { introSequenceDone: true, FeedBackVisible: false } game
        && game.MiniGameHandler?.currentState == GAME_STATE.GAME && !bubbleManager.drawingComplete;

    void IPointerDownHandler.OnPointerDown(PointerEventData e) => Tap();

    void IPointerEnterHandler.OnPointerEnter(PointerEventData e)
    {
        if (e.pointerDrag?.GetComponent<BubbleBehaviour>() is null || !Input.GetMouseButton(0)) return;
        DragOver();
    }

    void IDragHandler.OnDrag(PointerEventData e) { }

    public void Tap()
    {
        if (popped || !Playable || bubbleManager is null) return;
        if (isBigBubble || bubbleID == bubbleManager.currentBubbleID + 1) Pop();
        else Sound("BubbleWrong");
    }

    public void DragOver()
    {
        if (!Playable || bubbleManager is null) return;
        if (!popped && bubbleID == bubbleManager.currentBubbleID + 1) Pop();
        else if (bubbleID < bubbleManager.currentBubbleID && !isBigBubble)
        {
            Sound("BubbleWrong");
            Debug.Log("Wrong bubble");
            return;
        }
        bubbleManager.minigameManager?.SetT1();
        if (bubbleID == 0 && !popped) Pop();
    }

    static void Sound(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
