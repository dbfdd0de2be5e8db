using Engine;
using Engine.UI;

namespace Tressil.WhosWho;

/// <summary>
/// An answer card: a name card or a face card the player drags onto a slot. Its picture leaves its place while
/// dragged and comes back when dropped anywhere but on a slot.
/// </summary>
public sealed class AnswerItem : MonoBehaviour, IDragHandler, IEndDragHandler
{
    public int index;
    public RectTransform? dragItem;
    public Transform? dragLayer;
    public RectTransform? photo;
    public Character? answerAvatar;
    public Text? answerText;
    public string dragText = "";
    /// <summary>0 name card, 1 face card.</summary>
    public int answerType;
    public bool b_answered, b_dragObj;
    public BrainTrainingActivity_Whoswho? mainScript;
    /// <summary>The label drawn on the dragged picture while the card's own name text is emptied.</summary>
    public Text? DragLabel;

    protected override void Awake()
    {
        mainScript ??= BrainTrainingActivity.instance as BrainTrainingActivity_Whoswho;
        dragText = "";
    }

    bool Idle => b_answered || mainScript is null || mainScript.b_gameOver;

    public void Reset()
    {
        SetType(answerType);
        dragText = "";
        Home();
        b_dragObj = b_answered = false;
        var random = mainScript?.random ?? new System.Random();
        transform.localRotation = Quaternion.Euler(0, 0, -2f + (float)random.NextDouble() * 4f);
    }

    void Home()
    {
        if (dragItem is null || photo is null) return;
        dragItem.SetParent(photo, false);
        // Under the card's own name text, which is drawn over the picture.
        dragItem.SetAsFirstSibling();
        dragItem.localScale = Vector3.one;
        dragItem.localPosition = Vector3.zero;
        dragItem.localRotation = Quaternion.identity;
    }

    public void SetType(int type)
    {
        answerType = type;
        if (type is not (0 or 1)) return;
        answerText?.gameObject.SetActive(type == 0);
        answerAvatar?.gameObject.SetActive(type == 1);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Idle || mainScript is null) return;
        if (!b_dragObj)
        {
            AudioManager.instance?.PlayAudioClip("OnDragSound");
            mainScript.g_dragObj = this;
            if (dragItem is not null && dragLayer is not null) dragItem.SetParent(dragLayer, true);
            if (answerText is not null)
            {
                dragText = answerText.text;
                answerText.text = "";
            }
            b_dragObj = true;
            mainScript.dragIndex = index;
        }
        if (dragItem is null) return;
        dragItem.position = new Vector3(e.position.x, e.position.y, 0);
        var local = dragItem.localPosition;
        dragItem.localPosition = new Vector3(local.x, local.y, 0);
        // The name travels with the card: the label under the dragged picture shows it.
        if (DragLabel is { } label) label.text = dragText;
    }

    public void OnEndDrag(PointerEventData e) => DragEnd();

    public void DragEnd()
    {
        if (Idle || mainScript is null) return;
        AudioManager.instance?.PlayAudioClip("EndDragSound");
        Home();
        if (answerText is not null) answerText.text = dragText;
        dragText = "";
        if (DragLabel is not null) DragLabel.text = "";
        b_dragObj = false;
        mainScript.dragIndex = -1;
    }

    /// <summary>The card was judged on a slot: it is used up for the rest of the phase.</summary>
    public void Drop()
    {
        b_dragObj = false;
        dragText = "";
        if (DragLabel is not null) DragLabel.text = "";
        Home();
        answerText?.gameObject.SetActive(false);
        answerAvatar?.gameObject.SetActive(false);
        dragItem?.gameObject.SetActive(false);
        b_answered = true;
    }

    /// <summary>The card shows again (its picture back in place) for a new phase.</summary>
    public void ShowPicture() => dragItem?.gameObject.SetActive(true);
}
