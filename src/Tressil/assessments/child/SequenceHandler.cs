using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One pattern row: its picture places left to right, shown and hidden through its canvas group.</summary>
public class SequenceHandler : MonoBehaviour
{
    public List<Image> SequencePattern = new();
    public CanvasGroup? cg;

    public void Show(bool shown)
    {
        if (cg is not null) cg.alpha = shown ? 1 : 0;
    }

    public bool IsShown => cg is null || cg.alpha > 0;

    /// <summary>
    /// A row of picture places on a long card. A prediction row reads left to right with chevrons between its
    /// places; an application row pairs its places (first to second, third to fourth) with arrows inside each pair.
    /// </summary>
    public static SequenceHandler Build(string name, Transform parent, Vector2 position, int places, bool arrows)
    {
        var go = UIFactory.Node(name, parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, new Vector2(1500, 330));
        var row = go.AddComponent<SequenceHandler>();
        row.cg = go.AddComponent<CanvasGroup>();
        row.cg.alpha = 0;
        row.cg.blocksRaycasts = false;
        var strip = AssessmentLook.Panel("Strip", go.transform, Vector2.zero, new Vector2(1500, 330), ChildTestLook.Card, 44);
        float spacing = arrows ? 340 : 300;
        for (int i = 0; i < places; i++)
        {
            float x = (i - (places - 1) / 2f) * spacing;
            // Application pairs sit apart from each other.
            if (!arrows) x += i < places / 2 ? -60 : 60;
            var card = AssessmentLook.Panel("Place" + i, strip.transform, new Vector2(x, 0), new Vector2(250, 250), ChildTestLook.Paper, 30);
            var img = UIFactory.Panel("Picture", card.transform, Color.white, stretch: false);
            Place.At(img.gameObject, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(220, 220));
            img.preserveAspect = true;
            img.raycastTarget = false;
            row.SequencePattern.Add(img);
            bool between = i < places - 1 && (arrows || i % 2 == 0);
            if (!between) continue;
            float nx = (i + 1 - (places - 1) / 2f) * spacing + (!arrows ? (i + 1 < places / 2 ? -60 : 60) : 0);
            var mark = WidgetSamples.Label("Arrow" + i, strip.transform, arrows ? "›" : "→", 90, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
            mark.color = ChildTestLook.Warm;
            mark.raycastTarget = false;
            Place.At(mark.gameObject, new Vector2(0.5f, 0.5f), new Vector2((x + nx) / 2, 6), new Vector2(90, 120));
        }
        return row;
    }
}
