/*
 * Drives the forgotten-password panel through a SignInKit run against a local server started for
 * each test. Each test waits for the sign-in form, opens the panel, types an address and presses
 * send, then judges the result by the visible texts, by whether the panel still exists and by the
 * outcomes in the log. A failure mode is switched on only once the panel is open, so that the way
 * there runs against a working server.
 */
using Engine;
using LocalServer;
using static Tressil.Tests.Accounts.AccountScreenKit;
using static Tressil.Tests.Accounts.ServerAccounts;

namespace Tressil.Tests.Accounts;

/// <summary>The forgotten-password panel of the login screen, against the local server.</summary>
public class PasswordResetTests
{
    static void OpenReset(SignInKit run) => OpenPanel(run, "ForgotPasswordButton", "Reset password");

    /// <summary>
    /// Counts success and failure alike, so the number tells how many requests ended in an answer,
    /// whichever it was. A request that is not sent, or that finds no connection, adds nothing.
    /// </summary>
    static int Answers(SignInKit run) => run.LogTexts().Count(t => t == "Reset password successful!" || t == "Reset password failed!");

    [Theory]
    // e-mail typed, known to the server, server misbehaving
    [InlineData(Email, true, false)]
    [InlineData("bob@example.com", false, false)]
    [InlineData(Email, true, true)]
    public void The_check_mail_popup_is_the_same_whether_the_server_knows_the_address_or_refuses(string email, bool registered, bool refused)
    {
        using var server = StartServer();
        if (registered) Register(server, Email, Password);
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenReset(run);
        if (refused) server.options.Failure = FailureMode.ServerError;
        Field("ResetEmail").text = email;
        run.host.Click("ResetSend");

        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Check your mailbox")), Visible(run));
        // Twenty more frames give a late failure message the chance to replace the popup; the user
        // must not learn from it whether the address has an account.
        run.host.Step(20);
        Assert.True(run.host.IsTextVisible(ShellUI.Localize("PopUpNewPassword")));
        Assert.False(run.host.IsTextVisible("Please wait"));
        run.host.Click("OkPopup_Button");
        run.host.Advance(0.5f);
        Assert.Null(GameObject.Find(AccountScreens.ResetPanelName));
        Assert.Equal(1, Answers(run));
    }

    [Theory]
    [InlineData("")]
    [InlineData("ann.example.com")]
    public void An_invalid_address_sends_nothing(string email)
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenReset(run);
        Field("ResetEmail").text = email;
        run.host.Click("ResetSend");
        ExpectOkPopup(run, "Please enter a valid e-mail address");
        Assert.Equal(0, Answers(run));
        // Unlike after a request that was answered, the panel stays, so the user can correct the
        // address.
        Assert.NotNull(GameObject.Find(AccountScreens.ResetPanelName));
    }

    [Fact]
    public void Sending_twice_quickly_sends_one_request()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenReset(run);
        Field("ResetEmail").text = Email;
        run.host.Click("ResetSend");
        run.host.Click("ResetSend");
        Assert.True(run.RunUntil(() => run.host.IsTextVisible("Check your mailbox")), Visible(run));
        // A second request would be answered after the popup is already up, so time has to pass
        // before counting.
        run.host.Advance(2);
        Assert.Equal(1, Answers(run));
    }

    [Fact]
    public void Without_a_connection_it_asks_to_check_the_connection_and_stays_open()
    {
        using var server = StartServer();
        using var run = new SignInKit(server.address);
        WaitForForm(run);
        OpenReset(run);
        server.options.Failure = FailureMode.Offline;
        run.host.Advance(1.1f);
        Field("ResetEmail").text = Email;
        run.host.Click("ResetSend");
        ExpectOkPopup(run, "Please check your Internet connection and try again.");
        Assert.Equal(0, Answers(run));
        Assert.NotNull(GameObject.Find(AccountScreens.ResetPanelName));
    }
}
