using System.Globalization;
using Engine;

namespace Tressil;

/// <summary>
/// Which tutorials and game help guides each user of the device has seen, as integer keys of the preference
/// store ("User{0}_{1}_seen", 0 not seen, 1 seen). A guest's keys go when the guest signs out.
/// </summary>
public class TutorialChecker : MonoBehaviour
{
    public const string TutorialKeyFormat = "User{0}_{1}_seen";
    public const string GameKeyPrefix = "Act_";
    public const int GuestID = -1;

    public static TutorialChecker? instance;

    public UserProfile? currentUserProfile;
    public int currentUserID = GuestID;
    /// <summary>The tutorials of the app; the first one's key tells whether a user's keys exist.</summary>
    public List<string> TutorialID = new();
    public List<string> activityIDList = new();

    LoginManager? guestCleanupOn;
    readonly Action guestCleanup;

    public TutorialChecker() => guestCleanup = DeleteGuestKeys;

    public static TutorialChecker AddTo(GameObject parent, params string[] tutorialIds)
    {
        var checker = parent.AddChildService<TutorialChecker>();
        checker.TutorialID = tutorialIds.ToList();
        return checker;
    }

    protected override void Awake() => instance ??= this;

    protected override void Start() => instance ??= this;

    protected override void OnDestroy()
    {
        StopGuestCleanup();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static string Key(int userId, string tutorialId) => string.Format(CultureInfo.InvariantCulture, TutorialKeyFormat, userId, tutorialId);

    public void Initialize() => CheckUserProfile();

    /// <summary>Prepares the keys of the signed-in user once per profile.</summary>
    public void CheckUserProfile()
    {
        var profile = AccountManager.instance?.userProfile;
        if (profile is null || ReferenceEquals(profile, currentUserProfile)) return;
        currentUserProfile = profile;
        currentUserID = profile.IsGuest() ? GuestID : profile.UserID;
        CheckIfGuest();
        if (TutorialID.Count == 0 || PlayerPrefs.HasKey(Key(currentUserID, TutorialID[0]))) return;
        PlayerPrefs.SetInts(TutorialID.Select(id => Key(currentUserID, id)), 0);
    }

    public void CheckIfGuest()
    {
        StopGuestCleanup();
        if (currentUserID != GuestID || LoginManager.instance is not { } login) return;
        login.e_OnLogoutSuccessful.AddListener(guestCleanup);
        guestCleanupOn = login;
    }

    void StopGuestCleanup()
    {
        guestCleanupOn?.e_OnLogoutSuccessful.RemoveListener(guestCleanup);
        guestCleanupOn = null;
    }

    void DeleteGuestKeys()
    {
        foreach (var id in TutorialID.Concat(activityIDList)) PlayerPrefs.DeleteKey(Key(GuestID, id));
        activityIDList.Clear();
        StopGuestCleanup();
        // The next sign-in, guest or not, prepares its keys afresh.
        currentUserProfile = null;
    }

    public string CreateTutorialKey(string tutorialID)
    {
        var key = Key(currentUserID, tutorialID);
        PlayerPrefs.SetInt(key, 0);
        return key;
    }

    public bool CheckKey(string tutorialID) =>
        PlayerPrefs.GetInt(Key(currentUserID, tutorialID)) > 0 || PlayerPrefs.GetInt(Key(currentUserID, GameKeyPrefix + tutorialID)) > 0;

    /// <summary>Whether the game's help key exists; the first time it is created unseen and false is returned.</summary>
    public bool HasGameKey(string activityID)
    {
        var gameTutorial = GameKeyPrefix + activityID;
        if (PlayerPrefs.HasKey(Key(currentUserID, gameTutorial))) return true;
        CreateTutorialKey(gameTutorial);
        if (!activityIDList.Contains(gameTutorial)) activityIDList.Add(gameTutorial);
        return false;
    }

    public void SetTutorialAsSeen(string tutorialID)
    {
        foreach (var key in new[] { Key(currentUserID, tutorialID), Key(currentUserID, GameKeyPrefix + tutorialID) })
            if (PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 1);
    }

    public void DeleteKeys(string tutorialID)
    {
        PlayerPrefs.DeleteKey(Key(currentUserID, tutorialID));
        PlayerPrefs.DeleteKey(Key(currentUserID, GameKeyPrefix + tutorialID));
    }

    public void DeleteALL() => PlayerPrefs.DeleteAll();
}

/// <summary>Opens its help window the first time its tutorial comes up for the user.</summary>
public class TutorialListener : MonoBehaviour
{
    public enum Timing { OnGameLoad = 0, ExternalDependent = 1, OnGameHelpGuideShow = 2 }

    public string TutorialId = "";
    public Timing loadWhen = Timing.ExternalDependent;
    public ScorePanelHelpGuide? helpGuide;

    Module? registeredOn;
    readonly Action initialize, showFirstTime;

    public TutorialListener()
    {
        initialize = () => TutorialChecker.instance?.Initialize();
        showFirstTime = ShowFirstTime;
    }

    protected override void Start()
    {
        if (loadWhen != Timing.OnGameHelpGuideShow) helpGuide ??= GetComponent<ScorePanelHelpGuide>();
        Register();
    }

    protected override void OnDestroy() => Unregister();

    public void Register()
    {
        if (loadWhen != Timing.OnGameLoad || Module.instance is not { } module || registeredOn is not null) return;
        module.e_OnFinishedStartup.AddListener(initialize);
        module.e_OnFinishedStartup.AddListener(showFirstTime);
        registeredOn = module;
    }

    public void Unregister()
    {
        registeredOn?.e_OnFinishedStartup.RemoveListener(initialize);
        registeredOn?.e_OnFinishedStartup.RemoveListener(showFirstTime);
        registeredOn = null;
    }

    public void ShowFirstTime()
    {
        var checker = TutorialChecker.instance;
        if (checker is null || checker.CheckKey(TutorialId)) return;
        helpGuide?.ShowHelpWindow();
        checker.SetTutorialAsSeen(TutorialId);
    }

    /// <summary>The selected game's help opens the first time this user plays it.</summary>
    public void ShowGameHelpGuideFirstTime()
    {
        var checker = TutorialChecker.instance;
        if (checker is null || HelpGuideHandler.instance is not { } handler) return;
        // A user who reaches an activity before the module's start-up has prepared their keys still gets their own.
        checker.Initialize();
        string gameId = handler.gameID.ToString("0", CultureInfo.InvariantCulture);
        if (checker.HasGameKey(gameId)) return;
        handler.ShowHelpWindow();
        checker.SetTutorialAsSeen(gameId);
    }
}

/// <summary>
/// An activity scene's first-play help: on the scene's first frame the selected game's guide opens if this user
/// has never had it, and the game stays frozen until the guide is closed.
/// </summary>
public class FirstPlayHelp : MonoBehaviour
{
    /// <summary>Off in test runs that play activities for other reasons; the guide would stand over the game.</summary>
    public static bool Enabled = true;

    public TutorialListener? listener;
    HelpGuideHandler? frozenBy;
    readonly Action unfreeze;

    public FirstPlayHelp() => unfreeze = Unfreeze;

    protected override void Start()
    {
        listener ??= GetComponent<TutorialListener>() ?? gameObject.AddComponent<TutorialListener>();
        listener.loadWhen = TutorialListener.Timing.OnGameHelpGuideShow;
        if (Enabled) StartCoroutine(Show_IEnum());
    }

    // Once the scene is in and the module has started (both wait on game time, which the guide stops) and the
    // scene's handler has chosen its guide; not before the frame after the scene's starts, which draws the scene
    // for the first time (every text laid out and drawn) and is enough for one frame.
    System.Collections.IEnumerator Show_IEnum()
    {
        yield return null;
        yield return null;
        while (SceneLoader.instance?.IsLoading == true || Module.instance is { StartupDone: false }) yield return null;
        var handler = HelpGuideHandler.instance;
        // No guide chosen (a scene opened on its own): nothing to show, and the game's key stays unmade.
        if (handler?.CurrentInstructions is null) yield break;
        listener!.ShowGameHelpGuideFirstTime();
        if (!handler.IsOpen) yield break;
        Time.timeScale = 0;
        handler.E_OnCloseWindow.AddListener(unfreeze);
        frozenBy = handler;
    }

    void Unfreeze()
    {
        frozenBy?.E_OnCloseWindow.RemoveListener(unfreeze);
        frozenBy?.SetTimeScaleToNormal();
        frozenBy = null;
    }

    protected override void OnDestroy() => frozenBy?.E_OnCloseWindow.RemoveListener(unfreeze);
}
