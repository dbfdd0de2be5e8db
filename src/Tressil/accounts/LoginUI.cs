/*
 * Presents the sign-in process and passes the user's actions on to LoginManager. Awake subscribes
 * to the manager's events, and the handlers answer by switching between the form and the remark
 * area or by opening a popup. A started sign-in shows the connecting remark, success shows the
 * signing-in remark and moves on to the main scene, and failure brings the form back. Failure
 * texts are reduced to a localisation key by FailureMessageKey before they are shown. OnDestroy
 * removes the subscriptions made in Awake.
 */
using System.Collections;
using System.Text.Json;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The login screen: the e-mail and password form, the guest button, the blocker while the saved token is
/// checked, the remarks while talking to the server, and the popups for the sign-in service's events. It only
/// presents; the account logic is in <see cref="LoginManager"/>.
/// </summary>
public class LoginUI : MonoBehaviour
{
    /// <summary>
    /// LoginScene.Build fills these references in. They are nullable, and the handlers skip a part
    /// that is not set.
    /// </summary>
    public TweenedGameObject? loginForm;
    public TweenedGameObject? loadingRemarkUI;
    public GameObject? connectingToServerUI;
    public GameObject? signingInUI;
    public InputField? emailInput;
    public InputField? passwordInput;
    public Button? loginBtn;
    public GameObject? Blocker;

    /// <summary>
    /// The manager whose events were subscribed to. Keeping it lets OnDestroy unsubscribe from that
    /// same object even if LoginManager.instance has changed or become null by then.
    /// </summary>
    LoginManager? subscribedTo;

    protected override void Awake()
    {
        ShowBlocker();
        var manager = LoginManager.instance;
        if (manager is null) return;
        // Each listener added below needs its matching removal in OnDestroy, or the manager would
        // go on calling a destroyed screen.
        subscribedTo = manager;
        manager.e_OnBlankInput.AddListener(OnBlankInput);
        manager.e_OnInvalidEmailInput.AddListener(OnInvalidEmailInput);
        manager.e_OnTryLoginNoInternet.AddListener(OnTryLoginNoInternet);
        manager.e_OnLoginAuthInitiated.AddListener(OnLoginAuthInitiated);
        manager.e_OnCheckTokenDone.AddListener(HideBlocker);
        manager.e_OnLoginSuccessful.AddListener(OnLoginSuccessful);
        manager.e_OnLoginFailed.AddListener(ShowLoginFailedPopup);
        manager.e_OnLoginOffline.AddListener(OnLoginOffline);
    }

    protected override void Start()
    {
        if (CortalinkConnectionManager.instance is { } connections) connections.AutoConnectEnabled = false;
    }

    protected override void OnDestroy()
    {
        var manager = subscribedTo;
        if (manager is null) return;
        // Cleared before the removals, so a second call finds null and returns.
        subscribedTo = null;
        manager.e_OnBlankInput.RemoveListener(OnBlankInput);
        manager.e_OnInvalidEmailInput.RemoveListener(OnInvalidEmailInput);
        manager.e_OnTryLoginNoInternet.RemoveListener(OnTryLoginNoInternet);
        manager.e_OnLoginAuthInitiated.RemoveListener(OnLoginAuthInitiated);
        manager.e_OnCheckTokenDone.RemoveListener(HideBlocker);
        manager.e_OnLoginSuccessful.RemoveListener(OnLoginSuccessful);
        manager.e_OnLoginFailed.RemoveListener(ShowLoginFailedPopup);
        manager.e_OnLoginOffline.RemoveListener(OnLoginOffline);
    }

    // ---------------- controls ----------------

    public void Login() => LoginManager.instance?.Login(emailInput?.text, passwordInput?.text);

    public void GuestLogin() => LoginManager.instance?.GuestLogin();

    /// <summary>
    /// Runs on each change of the text, but acts only in the frame in which Tab goes down; ordinary
    /// typing passes through.
    /// </summary>
    public void OnEmailEdit(string _)
    {
        if (Input.GetKeyDown(KeyCode.Tab)) OnEmailInputFinish(_);
    }

    /// <summary>
    /// Ignores its argument and waits for the end of the frame, so the field that is ending its
    /// edit finishes before the password field takes the focus.
    /// </summary>
    public void OnEmailInputFinish(string _) => StartCoroutine(SelectAtEndOfFrame(passwordInput));

    public void OnPasswordEdit(string _)
    {
        // Invokes the button's click event instead of calling Login directly, so Return and a
        // click run the same listeners. The method is bound to both text changes and submit, hence
        // the check for the key.
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) loginBtn?.onClick.Invoke();
    }

    public void OnPasswordInputFinish(string _) { }

    static IEnumerator SelectAtEndOfFrame(InputField? field)
    {
        yield return new WaitForEndOfFrame();
        // The wait gives other code time to act: the field may have been destroyed, which the
        // engine's bool test covers along with null, or the form may have been hidden.
        if (field && field!.gameObject.activeInHierarchy) field.ActivateInputField();
    }

    public void ShowBlocker() => Blocker?.SetActive(true);
    public void HideBlocker() => Blocker?.SetActive(false);

    // ---------------- not used by anything ----------------

    public void ShowLoggingInPopup() => PopupManager.instance?.Show_LoadingPopup(Localize("LoggingIn"), Localize("ConnectingToServer..."));

    public void ShowLoginSuccessfulPopup()
    {
        var popups = PopupManager.instance;
        if (popups is null) return;
        popups.Hide_LoadingPopup();
        popups.Show_ButtonlessPopup("", Localize("LoginSuccessful") + "!", () => LoginManager.instance?.GoToTressilScene());
    }

    public IEnumerator OnPasswordInputFinish_IEnum()
    {
        yield return new WaitForEndOfFrame();
        if (loginBtn is null) yield break;
        loginBtn.Select();
        loginBtn.onClick.Invoke();
    }

    // ---------------- events ----------------

    void OnBlankInput() => ShowOk("LoginError", Localize("FillAllBlanks") + "!");

    void OnInvalidEmailInput() => ShowOk("LoginError", Localize("InvalidEmailAddress") + "!");

    void OnTryLoginNoInternet()
    {
        // Undoes what OnLoginAuthInitiated showed, so the user is back at the form when the popup
        // closes.
        connectingToServerUI?.SetActive(false);
        loginForm?.SetActive(true);
        loadingRemarkUI?.SetActive(false);
        ShowOk("NoInternet", Localize("CheckInternet"));
    }

    void OnLoginAuthInitiated()
    {
        // Swaps the form for the remark area. The signing-in remark is turned off explicitly so
        // that only the connecting one is visible.
        loginForm?.SetActive(false);
        signingInUI?.SetActive(false);
        connectingToServerUI?.SetActive(true);
        loadingRemarkUI?.SetActive(true);
    }

    void OnLoginSuccessful()
    {
        loginForm?.SetActive(false);
        signingInUI?.SetActive(true);
        connectingToServerUI?.SetActive(false);
        loadingRemarkUI?.SetActive(true);
        // Follows at once, without waiting for a popup or a click.
        LoginManager.instance?.GoToTressilScene();
    }

    void OnLoginOffline() => ShowOk("OfflineLoginHeader", Localize("OfflineLoginMessage"));

    /// <summary>Turns a sign-in failure text into one popup and returns to the form.</summary>
    public void ShowLoginFailedPopup(string failureText)
    {
        loginForm?.SetActive(true);
        loadingRemarkUI?.SetActive(false);

        // The key decides three things below: the text shown, whether the password is emptied and
        // whether an exclamation mark is added.
        string bodyKey = FailureMessageKey(failureText);
        // The e-mail stays for the person to mend; a password the server refused is typed again.
        if (bodyKey is "InvalidEmailPass" or "DontExist" && passwordInput is not null) passwordInput.text = "";
        PopupManager.instance?.Hide_LoadingPopup();
        // Trimmed so the mark joins the last word directly. The "DontExist" text is shown without
        // one.
        string body = Localize(bodyKey).Trim();
        if (bodyKey != "DontExist") body += "!";
        ShowOk("LoginFailed", body);
    }

    /// <summary>The body key for a failure text: by the server's "code" in its JSON part, else by a 401 status.</summary>
    public static string FailureMessageKey(string? failureText)
    {
        // Null counts as empty text. Without a brace, as in "timeout", the answer is
        // "InvalidEmailPass". For 'Error 401 {"a":1}' the JSON has no code, so the 401 leads to
        // "InvalidEmailPass"; with 500 instead it would be "AuthenticationFailed".
        string text = failureText ?? "";
        int brace = text.IndexOf('{');
        if (brace < 0) return "InvalidEmailPass";
        string? code;
        bool hasCode;
        try
        {
            // Parses from the first brace to the end of the text, so anything but white space
            // after the object makes it invalid JSON and ends in the catch below.
            using var doc = JsonDocument.Parse(text[brace..]);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "InvalidEmailPass";
            hasCode = doc.RootElement.TryGetProperty("code", out var c);
            // Read while the document is still open, since its elements cannot be used after
            // disposal. A code that is present but yields null still counts as present and falls
            // to the default arm of the switch.
            code = hasCode ? UserProfile.Text(c) : null;
        }
        catch (JsonException)
        {
            return "InvalidEmailPass";
        }
        // Searches the whole text, JSON part included, and is reached only when the object has no
        // "code" property.
        if (!hasCode) return text.Contains("401", StringComparison.Ordinal) ? "InvalidEmailPass" : "AuthenticationFailed";
        return code switch
        {
            "REG002" => "AccountNotActive",
            "REG004" => "DontExist",
            // The local server's answer to too many failed sign-ins: the password may well be right this time.
            "TOO_MANY_ATTEMPTS" => "TooManySignInAttempts",
            _ => "InvalidEmailPass",
        };
    }

    /// <summary>
    /// Falls back to the key itself when there is no TextManager or it returns null, so a popup
    /// still has some text.
    /// </summary>
    static string Localize(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    static void ShowOk(string headerKey, string body) =>
        PopupManager.instance?.Show_OkPopup(Localize(headerKey), body, buttonText: "Ok");
}
