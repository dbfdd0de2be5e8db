using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// How a progress view reads the session history: the module data loads its file on a worker, the routine waits
/// frame by frame, takes copies of the lists and releases them at once, so no view keeps them between displays.
/// Views that read at the same time (the levels tab opens two) share the module data's lists: they are released
/// when the last of those readers has taken its copies.
/// </summary>
public sealed class SessionHistoryReader
{
    /// <summary>Of one module data's lists: the readers whose routine has not ended, and whether one of them took copies.</summary>
    sealed class Readers
    {
        public int count;
        public bool copied;
    }

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<BrainTrainingModuleData, Readers> reading = new();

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
        var readers = reading.GetValue(data, _ => new Readers());
        readers.count++;
        try
        {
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
            readers.copied = true;
        }
        finally
        {
            // Released by the last reader: one that emptied the lists while another's load had already filled
            // them left that view with no sessions at all (both loads can end before either view's next frame).
            if (--readers.count == 0 && readers.copied)
            {
                readers.copied = false;
                data.ClearSessionsList();
            }
        }
    }
}
