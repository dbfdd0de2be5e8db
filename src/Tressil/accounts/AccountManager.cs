/*
 * Keeps one profile in memory and replaces it through a coroutine that either uploads a candidate
 * or stores it locally. An upload's status decides whether the candidate becomes userProfile, and
 * two events report the outcome when the caller asks for them. Awake hands the record and training
 * code delegates that read through the static instance, so a later swap of the profile needs no
 * new registration; OnDestroy withdraws them. Account deletion runs as a second coroutine that
 * pings the server, sends the request and waits for one of its callbacks.
 */
using System.Collections;
using Engine;

namespace Tressil;

/// <summary>
/// Holds the signed-in user's profile for the whole run. Edits are uploaded and adopted only once the server has
/// accepted them.
/// </summary>
public class AccountManager : MonoBehaviour
{
    public const int MIN_NAMELENGTH = 2;

    public static AccountManager? instance;

    public UserProfile? userProfile;

    public EngineEvent e_OnUserProfileUpdated = new();
    public EngineEvent e_OnUserProfileUpdateFailed = new();

    Coroutine? saveUserProfileCoroutine;
    Coroutine? deleteAccountCoroutine;

    public static AccountManager AddTo(GameObject parent) => parent.AddChildService<AccountManager>();

    protected override void Awake()
    {
        // A second manager stops here, so the first one keeps the instance and the delegates that
        // were registered with it.
        if (instance is not null) return;
        instance = this;
        RecordServices.profileUserId = () => instance?.userProfile?.UserID;
        TrainingManager.profile = () => instance?.userProfile;
    }

    protected override void OnDestroy()
    {
        // Destroying a duplicate must not unregister the manager that is in use, hence the check
        // by reference.
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        RecordServices.profileUserId = null;
        TrainingManager.profile = null;
    }

    public UserProfile? GetUserProfile() => userProfile;

    public void SetUserProfile(UserProfile profile, bool saveToServer, bool invokeEvents)
    {
        // One save is followed at a time. Stopping the earlier coroutine drops its wait, so that
        // call no longer adopts its profile or raises its events.
        if (saveUserProfileCoroutine is not null) StopCoroutine(saveUserProfileCoroutine);
        saveUserProfileCoroutine = StartCoroutine(SaveUserProfile(profile, saveToServer, invokeEvents));
    }

    IEnumerator SaveUserProfile(UserProfile profile, bool saveToServer, bool invokeEvents)
    {
        if (saveToServer) profile.SaveToServer();
        else
        {
            // The local path adopts the profile before it is stored and raises neither event,
            // whatever invokeEvents says.
            userProfile = profile;
            profile.SaveToLocalSoon();
        }
        while (profile.IsSaving()) yield return null;
        // Cleared before the events are raised, so a listener that calls SetUserProfile does not
        // stop the coroutine that is calling it.
        saveUserProfileCoroutine = null;
        if (!saveToServer) yield break;

        if (profile.GetUploadStatus() == SavedData.UploadStatus.Uploaded)
        {
            userProfile = profile;
            if (invokeEvents) e_OnUserProfileUpdated.Invoke();
            profile.LocallyDetermineRecommendedAssessment();
        }
        else if (invokeEvents) e_OnUserProfileUpdateFailed.Invoke();
    }

    /// <summary>Sets the switch on the current profile itself, then uploads that profile without events.</summary>
    public void UpdateFocusHarderPromptToggle(bool enabled)
    {
        var profile = userProfile;
        if (profile is null) return;
        profile.SetFocusHarderPromptToggle(enabled);
        SetUserProfile(profile, saveToServer: true, invokeEvents: false);
    }

    /// <summary>Loads the stored profile of the current user, into a new empty one when there is none.</summary>
    public void LoadUserProfileFromLocal()
    {
        userProfile ??= new UserProfile();
        userProfile.LoadFromLocal();
    }

    public void ClearUserProfile() => userProfile = null;

    /// <summary>True while an account deletion runs.</summary>
    public bool IsDeletingAccount { get; private set; }

    /// <summary>Deletes the signed-in account on the server, then signs out.</summary>
    public void DeleteUserAccount()
    {
        if (deleteAccountCoroutine is not null) StopCoroutine(deleteAccountCoroutine);
        deleteAccountCoroutine = StartCoroutine(DeleteUserAccount_IEnum());
    }

    protected virtual IEnumerator DeleteUserAccount_IEnum()
    {
        IsDeletingAccount = true;
        // Shared with the two request callbacks through their closures: whichever runs sets it,
        // and the loop at the end polls it once a frame.
        bool ended = false;
        var popups = PopupManager.instance;
        popups?.Show_LoadingPopup(Localize("PleaseWait"), Localize("DeletingAccount"));
        var http = HTTP.instance;
        if (http is not null) yield return http.PingServer();

        // The pattern also matches a null http, so a missing service ends in the same dialog as a
        // missing connection.
        if (http is not { HasInternetConnection: true })
        {
            ended = true;
            ShowOk("NoInternet", "CheckInternet");
        }
        else
        {
            http.GET(HTTP.API_DELETEACCOUNT, HTTP.GetAPIHeader(LoginManager.instance?.savedToken?.GetAccessToken()),
                _ =>
                {
                    ShowOk("DeleteMyAccount", "DeleteSuccessful");
                    ended = true;
                    LoginManager.instance?.ForceLogout();
                },
                failure =>
                {
                    Debug.LogError("The account deletion failed: " + HTTP.DescribeFailure(failure));
                    ShowOk("DeleteMyAccount", "DeleteFailed");
                    ended = true;
                },
                logResponse: false);
        }
        while (!ended) yield return null;
        // Each branch arrives here once ended is set, so the loading popup and the running flag
        // are cleared after success and failure alike.
        popups?.Hide_LoadingPopup();
        IsDeletingAccount = false;
        deleteAccountCoroutine = null;
    }

    static string Localize(string key) => ShellUI.Localize(key);

    static void ShowOk(string headerKey, string bodyKey) =>
        PopupManager.instance?.Show_OkPopup(Localize(headerKey), Localize(bodyKey), buttonText: "Ok");
}
