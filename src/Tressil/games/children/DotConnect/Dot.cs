using Engine;
using Engine.UI;

namespace Tressil.DotConnect;

/// <summary>
/// A dot of either board. The player board's dots hand press, drag and release to the activity; the links
/// still to be drawn point at the neighbouring dots of the line.
/// </summary>
public sealed class Dot : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public BrainTrainingActivity_DotConnect? game;
    public int i_lineNo;
    public bool b_filled, b_clickable, b_nxt, b_pre;
    public Dot? preDot, nxtDot;
    public GameObject? preLine, nxtLine;
    public Image? dotSprite;

    protected override void Awake()
    {
        game ??= BrainTrainingActivity.instance as BrainTrainingActivity_DotConnect;
        dotSprite ??= GetComponent<Image>();
    }

    BrainTrainingActivity_DotConnect? Active =>
        b_clickable && (game ??= BrainTrainingActivity.instance as BrainTrainingActivity_DotConnect) is { } g && g.IsPlayState() ? g : null;

    public void OnPointerDown(PointerEventData e) => Active?.CreateTmpLine(this);

    public void OnDrag(PointerEventData e) => Active?.DrawTmpLine(this, e.position);

    public void OnPointerUp(PointerEventData e) => Active?.DrawLineDrag(this);

    public void ResetDot()
    {
        i_lineNo = 0;
        b_filled = b_clickable = b_nxt = b_pre = false;
        if (dotSprite is not null) dotSprite.color = Color.white;
        preDot = nxtDot = null;
        preLine = nxtLine = null;
    }
}
