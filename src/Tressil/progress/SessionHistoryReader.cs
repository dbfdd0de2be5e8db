using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// How a progress view reads the session history: the module data loads its file on a worker, the routine waits
/// frame by frame, takes copies of the lists and releases them at once, so no view keeps them between displays.
/// </summary>
public sealed class SessionHistoryReader
{
    public BrainTrainingSessionRecord[] History { get; private set; } = Array.Empty<BrainTrainingSessionRecord>();
    public BrainTrainingSessionRecord[] WithCognitiveScore { get; private set; } = Array.Empty<BrainTrainingSessionRecord>();

    /// <summary>Sample lists in place of the records, for looking at the views in the window; never stored.</summary>
    public static Func<BrainTrainingSessionRecord[]>? sampleHistory;

    public IEnumerator Read_IEnum()
    {
        if (sampleHistory is { } sample)
        {
            History = sample();
            WithCognitiveScore = History.Where(s => s.GetCognitiveScore() >= 0).ToArray();
            yield break;
        }
        if (Module.instance?.moduleData is not BrainTrainingModuleData data) yield break;
        Task load;
        try { load = data.LoadSessionsListFromLocal(); }
        catch (Exception e)
        {
            Debug.LogWarning("The session history could not be read: " + e.GetType().Name);
            yield break;
        }
        while (!load.IsCompleted) yield return null;
        if (load.IsFaulted)
        {
            // The lists stay as they were; an unreadable file is the records' to move aside, not a view's.
            Debug.LogWarning("The session history could not be read: " + load.Exception?.GetBaseException().GetType().Name);
            yield break;
        }
        History = data.GetSessionHistory()?.OfType<BrainTrainingSessionRecord>().ToArray() ?? Array.Empty<BrainTrainingSessionRecord>();
        WithCognitiveScore = data.GetSessionsWithCognitiveScore();
        data.ClearSessionsList();
    }
}
