/*
 * Runs one drawing through a play: InitializeBubbles spawns a bubble for the outline points
 * through BubbleSetup, SetCurrentBubble moves the current, previous and next references along, and
 * ResetValues gives the bubbles back to the pool. A bubble's number is also its index in
 * ActiveBubbleSet.Bubbles, and the neighbour lookups rest on that. ResetValues has to run before
 * the next set-up, because BubbleSetup only appends to the list.
 */
using Engine;

namespace Tressil.ActivityBook.ConnectTheBubbles;

/// <summary>
/// One drawing: its outline points and pieces, and the bubbles of a play, numbered around the outline from a
/// random start; tracks the last popped bubble and whether the drawing is complete.
/// </summary>
public sealed class BubbleManager : MonoBehaviour
{
    public List<DrawingMaskObject> FillObjectList = new();
    public BubbleSet ActiveBubbleSet = new();
    public BubbleBehaviour? Previousbubble, CurrentBubble, NextBubble;
    public Transform? BubbleHolder;
    public int currentBubbleID = -1;
    public ObjectPoolHandler? poolHandler;
    public int newID;
    public bool drawingComplete;
    public MG_ConnectTheBubbles? minigameManager;

    /// <summary>Where the numbering starts this play: the start bubble's point.</summary>
    public int startPoint;

    public bool DrawingComplete => drawingComplete;

    public System.Random random = new();

    public void InitializeBubbles()
    {
        // Shares the round's generator when there is one, so the start point comes from the same
        // sequence as the choice of drawing.
        if (minigameManager?.miniGameHandler is { } handler) random = handler.random;
        newID = 0;
        currentBubbleID = -1;
        poolHandler = ObjectPoolHandler.Of(this);
        int n = ActiveBubbleSet.Points.Count;
        if (n < 2 || FillObjectList.Count < n) return;
        startPoint = ActiveBubbleSet.GetRandomStart(random);
        // Numbers run from startPoint to the end, then wrap: with 10 points and a start of 7,
        // points 7, 8, 9 get 0, 1, 2 and points 0 to 6 get 3 to 9.
        for (int i = startPoint; i < n; i++) BubbleSetup(i);
        for (int i = 0; i < startPoint; i++) BubbleSetup(i);
        var bubbles = ActiveBubbleSet.Bubbles;
        if (bubbles.Count < 2) return;
        CurrentBubble = bubbles[0];
        NextBubble = bubbles[1];
        bubbles[0].PointToNext(bubbles[1], bubbles.GetRange(1, bubbles.Count - 1));
    }

    /// <summary>
    /// The piece is looked up by point, not by number, since pieces lie in outline order whatever
    /// the start. newID rises only once a bubble is added, so a failed spawn leaves no gap between
    /// numbers and list indexes.
    /// </summary>
    public void BubbleSetup(int point)
    {
        var pool = newID == 0 ? ObjectPoolHandler.PoolType.PoolObject7 : ObjectPoolHandler.PoolType.PoolObject8;
        var go = poolHandler?.Spawn(pool, BubbleHolder);
        if (go?.GetComponent<BubbleBehaviour>() is not { } bubble) return;
        if (go.transform is RectTransform rt) rt.anchoredPosition = ActiveBubbleSet.Points[point];
        bubble.SetManager(this);
        bubble.BubbleID = newID;
        bubble.Fill = FillObjectList[point];
        bubble.Popped = false;
        bubble.SetSpriteVisible(true);
        bubble.SetCollider(true);
        if (bubble.bubbleSprite is not null) bubble.bubbleSprite.color = Color.white;
        if (bubble.numberText is not null) bubble.numberText.text = newID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ActiveBubbleSet.Bubbles.Add(bubble);
        newID++;
    }

    public void SetCurrentBubble(BubbleBehaviour bubble)
    {
        var bubbles = ActiveBubbleSet.Bubbles;
        currentBubbleID = bubble.BubbleID;
        CurrentBubble = bubble;
        // Next wraps and previous stops at 0: of 10 bubbles, number 9 gets next 0 and previous 8,
        // while number 0 is its own previous and so loses its own collider.
        NextBubble = bubbles[(currentBubbleID + 1) % bubbles.Count];
        Previousbubble = bubbles[Math.Max(0, currentBubbleID - 1)];
        Previousbubble.SetCollider(false);
    }

    public bool IsMax() => ActiveBubbleSet.Bubbles.Count == currentBubbleID + 1;

    public void ResetValues()
    {
        drawingComplete = false;
        currentBubbleID = 0;
        newID = 0;
        Previousbubble = null;
        var pools = poolHandler ?? ObjectPoolHandler.Of(this);
        foreach (var bubble in ActiveBubbleSet.Bubbles)
        {
            bubble.Popped = false;
            bubble.SetSpriteVisible(true);
            bubble.SetCollider(true);
            // The piece must be hidden before the bubble drops its reference to it below.
            bubble.Fill?.HideLine();
            bubble.BubbleID = 0;
            bubble.BubbleManager = null;
            bubble.Fill = null;
            pools?.Store(bubble.gameObject);
        }
        ActiveBubbleSet.ClearBubbles();
    }

    /// <summary>Authoring: lays piece <paramref name="index"/> from its point to the next.</summary>
    public void MaskSetup(int index)
    {
        var points = ActiveBubbleSet.Points;
        // The remainder closes the outline: of 10 points, piece 9 runs from point 9 back to point
        // 0.
        FillObjectList[index].SetMask(points[index], points[(index + 1) % points.Count]);
    }

    public void PlaceFillObjects()
    {
        for (int i = 0; i < FillObjectList.Count && i < ActiveBubbleSet.Points.Count; i++) MaskSetup(i);
    }

    public void HIdeFillObjets()
    {
        foreach (var piece in FillObjectList) piece.HideLine();
    }
}
