using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The sign-out control of the main scene: warns about records not uploaded yet, asks for confirmation and
/// starts the sign-out.
/// </summary>
public class LogoutUI : MonoBehaviour
{
    LoginManager? subscribedTo;

    /// <summary>Puts the control on a sign-out button and binds the button's click to <see cref="TryLogout"/>.</summary>
    public static LogoutUI AddTo(Button button)
    {
        var ui = button.gameObject.GetComponent<LogoutUI>() ?? button.gameObject.AddComponent<LogoutUI>();
        button.onClick.RemoveListener(ui.TryLogout);
        button.onClick.AddListener(ui.TryLogout);
        return ui;
    }

    protected override void Awake()
    {
        subscribedTo = LoginManager.instance;
        subscribedTo?.e_OnLogoutSuccessful.AddListener(OnLogoutSuccessful);
    }

    protected override void OnDestroy()
    {
        subscribedTo?.e_OnLogoutSuccessful.RemoveListener(OnLogoutSuccessful);
        subscribedTo = null;
    }

    void OnLogoutSuccessful() => PopupManager.instance?.Show_ButtonlessPopup("", Localize("LogoutSuccessful") + "!");

    public void TryLogout()
    {
        var popups = PopupManager.instance;
        if (popups is null) return;
        var token = LoginManager.instance?.GetSavedToken();
        if (token is null || !token.HasUnuploadedUserFiles())
        {
            ShowConfirmation(popups);
            return;
        }
        popups.Show_TwoButtonPopup(Localize("LogoutHasUnuploadedHeader"), Localize("LogoutHasUnuploadedMessage"), "SyncData", "Ignore",
            () =>
            {
                popups.Hide_TwoButtonPopup();
                // The user stays signed in; the synchronisation reports its own result.
                if (SavedDataSyncer.instance is { } syncer && this && gameObject.activeInHierarchy)
                    StartCoroutine(syncer.SyncAllUnuploadedUserFiles());
            },
            () => ShowConfirmation(popups),
            autohideAfterAction: false);
    }

    static void ShowConfirmation(PopupManager popups) =>
        popups.Show_TwoButtonPopup(Localize("LogoutConfirmationHeader"), Localize("LogoutConfirmationMessage"), "Yes", "No",
            () => LoginManager.instance?.Logout(), null, autohideAfterAction: true);

    static string Localize(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;
}
