using Engine;
using Engine.UI;

namespace Tressil.UIGraph;

/// <summary>An event marker on a chart's time axis: a dot, its tail and a caption popup above the dot.</summary>
public class InterestingNodeBehaviour : MonoBehaviour
{
    public Image? Node;
    public RectTransform? NodeTail;
    public CanvasGroup? PopupCg;
    public Text? CaptionText;
    public Color NodeColor = new(1f, 0.6598323f, 0.4292453f, 1f);
    public RectTransform? NodeLocalParent;

    /// <summary>Takes the dot and the popup back home under <see cref="NodeLocalParent"/>.</summary>
    public void ResetTransform()
    {
        if (NodeLocalParent is null) return;
        PopupCg?.transform.SetParent(NodeLocalParent, true);
        if (Node is not null)
        {
            Node.transform.SetParent(NodeLocalParent, true);
            Node.transform.SetAsLastSibling();
            Node.transform.localPosition = Vector3.zero;
            Node.color = NodeColor;
        }
        if (NodeTail is not null) NodeTail.anchoredPosition = Vector2.zero;
    }

    /// <summary>Puts the dot on the base line at the home parent's time, with the popup 100 units above it.</summary>
    public void UpdateNodePosition()
    {
        if (Node is null) return;
        Node.color = NodeColor;
        var rt = Node.rectTransform;
        if (NodeLocalParent is not null) rt.position = new Vector3(NodeLocalParent.position.x + 0.05f, 0, 0);
        var lp = rt.localPosition;
        rt.localPosition = new Vector3(lp.x, lp.y, 0);
        rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, 0);
        if (PopupCg?.transform is RectTransform popup)
        {
            popup.SetParent(rt, false);
            popup.localPosition = Vector3.zero;
            popup.anchoredPosition = new Vector2(0, 100);
        }
        if (NodeTail is not null) NodeTail.anchoredPosition = Vector2.zero;
    }

    /// <summary>
    /// A marker under <paramref name="parent"/> (its time axis): the home parent at <paramref name="x"/>, a dot with a
    /// tail, and a caption popup.
    /// </summary>
    public static InterestingNodeBehaviour BuildSample(Transform parent, float x = 0, string caption = "")
    {
        var home = UIFactory.Node("InterestingNode", parent);
        var homeRt = Place.At(home, Vector2.zero, new Vector2(x, 0), new Vector2(1, 1), Vector2.zero);
        var marker = home.AddComponent<InterestingNodeBehaviour>();
        marker.NodeLocalParent = homeRt;

        var dot = WidgetSamples.Circle("Node", home.transform, marker.NodeColor, 26);
        Place.At(dot.gameObject, Vector2.zero, Vector2.zero, new Vector2(26, 26));
        marker.Node = dot;
        var tail = UIFactory.Node("NodeTail", dot.transform);
        var tailRt = Place.At(tail, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(4, 60), new Vector2(0.5f, 0));
        tail.AddComponent<Image>().color = new Color(1, 1, 1, 0.5f);
        tail.GetComponent<Image>()!.raycastTarget = false;
        marker.NodeTail = tailRt;

        var popup = UIFactory.Node("Popup", home.transform);
        Place.At(popup, Vector2.zero, new Vector2(0, 100), new Vector2(220, 56));
        marker.PopupCg = popup.AddComponent<CanvasGroup>();
        WidgetSamples.Rounded("Bubble", popup.transform, ColorManager.ColorEnum.Containers, 14);
        marker.CaptionText = WidgetSamples.Label("Caption", popup.transform, caption, 26, ColorManager.ColorEnum.TextPrimary);
        marker.UpdateNodePosition();
        return marker;
    }
}
