using Engine;
using Engine.UI;
using LocalServer;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>Driving the account screens as a person does: the login screen's panels, and a main scene holding the account screen.</summary>
internal static class AccountScreenKit
{
    public const string Email = "ann@example.com";
    public const string Password = "correct horse battery";

    public static void WaitForForm(SignInKit run)
    {
        run.WaitForLoginScreen();
        Assert.True(run.RunUntil(() => run.events.Contains("CheckTokenDone") && !GameObject.Find("Blocker")));
        run.host.Step(10); // the form's fade
    }

    /// <summary>Opens a panel of the login screen with its link, lets it fade in and checks that its heading shows.</summary>
    public static void OpenPanel(SignInKit run, string link, string heading)
    {
        run.host.Click(link);
        run.host.Advance(0.5f);
        Assert.True(run.host.IsTextVisible(heading), Visible(run));
    }

    public static InputField Field(string name) => GameObject.Find(name)!.GetComponent<InputField>()!;

    public static string Visible(SignInKit run) => string.Join(" | ", run.host.VisibleTexts());

    /// <summary>Waits for an OK popup with the body, then closes it with its button.</summary>
    public static void ExpectOkPopup(SignInKit run, string body)
    {
        Assert.True(run.RunUntil(() => run.host.IsTextVisible(body)), "expected \"" + body + "\", saw: " + Visible(run));
        run.host.Step(20);
        run.host.Click("OkPopup_Button");
        run.host.Step(20);
        Assert.False(run.host.IsTextVisible(body));
    }

    /// <summary>The main scene of the test: the account screen in an account panel, and the module that drops the sign-in's blocker.</summary>
    public static void AccountMainScene()
    {
        var canvas = UIFactory.Canvas("MainCanvas");
        var panel = UIFactory.Stretched("AccountPanel", canvas.transform);
        AccountScreens.BuildAccountScreen(panel);
        BrainTrainingModule.AddTo(canvas);
    }

    /// <summary>Signed in as a registered user on the account screen.</summary>
    public static SignInKit SignedInOnAccountScreen(ServerFailureTests.LocalServerKit server, string dob = "041990")
    {
        Register(server, Email, Password, dob: dob);
        var run = new SignInKit(server.address, buildMainScene: AccountMainScene);
        WaitForForm(run);
        run.Login.Login(Email, Password);
        Assert.True(run.RunUntil(() => run.IsSceneLoaded("Tressil") && !run.IsSceneLoaded("Login") && !SceneLoader.instance!.IsLoading
            && BrainTrainingModule.instance is { StartupDone: true }), Visible(run));
        run.host.Step(30);
        return run;
    }

    public static AccountDisplayUI Screen() => EngineObject.FindObjectOfType<AccountDisplayUI>()!;

    public static string ShownValue(AccountDisplayUI.ProfileProperty property) =>
        GameObject.Find("AccountRow_" + property)!.transform.Find("Value")!.GetComponent<Text>()!.text;

    /// <summary>Opens a property's popup with its edit button and lets it fade in.</summary>
    public static void OpenPopup(SignInKit run, AccountDisplayUI.ProfileProperty property)
    {
        run.host.Click("Edit_" + property);
        run.host.Advance(0.5f);
    }

    /// <summary>What the server holds for the account now.</summary>
    public static Account? OnServer(ServerFailureTests.LocalServerKit server, string email = Email) =>
        new AccountStore(new Database(server.options.DatabasePath)).FindByEmail(email);
}
