/*
 * Assembles the login screen as a tree of objects under one canvas and hands the parts to LoginUI,
 * which reacts to the user and the sign-in events from then on. Build makes the backdrop first,
 * then BuildForm creates the form, fills LoginUI's input fields and binds the controls to its
 * methods. The remark area, the account panels and the blocker follow, and the version check comes
 * late because it takes the finished form. Small helpers at the end give buttons, links, remarks
 * and fades one common shape. Some children are looked up by name, so those strings must stay in
 * step.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The login scene: the app's name, the e-mail and password form with the sign-in and guest buttons and the
/// register and forgotten-password links, the remark area shown while talking to the server, and the blocker.
/// </summary>
public sealed class LoginScene : SceneDefinition
{
    /// <summary>
    /// Taken from the enum member itself, so renaming SCENE.Login renames the scene with it.
    /// </summary>
    public override string Name => nameof(SceneLoader.SCENE.Login);

    /// <summary>
    /// Shared by both inputs and the two large buttons. The e-mail, password and sign-in rows sit
    /// 100 apart (-150, -250, -350), so a height of 84 leaves a gap of 16; at more than 100 they
    /// would overlap.
    /// </summary>
    const float FieldWidth = 620, FieldHeight = 84;

    public override void Build()
    {
        var canvasGo = UIFactory.Canvas("LoginCanvas");
        var background = UIFactory.Panel("Background", canvasGo.transform, ShellLook.Background);
        var title = UIFactory.Label("AppName", background.transform, "Tressil", 120, ShellLook.TextOnDark);
        title.fontStyle = FontStyle.Bold;
        Place.At(title.gameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(900, 150));
        var accent = UIFactory.Panel("AccentBar", background.transform, ShellLook.Accent, stretch: false);
        Place.At(accent.gameObject, new Vector2(0.5f, 1), new Vector2(0, -240), new Vector2(240, 8));

        // Has to exist before the form, because BuildForm binds the controls to this instance's
        // methods.
        var ui = canvasGo.AddComponent<LoginUI>();
        var form = BuildForm(background.transform, ui);
        ui.loginForm = Tweened(form);

        var remarkArea = UIFactory.Node("LoadingRemarkUI", background.transform);
        Place.At(remarkArea.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(1000, 200));
        ui.connectingToServerUI = Remark("ConnectingToServerUI", remarkArea.transform, "ConnectingToServerRemark");
        ui.signingInUI = Remark("SigningInUI", remarkArea.transform, "SigningInRemark");
        // Both remarks start hidden inside a hidden area, so LoginUI must activate the wanted
        // remark as well as the area; activating the area alone would show no text.
        ui.connectingToServerUI.SetActive(false);
        ui.signingInUI.SetActive(false);
        ui.loadingRemarkUI = Tweened(remarkArea);
        remarkArea.SetActive(false);

        // The registration and reset services belong to the start scene; a start scene without them gets this scene's own.
        if (CreateAccountManager.instance is null) CreateAccountManager.AddTo(canvasGo);
        if (ResetPasswordManager.instance is null) ResetPasswordManager.AddTo(canvasGo);
        // The two link buttons are found by the names BuildForm gave them. A renamed button
        // compiles but arrives here as null, because of the null-conditional lookup.
        var (register, _) = AccountScreens.BuildLoginPanels(background.transform,
            form.transform.Find("RegisterButton")?.GetComponent<Button>(), form.transform.Find("ForgotPasswordButton")?.GetComponent<Button>());
        // Once the account exists, signing in with it is the next step: its e-mail waits in the form.
        register.onAccountCreated = email =>
        {
            if (ui.emailInput is { } field) field.text = email;
        };

        // Above everything else of the scene: takes every click while the saved token is checked.
        var blocker = UIFactory.Stretched("Blocker", canvasGo.transform);
        blocker.AddComponent<Image>().color = Color.clear;
        // LoginUI turns this object on in ShowBlocker and off again when the manager raises
        // e_OnCheckTokenDone.
        ui.Blocker = blocker;

        // The app version is checked first; only then does the saved-token check start.
        var check = CheckVersionUpgrade.AddTo(canvasGo, form);
        // Takes the version check as an argument, so it can only be added after it.
        APKDownloader.AddTo(canvasGo, check);
        VersionUI.AddTo(background.gameObject, labelKey: "Version_Label");

        var handler = canvasGo.AddComponent<CanvasHandlerOnLoad>();
        handler.thisScene = SceneLoader.SCENE.Login;
        // The null-forgiving mark relies on UIFactory.Canvas having put a Canvas on this object.
        handler.canvasList.Add(canvasGo.GetComponent<Canvas>()!);
        canvasGo.AddComponent<CanvasCameraFinder>();
    }

    /// <summary>
    /// Creates the form's rows from top to bottom and connects them to the given LoginUI. Each row
    /// is anchored to the form's top edge, so a more negative y lies lower; a new row means
    /// shifting those below it and checking the form's height of 640.
    /// </summary>
    static GameObject BuildForm(Transform parent, LoginUI ui)
    {
        var form = UIFactory.Panel("LoginForm", parent, ShellLook.Surface, stretch: false, sprite: Sprites.RoundedRect(28));
        Place.At(form.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(760, 640));

        var heading = ShellUI.Localized(UIFactory.Label("LoginTitle", form.transform, "", 38, ShellLook.TextOnDark), "LoginTitle");
        Place.At(heading.gameObject, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(FieldWidth, 60));

        var email = UIFactory.InputField("EmailInput", form.transform, "", 34, InputField.ContentType.EmailAddress);
        Place.At(email.gameObject, new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(FieldWidth, FieldHeight));
        // The cast requires the field's placeholder to be a Text; another graphic type would throw
        // here.
        ShellUI.Localized((Text)email.placeholder!, "EmailPlaceholder");
        var password = UIFactory.InputField("PasswordInput", form.transform, "", 34, InputField.ContentType.Password);
        Place.At(password.gameObject, new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(FieldWidth, FieldHeight));
        ShellUI.Localized((Text)password.placeholder!, "PasswordPlaceholder");

        var login = FormButton("LoginButton", form.transform, "LoginButton", new Vector2(0, -350), FieldWidth, ShellLook.Accent, ShellLook.Background);

        LinkButton("RegisterButton", form.transform, "RegisterLink", new Vector2(-FieldWidth / 4 - 10, -430));
        // Half the row less 20 gives each link a width of 620 / 2 - 20 = 290. The offsets are 620
        // / 4 + 10 = 165 to either side, so the links stand 330 apart with 40 between them.
        LinkButton("ForgotPasswordButton", form.transform, "ForgotPasswordLink", new Vector2(FieldWidth / 4 + 10, -430));

        var divider = ShellUI.Localized(UIFactory.Label("OrDivider", form.transform, "", 28, ShellLook.MutedText), "OrDivider");
        Place.At(divider.gameObject, new Vector2(0.5f, 1), new Vector2(0, -492), new Vector2(FieldWidth, 40));
        var guest = FormButton("GuestLoginButton", form.transform, "GuestLoginButton", new Vector2(0, -562), FieldWidth, ShellLook.Background, ShellLook.TextOnDark);

        // LoginUI reads both inputs when signing in and invokes the button for the Return key. The
        // guest button needs only its click listener, so it is not stored.
        ui.emailInput = email;
        ui.passwordInput = password;
        ui.loginBtn = login;
        login.onClick.AddListener(ui.Login);
        guest.onClick.AddListener(ui.GuestLogin);
        email.onValueChanged.AddListener(ui.OnEmailEdit);
        // Runs however the edit ended, so leaving the e-mail field moves the focus on to the
        // password.
        email.onEndEdit.AddListener(ui.OnEmailInputFinish);
        password.onValueChanged.AddListener(ui.OnPasswordEdit);
        // This engine's field ends its edit on Return instead of changing its text, so the submit carries the key.
        password.onSubmit.AddListener(ui.OnPasswordEdit);
        password.onEndEdit.AddListener(ui.OnPasswordInputFinish);
        return form.gameObject;
    }

    /// <summary>
    /// Creates the button with an empty caption and lets the localisation key supply the text. The
    /// child lookup passes true so that an inactive label is found too.
    /// </summary>
    static Button FormButton(string name, Transform parent, string key, Vector2 position, float width, Color fill, Color text)
    {
        var button = UIFactory.Button(name, parent, "", fill, text, 34);
        Place.At(button.gameObject, new Vector2(0.5f, 1), position, new Vector2(width, FieldHeight));
        var label = button.GetComponentInChildren<Text>(true)!;
        label.fontStyle = FontStyle.Bold;
        ShellUI.Localized(label, key);
        return button;
    }

    // The register and password-reset panels find these by name and open from them.
    static Button LinkButton(string name, Transform parent, string key, Vector2 position)
    {
        var button = UIFactory.Button(name, parent, "", Color.clear, ShellLook.Accent, 30);
        Place.At(button.gameObject, new Vector2(0.5f, 1), position, new Vector2(FieldWidth / 2 - 20, 56));
        ShellUI.Localized(button.GetComponentInChildren<Text>(true)!, key);
        return button;
    }

    /// <summary>
    /// Returns the label's own object rather than the Text, because LoginUI only switches the
    /// remark on and off.
    /// </summary>
    static GameObject Remark(string name, Transform parent, string key)
    {
        var label = ShellUI.Localized(UIFactory.Label(name, parent, "", 48, ShellLook.TextOnDark), key);
        label.fontStyle = FontStyle.Bold;
        return label.gameObject;
    }

    /// <summary>
    /// Gives an object a fade and a TweenedGameObject that uses it, so LoginUI can switch it
    /// through that wrapper's SetActive. The fade is told not to ignore the time scale.
    /// </summary>
    static TweenedGameObject Tweened(GameObject go)
    {
        var fade = AccountScreens.Fade(go, ignoreTimeScale: false);
        var tweened = go.AddComponent<TweenedGameObject>();
        tweened.tweenController = fade;
        return tweened;
    }
}
