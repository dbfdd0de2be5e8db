using System.Collections;
using Engine;
using Tressil.BrainTrainingActivityFSMModule;

namespace Tressil;

/// <summary>
/// While the main scene runs, sends what waits for the server once it answers again: every few seconds, with
/// records marked as not uploaded and no play under way (an activity's results screen is no play), it writes sessions
/// still waiting for the history file, pings, and offers the pending records quietly, so a session played while the
/// server was away goes up without waiting for the next start.
/// </summary>
public sealed class PendingUploadWatcher : MonoBehaviour
{
    /// <summary>Seconds between two looks at what is pending.</summary>
    public const float CheckSeconds = 15f;

    float nextCheck;
    Coroutine? running;

    protected override void Start() => nextCheck = Time.unscaledTime + CheckSeconds;

    protected override void Update()
    {
        if (running is not null || Time.unscaledTime < nextCheck) return;
        nextCheck = Time.unscaledTime + CheckSeconds;
        if (BrainTrainingModule.instance is not { StartupDone: true } module || module.SavingSession) return;
        // The results screen says the session waits for the server: it goes up while the user still looks at it.
        if (BrainTrainingActivity.instance is { } activity && activity && activity.fsm.currentState != State.Results) return;
        if (SceneLoader.instance?.IsLoading == true) return;
        if (SavedDataSyncer.instance is not { IsSyncing: false } syncer || module.moduleData is null) return;
        bool pending = SavedTokenSource.Current?.HasUnuploaded_BrainTrainingModuleData() == true;
        if (!pending && module.SessionsNotInHistory.Count == 0) return;
        running = StartCoroutine(Send_IEnum(module, syncer, pending));
    }

    IEnumerator Send_IEnum(BrainTrainingModule module, SavedDataSyncer syncer, bool pending)
    {
        try
        {
            if (module.SessionsNotInHistory.Count > 0) yield return module.WriteWaitingSessions_IEnum();
            if (!pending || HTTP.instance is not { } http) yield break;
            yield return http.PingServer();
            if (!http.HasInternetConnection) yield break;
            if (module.moduleData is { } data) yield return syncer.UploadPendingQuietly(data);
        }
        finally { running = null; }
    }
}
