using Engine;

namespace Tressil.ActivityBook.TidyTheSea;

/// <summary>The row of trays: which count each asks for, and how many hold a bubble.</summary>
public sealed class TrayHandler : MonoBehaviour
{
    public const float WidePadding = 180;

    public List<TrayBehaviour> Trays = new();
    public int numberOfTrays = 4;
    public List<int> AnswerList = new();
    public int Counter;
    public MG_TidyTheSea? minigameManager;

    /// <summary>Space left empty at each end of the row: few trays sit closer to the middle.</summary>
    public float padding;

    /// <summary>The row's width; the trays share what the padding leaves.</summary>
    public float rowWidth = 1400;

    public static float PaddingFor(int trays) => trays < 4 ? WidePadding : 0;

    public void InitializeTrays(int n, List<int> answers)
    {
        numberOfTrays = n;
        AnswerList = new List<int>(answers);
        padding = PaddingFor(n);
        float step = (rowWidth - 2 * padding) / Math.Max(1, n);
        for (int i = 0; i < Trays.Count; i++)
        {
            var tray = Trays[i];
            bool used = i < n;
            tray.gameObject.SetActive(used);
            if (!used) continue;
            tray.answer = answers[i];
            tray.Myhandler = this;
            if (tray.transform is RectTransform rt) rt.anchoredPosition = new Vector2(-rowWidth / 2 + padding + step * (i + 0.5f), rt.anchoredPosition.y);
        }
    }

    public bool AllSolved(int n) => Trays.Take(n).All(t => t.Solved);

    public TrayBehaviour? TrayHolding(BubbleDragBehaviour bubble) => Trays.FirstOrDefault(t => ReferenceEquals(t.CurrentBubble, bubble));

    public void ResetTrays()
    {
        Counter = 0;
        for (int i = 0; i < Trays.Count; i++)
        {
            Trays[i].Solved = false;
            Trays[i].CurrentBubble = null;
            if (i < numberOfTrays) Trays[i].gameObject.SetActive(false);
        }
    }
}
