/*
 * Runs the registration form from its opening to the server's answer. A submit pings the server,
 * looks for the first problem in the form and, finding none, passes the collected values to the
 * manager. The manager's events then come back here and become the loading popup, a problem popup
 * or the success popup. The handlers are attached in Start, so answers reach the panel only from
 * the manager that existed at that moment.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The registration panel of the login screen: checks the form in a fixed order with one popup per problem,
/// then hands the new user to <see cref="CreateAccountManager"/> and reports its answer.
/// </summary>
public class CreateAccountUI : MonoBehaviour
{
    public bool isShowingPanel;
    /// <summary>
    /// Set once a submit has passed its ping, cleared by ShowProblem or the success handler; while
    /// it is set, further submits end early.
    /// </summary>
    public bool isBusyCreatingAccount;
    public TweenController? tweenController;
    public GameObject? tweenTarget;
    public InputField? emailField, nameField, passwordField, confirmPasswordField;
    public Dropdown? genderDropdown, monthDropdown, yearDropdown;
    public int passwordMinLimit = 8;
    public Toggle? termsCheckbox;
    public Toggle? emailCheckbox;
    public CanvasGroup? submitButton;

    /// <summary>Told the e-mail of each account created, so the login form can offer it for signing in.</summary>
    public Action<string>? onAccountCreated;

    /// <summary>
    /// The manager that holds the handlers, remembered because the static instance may be cleared
    /// or replaced before this panel is destroyed.
    /// </summary>
    CreateAccountManager? subscribed;
    Coroutine? createRoutine;
    string submittedEmail = "";

    /// <summary>
    /// Overwrites whatever limit was set beforehand: a preset 6 becomes 8 again.
    /// </summary>
    protected override void Awake() => passwordMinLimit = 8;

    protected override void Start()
    {
        var manager = CreateAccountManager.instance;
        if (manager is null) return;
        subscribed = manager;
        manager.e_OnCreateAccountInitialized.AddListener(OnCreateAccountInitialized);
        manager.e_OnCreateAccountFailed.AddListener(OnCreateAccountFailed);
        manager.e_OnCreateAccountSuccessful.AddListener(OnCreateAccountSuccessful);
    }

    protected override void OnDestroy()
    {
        var manager = subscribed;
        if (manager is null) return;
        subscribed = null;
        manager.e_OnCreateAccountInitialized.RemoveListener(OnCreateAccountInitialized);
        manager.e_OnCreateAccountFailed.RemoveListener(OnCreateAccountFailed);
        manager.e_OnCreateAccountSuccessful.RemoveListener(OnCreateAccountSuccessful);
    }

    public void ShowCreateAccountPanel()
    {
        // A repeated call while the panel is open must not wipe what the user has typed.
        if (isShowingPanel) return;
        isShowingPanel = true;
        foreach (var field in new[] { emailField, nameField, passwordField, confirmPasswordField })
            if (field is not null) field.text = "";
        foreach (var list in new[] { genderDropdown, monthDropdown, yearDropdown })
            if (list is not null && list.options.Count > 0) list.value = 0;
        if (termsCheckbox is not null) termsCheckbox.isOn = false;
        if (emailCheckbox is not null) emailCheckbox.isOn = false;
        ToggleSubmitButton(false);
        if (tweenTarget is null) return;
        tweenTarget.SetActive(true);
        tweenController?.OnShow(tweenTarget);
    }

    public void ToggleSubmitButton(bool active)
    {
        if (submitButton is null) return;
        submitButton.interactable = active;
        submitButton.blocksRaycasts = active;
        submitButton.alpha = active ? 1f : 0.5f;
    }

    public void CreateAccount()
    {
        // A second press runs its ping and then ends at the busy check; it does not stop the first.
        createRoutine = StartCoroutine(CreateAccountRoutine());
    }

    public void CancelCreateAccount()
    {
        HidePanel();
        isShowingPanel = false;
    }

    /// <summary>
    /// Leaves isShowingPanel to its callers: success clears it while the panel is still visible and
    /// hides the panel only when Ok is pressed.
    /// </summary>
    void HidePanel()
    {
        if (tweenTarget is null) return;
        // The hide callback may run after the target has been destroyed, so it tests the captured
        // object before switching it off.
        var target = tweenTarget;
        if (tweenController is null) target.SetActive(false);
        else tweenController.OnHide(target, 0, () => { if (target) target.SetActive(false); });
    }

    IEnumerator CreateAccountRoutine()
    {
        var http = HTTP.instance;
        if (http is not null) yield return http.PingServer();
        // No yield separates this check from setting the flag, so of two submits with overlapping
        // pings only the first to resume gets through.
        if (isBusyCreatingAccount) yield break;
        isBusyCreatingAccount = true;

        // Read after the ping has finished; a missing client counts as no connection.
        string? problem = FirstProblem(http is not null && http.HasInternetConnection);
        if (problem is not null)
        {
            ShowProblem(problem);
            yield break;
        }
        var user = BuildNewUser();
        // Kept before sending, because the field can be edited or emptied by the time the answer
        // arrives.
        submittedEmail = user.email;
        CreateAccountManager.instance?.AttemptCreateAccount(user);
        createRoutine = null;
    }

    /// <summary>The popup text of the first failing check, in the form's order; null when the form is complete.</summary>
    public string? FirstProblem(bool connected)
    {
        // A missing field reads as empty and is reported like one left blank.
        string email = emailField?.text ?? "", name = nameField?.text ?? "";
        string password = passwordField?.text ?? "", repeat = confirmPasswordField?.text ?? "";
        if (!connected) return Localize("CheckInternet");
        if (email.Length == 0) return Localize("EnterEmail");
        if (!SystemHelper.IsValidEmail(email)) return Localize("InvalidEmail");
        if (name.Length == 0) return Localize("EnterName");
        if (password.Length == 0) return Localize("EnterYourPassword");
        if (repeat.Length == 0) return Localize("RepeatNewPassword");
        // An ordinal comparison: a culture's comparison takes some different texts as equal.
        if (!string.Equals(password, repeat, StringComparison.Ordinal)) return Localize("PopUp_PWNotMatching");
        // Both texts are equal by now, so their lengths agree: "abc" typed twice fails a limit of
        // 8, and the "@" in the popup text becomes "8".
        if (password.Length < passwordMinLimit || repeat.Length < passwordMinLimit)
            return Localize("PopUp_PWMinChar").Replace("@", passwordMinLimit.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        if (name.Length < AccountManager.MIN_NAMELENGTH) return Localize("Popup_NameMin").Replace("@", "2", StringComparison.Ordinal);
        return null;
    }

    /// <summary>
    /// Releasing the flag lets the user correct the form, which stays open with its entries, and
    /// submit again.
    /// </summary>
    void ShowProblem(string body)
    {
        PopupManager.instance?.Show_OkPopup("", body, buttonText: "Ok");
        isBusyCreatingAccount = false;
    }

    public CreateAccountManager.NewUser BuildNewUser()
    {
        // The list index starts at 0 and the month at 1: index 0 with year "1990" gives "011990",
        // index 10 gives "111990". Without year options only the two month digits remain.
        int month = monthDropdown?.value ?? 0;
        string year = yearDropdown is { } y && y.options.Count > 0 ? y.options[y.value].text : "";
        return new CreateAccountManager.NewUser
        {
            email = emailField?.text ?? "",
            name = nameField?.text ?? "",
            gender = (genderDropdown?.value ?? 0) == 0 ? "Male" : "Female",
            bday = (month + 1).ToString("00", CultureInfo.InvariantCulture) + year,
            country = "SG",
            password = passwordField?.text ?? "",
            emailMe = emailCheckbox?.isOn ?? false,
        };
    }

    /// <summary>
    /// The manager raises this before it looks for a client, so even an attempt that cannot be sent
    /// opens the loading popup; both answer handlers close it first.
    /// </summary>
    void OnCreateAccountInitialized() =>
        PopupManager.instance?.Show_LoadingPopup(Localize("SavingData"), Localize("PleaseWait"));

    void OnCreateAccountFailed(string failure)
    {
        var popups = PopupManager.instance;
        popups?.Hide_LoadingPopup();
        // Also catches the failure the manager raises itself when there is no client, which is no
        // refusal by the server.
        if (HTTP.instance is not { HasInternetConnection: true })
        {
            ShowProblem(Localize("CheckInternet"));
            return;
        }
        // Only the status and the server's code are logged: the body may echo what the user typed.
        Debug.LogError("The registration was refused: " + HTTP.DescribeFailure(failure));
        // One of these marks anywhere in the failure text is enough, and case matters.
        bool taken = failure.Contains("REG002", StringComparison.Ordinal) || failure.Contains("409", StringComparison.Ordinal)
                     || failure.Contains("duplicate", StringComparison.Ordinal);
        ShowProblem(Localize(taken ? "EmailExistsForgetPW" : "InvalidEmail"));
    }

    void OnCreateAccountSuccessful()
    {
        var popups = PopupManager.instance;
        popups?.Hide_LoadingPopup();
        isShowingPanel = false;
        isBusyCreatingAccount = false;
        // Runs before the manager's forced sign-out, which follows once this handler has returned.
        onAccountCreated?.Invoke(submittedEmail);
        popups?.Show_OkPopup("", Localize("EmailVerificationSent"), () =>
        {
            // The popup can outlive this component or its panel, so both are tested when Ok is
            // pressed.
            if (this && tweenTarget) HidePanel();
        }, buttonText: "Ok");
    }

    static string Localize(string key) => ShellUI.Localize(key);
}
