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

    /// <summary>Turns the start bubble's arrow toward the bubble to pop next.</summary>
    public void PointToNext(GameObject target)
    {
        if (!isBigBubble || arrow is null) return;
        var d = target.transform.position - transform.position;
        arrow.localRotation = Quaternion.Euler(0, 0, MathF.Atan2(d.y, d.x) * 180 / MathF.PI);
    }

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
