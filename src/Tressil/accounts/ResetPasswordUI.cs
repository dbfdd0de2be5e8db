/*
 * Runs the panel from opening to the closing popup. A confirmation pings the server, checks the
 * address and hands it to ResetPasswordManager, whose events come back to the handlers subscribed
 * in Start. The two flags are cleared separately: a lost connection ends the request but leaves
 * the panel open for another try.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The forgotten-password panel of the login screen: one e-mail field. It tells the user to check the mailbox
/// whether or not the server knew the address, so the answer never reveals whether an account exists.
/// </summary>
public class ResetPasswordUI : MonoBehaviour
{
    /// <summary>The panel is open.</summary>
    public bool isBusyResettingPassword;
    /// <summary>A request is under way.</summary>
    public bool isBusyVerifyingResetProcess;
    public TweenController? tweenController;
    public GameObject? tweenTarget;
    public InputField? emailField;

    ResetPasswordManager? subscribed;

    protected override void Start()
    {
        var manager = ResetPasswordManager.instance;
        // Start runs once, so a manager created later is not listened to.
        if (manager is null) return;
        subscribed = manager;
        manager.e_OnResetPasswordInitialized.AddListener(OnResetInitialized);
        manager.e_OnResetPasswordFailed.AddListener(OnResetFailed);
        manager.e_OnResetPasswordSuccessful.AddListener(OnResetSuccessful);
    }

    protected override void OnDestroy()
    {
        // Unsubscribes from the manager remembered in Start, because the static instance may be
        // cleared or replaced by now.
        var manager = subscribed;
        if (manager is null) return;
        subscribed = null;
        manager.e_OnResetPasswordInitialized.RemoveListener(OnResetInitialized);
        manager.e_OnResetPasswordFailed.RemoveListener(OnResetFailed);
        manager.e_OnResetPasswordSuccessful.RemoveListener(OnResetSuccessful);
    }

    public void ShowResetPassword()
    {
        // A second call while the panel is open must not wipe the address being typed.
        if (isBusyResettingPassword) return;
        isBusyResettingPassword = true;
        if (emailField is not null) emailField.text = "";
        if (tweenTarget is null) return;
        tweenTarget.SetActive(true);
        tweenController?.OnShow(tweenTarget);
    }

    public void ConfirmResetPassword() => StartCoroutine(ConfirmResetPasswordRoutine());

    /// <summary>
    /// Closes the panel only; a request already sent goes on, and its result still brings up a
    /// popup.
    /// </summary>
    public void CancelResetPassword()
    {
        HidePanel();
        isBusyResettingPassword = false;
    }

    void HidePanel()
    {
        if (tweenTarget is null) return;
        var target = tweenTarget;
        // With a tween the panel is deactivated only once hiding has finished; by then the object
        // may be destroyed, hence the check in the callback.
        if (tweenController is null) target.SetActive(false);
        else tweenController.OnHide(target, 0, () => { if (target) target.SetActive(false); });
    }

    IEnumerator ConfirmResetPasswordRoutine()
    {
        var http = HTTP.instance;
        if (http is not null) yield return http.PingServer();
        // Checked after the ping, with no yield before the flag is set: of two confirmations
        // waiting on the ping, the later one ends here while the first one's request is under way.
        if (isBusyVerifyingResetProcess) yield break;
        isBusyVerifyingResetProcess = true;
        if (http is not { HasInternetConnection: true })
        {
            ShowOk("", "CheckInternet");
            isBusyVerifyingResetProcess = false;
            yield break;
        }
        string email = emailField?.text ?? "";
        if (!SystemHelper.IsValidEmail(email))
        {
            ShowOk("", "InvalidEmail");
            isBusyVerifyingResetProcess = false;
            yield break;
        }
        // The request flag stays set when the coroutine ends; the success and failure handlers
        // clear it.
        ResetPasswordManager.instance?.AttemptResetPassword(email);
    }

    void OnResetInitialized() => PopupManager.instance?.Show_LoadingPopup(ShellUI.Localize("SavingData"), ShellUI.Localize("PleaseWait"));

    void OnResetSuccessful()
    {
        PopupManager.instance?.Hide_LoadingPopup();
        ShowCheckMailPopup();
    }

    void OnResetFailed(string failure)
    {
        PopupManager.instance?.Hide_LoadingPopup();
        // With a connection, any failure counts as a refusal: the reason goes to the log and the
        // user sees the same popup as after a success.
        if (HTTP.instance is { HasInternetConnection: true })
        {
            Debug.LogError("The password reset was refused: " + HTTP.DescribeFailure(failure));
            ShowCheckMailPopup();
            return;
        }
        ShowOk("", "CheckInternet");
        isBusyVerifyingResetProcess = false;
    }

    void ShowCheckMailPopup()
    {
        isBusyResettingPassword = false;
        isBusyVerifyingResetProcess = false;
        // The panel stays visible behind the popup until Ok is pressed, and the screen may be gone
        // by then.
        PopupManager.instance?.Show_OkPopup(ShellUI.Localize("PopUpNewPassword_Header"), ShellUI.Localize("PopUpNewPassword"), () =>
        {
            if (this && tweenTarget) HidePanel();
        }, buttonText: "Ok");
    }

    /// <summary>Shown by nothing; kept with the panel.</summary>
    public void ShowEmailDoesNotExistPopup() => ShowOk("", "DontExist");

    static void ShowOk(string headerKey, string bodyKey) =>
        PopupManager.instance?.Show_OkPopup(headerKey.Length > 0 ? ShellUI.Localize(headerKey) : "", ShellUI.Localize(bodyKey), buttonText: "Ok");
}
