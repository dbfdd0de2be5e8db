using System.Collections;
using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// Ten columns for the selected activity, one a level: the scores of the five most recent sessions at that level
/// and a bar rising to the best of them. The scene picks the score: behaviour game score, behaviour score or EEG score.
/// </summary>
public class GameProgressGraph : MonoBehaviour
{
    public GameProgressLine[] progressLine = Array.Empty<GameProgressLine>();
    public BrainTrainingModule? trainingModule;
    public BrainTrainingActivityDetails? selectedActivityDetails;
    public BrainTrainingActivityProgress? selectedActivityProgress;
    public int scoreType;
    public int gameID;
    public List<BrainTrainingSessionRecord> btsr = new();
    Coroutine? updateScoresCoroutine;

    public void UpdateScores()
    {
        if (updateScoresCoroutine is not null) StopCoroutine(updateScoresCoroutine);
        updateScoresCoroutine = StartCoroutine(Update_IEnum());
    }

    public static float ChosenScore(BrainTrainingSessionRecord s, int scoreType) => scoreType switch
    {
        0 => s.GetBehaviourGameScore(),
        1 => s.GetBehaviourScore(),
        _ => s.GetBrainScore(),
    };

    /// <summary>Per level 1 to 10 the chosen scores of its five most recent sessions, highest first; -1 fills the rest.</summary>
    public static float[][] LevelScores(IReadOnlyList<BrainTrainingSessionRecord> history, int activityId, int scoreType)
    {
        var newestFirst = history.Where(s => s.GetActivityID() == activityId).Reverse().ToList();
        var result = new float[BrainTrainingActivityProgress.LEVELS_COUNT][];
        for (int level = 1; level <= result.Length; level++)
        {
            var scores = Enumerable.Repeat(-1f, 5).ToArray();
            var recent = newestFirst.Where(s => s.GetLevel() == level).Take(5).Select(s => ChosenScore(s, scoreType))
                .Select((v, i) => (v, i)).OrderByDescending(p => p.v).ThenBy(p => p.i).Select(p => p.v).ToArray();
            Array.Copy(recent, scores, recent.Length);
            result[level - 1] = scores;
        }
        return result;
    }

    IEnumerator Update_IEnum()
    {
        var module = trainingModule ?? BrainTrainingModule.instance;
        selectedActivityDetails = module?.SelectedActivityDetails as BrainTrainingActivityDetails;
        selectedActivityProgress = module?.SelectedActivityProgress;
        var reader = new SessionHistoryReader();
        yield return reader.Read_IEnum();
        if (selectedActivityDetails is null || !int.TryParse(selectedActivityDetails.activityID, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            Debug.LogError("The per-level chart has no selected activity with an integer id.");
            updateScoresCoroutine = null;
            yield break;
        }
        btsr = reader.History.Where(s => s.GetActivityID() == id).Reverse().ToList();
        var levels = LevelScores(reader.History, id, scoreType);
        for (int l = 0; l < levels.Length && l < progressLine.Length; l++) progressLine[l].UpdateDot(levels[l]);
        updateScoresCoroutine = null;
    }
}
