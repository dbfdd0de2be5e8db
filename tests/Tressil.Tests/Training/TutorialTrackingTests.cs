/*
 * Checks how tutorials are remembered per user: a preference key holds 0 until the tutorial has
 * been shown and 1 after. The checker makes the keys of its listed tutorials when a user is signed
 * in, and a game's key at the first check of that game. Listeners ask the checker before they open
 * a window and mark the tutorial as seen. The tests read the stored keys directly, next to what
 * the window shows. Signing in must come first, as the keys carry the user's id.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Training;

/// <summary>Tutorial keys per user in the preference store, the guest clean-up and the listeners that open tutorials once.</summary>
public sealed class TutorialTrackingTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly AccountManager accounts;
    readonly LoginManager login;
    readonly TutorialChecker checker;

    /// <summary>
    /// The checker knows two tutorials, A and B. The step gives the new components a frame to start
    /// before a test uses them.
    /// </summary>
    public TutorialTrackingTests()
    {
        var root = new GameObject("Services");
        accounts = AccountManager.AddTo(root);
        login = LoginManager.AddTo(root);
        checker = TutorialChecker.AddTo(root, "A", "B");
        host.Step();
    }

    public void Dispose()
    {
        // The instance is static and would outlive this host, so it is cleared before the host
        // goes.
        TutorialChecker.instance = null;
        host.Dispose();
    }

    void SignIn(int id, UserProfile.UserType type = UserProfile.UserType.Registered)
    {
        // The profile is set before Initialize, which makes the keys for the user it finds there.
        accounts.userProfile = new UserProfile(id, "Ann", "ann@example.com", "", "", "", "", type, null, null);
        checker.Initialize();
    }

    /// <summary>
    /// Null means that the key does not exist, which PlayerPrefs.GetInt alone would not tell from a
    /// stored 0.
    /// </summary>
    static int? Stored(string key) => PlayerPrefs.HasKey(key) ? PlayerPrefs.GetInt(key) : null;

    ScorePanelHelpGuide HelpWindow()
    {
        var guide = HelpGuideWindow.BuildScoreHelp(UIFactory.Canvas("C").transform, "Tut", "OverallHelp_Header",
            new List<(string, Func<Sprite>)> { ("OverallHelp_0", () => HelpGuidePictures.ScorePicture(3)) });
        host.Step();
        return guide;
    }

    [Fact]
    public void A_users_keys_are_made_unseen_at_start_up_and_a_shown_tutorial_is_not_shown_again()
    {
        SignIn(57);
        Assert.Equal(0, Stored("User57_A_seen"));
        Assert.Equal(0, Stored("User57_B_seen"));

        var window = HelpWindow();
        var listener = window.gameObject.AddComponent<TutorialListener>();
        listener.TutorialId = "A";
        // The added listener gets a frame to start with its id already set.
        host.Step();
        listener.ShowFirstTime();
        host.Advance(0.6f);
        Assert.True(window.IsShown);
        Assert.Equal(1, Stored("User57_A_seen"));

        window.CloseHelpWindow();
        host.Advance(0.6f);
        // The second call finds the key at 1 and leaves the window closed.
        listener.ShowFirstTime();
        host.Advance(0.6f);
        Assert.False(window.IsShown);
    }

    [Fact]
    public void A_second_user_gets_keys_of_their_own_and_the_first_users_stay()
    {
        SignIn(57);
        checker.SetTutorialAsSeen("A");
        SignIn(58);
        Assert.Equal(0, Stored("User58_A_seen"));
        Assert.Equal(1, Stored("User57_A_seen"));
        // The check goes by the user signed in now: 58 has not seen A, though 57 has.
        Assert.False(checker.CheckKey("A"));
    }

    [Fact]
    public void A_tutorial_outside_the_list_has_no_key_and_shows_every_time()
    {
        SignIn(57);
        checker.SetTutorialAsSeen("C");
        Assert.Null(Stored("User57_C_seen"));
        Assert.False(checker.CheckKey("C"));
    }

    [Fact]
    public void A_games_key_is_made_on_the_first_check_and_marked_seen()
    {
        SignIn(57);
        // The question itself makes the key: the first call answers false and stores 0, so the
        // second answers true.
        Assert.False(checker.HasGameKey("12"));
        Assert.Equal(0, Stored("User57_Act_12_seen"));
        Assert.True(checker.HasGameKey("12"));
        checker.SetTutorialAsSeen("12");
        Assert.Equal(1, Stored("User57_Act_12_seen"));
        Assert.True(checker.CheckKey("12"));
    }

    [Theory]
    // a guest's keys use -1 and go at sign-out; a registered user's keys stay
    [InlineData(UserProfile.UserType.Guest, 0, "User-1", false)]
    [InlineData(UserProfile.UserType.Registered, 57, "User57", true)]
    public void A_guests_keys_go_at_sign_out_and_a_registered_users_stay(UserProfile.UserType type, int id, string prefix, bool kept)
    {
        SignIn(id, type);
        checker.HasGameKey("12");
        Assert.Equal(0, Stored(prefix + "_A_seen"));
        // Raising the sign-out event is enough, as the clean-up listens to it.
        login.e_OnLogoutSuccessful.Invoke();
        Assert.Equal(kept, PlayerPrefs.HasKey(prefix + "_A_seen"));
        Assert.Equal(kept, PlayerPrefs.HasKey(prefix + "_B_seen"));
        Assert.Equal(kept, PlayerPrefs.HasKey(prefix + "_Act_12_seen"));
    }

    [Fact]
    public void The_first_help_check_of_a_game_opens_its_guide_once()
    {
        SignIn(57);
        var handler = HelpGuideWindow.Build(UIFactory.Canvas("Help").transform, HelpGuidePictures.Guides);
        host.Step();
        // The instruction number is the game's id, so 212 here gives the key with Act_212 in it.
        handler.SetCurrentInstruction(12 + 200);
        var listener = new GameObject("Listener").AddComponent<TutorialListener>();
        listener.loadWhen = TutorialListener.Timing.OnGameHelpGuideShow;

        listener.ShowGameHelpGuideFirstTime();
        Assert.True(handler.IsOpen);
        Assert.Equal(1, Stored("User57_Act_212_seen"));
        handler.CloseHelpWindow();
        listener.ShowGameHelpGuideFirstTime();
        Assert.False(handler.IsOpen);
        // The guide's handler is static too and Dispose does not clear it, so the test does.
        HelpGuideHandler.instance = null;
    }
}
