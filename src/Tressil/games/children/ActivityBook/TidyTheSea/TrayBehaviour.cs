using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.TidyTheSea;

/// <summary>One tray: takes a dropped bubble when empty and knows whether that bubble holds its count.</summary>
public sealed class TrayBehaviour : MonoBehaviour, IDropHandler
{
    public int id;
    public int answer;
    TrayHandler? myhandler;
    public bool Solved;
    BubbleDragBehaviour? currentBubble;

    public TrayHandler? Myhandler { get => myhandler; set => myhandler = value; }
    public BubbleDragBehaviour? CurrentBubble { get => currentBubble; set => currentBubble = value; }

    void IDropHandler.OnDrop(PointerEventData e) => Receive(e.pointerDrag);

    /// <summary>A drag ended over this tray. A full tray refuses, and the bubble's end of drag sends it home.</summary>
    public void Receive(GameObject? dragged)
    {
        if (dragged is null || dragged.GetComponent<BubbleDragBehaviour>() is not { } bubble || !bubble.Dragging) return;
        myhandler?.minigameManager?.Responded();
        if (currentBubble is not null) return;
        currentBubble = bubble;
        if (bubble.IsSet && myhandler?.Trays.FirstOrDefault(t => !ReferenceEquals(t, this) && ReferenceEquals(t.CurrentBubble, bubble)) is { } other)
            other.LetGo();
        bubble.IsSet = true;
        bubble.transform.SetParent(transform, false);
        Solved = bubble.ansCount == answer;
        if (myhandler is not null) myhandler.Counter++;
    }

    /// <summary>The tray's bubble has left it.</summary>
    public void LetGo()
    {
        currentBubble = null;
        Solved = false;
        if (myhandler is not null) myhandler.Counter = Math.Max(0, myhandler.Counter - 1);
    }

    public bool CheckAnswer() => currentBubble is not null && currentBubble.ansCount == answer;

    public void EmptyTray() => LetGo();
}
