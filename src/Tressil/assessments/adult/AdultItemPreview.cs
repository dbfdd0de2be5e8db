using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Shows one adult item on its own as the assessment shows it, with the question counter it would have there;
/// Tab starts the next round (after the last, the first again), so every round's layout can be looked at.
/// </summary>
public sealed class AdultItemPreview : MonoBehaviour
{
    public TestItem? item;
    public Text? counter;
    /// <summary>The rounds of the items taken before this one in the assessment.</summary>
    public int roundsBefore;
    public int totalQuestions = 28;

    protected override void Start()
    {
        if (item is null) return;
        item.Initialize();
        item.SetShown(true);
        item.ResetTestItem();
    }

    protected override void Update()
    {
        if (item is null) return;
        if (Input.GetKeyDown(KeyCode.Tab))
        {
            StopAllCoroutines();
            item.StopAllCoroutines();
            int next = item.currentRound >= item.numberOfRounds ? 1 : item.currentRound + 1;
            item.Initialize();
            item.currentRound = next;
            item.ResetTestItem();
        }
        if (counter is not null)
        {
            int shown = Math.Min(totalQuestions, roundsBefore + Math.Min(item.currentRound, item.numberOfRounds));
            counter.text = ShellUI.Localize("Question_Title")
                .Replace("@1", shown.ToString(CultureInfo.InvariantCulture))
                .Replace("@2", totalQuestions.ToString(CultureInfo.InvariantCulture));
        }
    }
}
