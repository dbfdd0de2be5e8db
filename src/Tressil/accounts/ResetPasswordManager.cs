/*
 * Posts an address to the server's reset endpoint and reports the outcome through events instead
 * of a return value. AttemptResetPassword raises the initialized event first, then the POST
 * callbacks raise success or failure. Listeners reach the manager through the static instance,
 * which Awake sets.
 */
using Engine;

namespace Tressil;

/// <summary>Asks the server to send a recovery e-mail for an account.</summary>
public class ResetPasswordManager : MonoBehaviour
{
    public static ResetPasswordManager? instance;

    public EngineEvent e_OnResetPasswordInitialized = new();
    public EngineEvent e_OnResetPasswordSuccessful = new();
    public EngineEvent<string> e_OnResetPasswordFailed = new();

    public static ResetPasswordManager AddTo(GameObject parent) => parent.AddChildService<ResetPasswordManager>();

    protected override void Awake()
    {
        if (instance is null) instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the registered manager clears the slot, so destroying a duplicate leaves the first
        // one in place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void AttemptResetPassword(string email)
    {
        // Raised before the HTTP check, so that a failure for want of a client also comes after it
        // and listeners can pair the two.
        e_OnResetPasswordInitialized.Invoke();
        var http = HTTP.instance;
        if (http is null)
        {
            e_OnResetPasswordFailed.Invoke("No connection\n");
            return;
        }
        var form = new Dictionary<string, string> { ["emailAddress"] = email };
        var headers = new Dictionary<string, string> { ["VANTRE-API-KEY"] = HTTP.API_KEY };
        http.POST(HTTP.API_RESETPASSWORD, form, headers,
            _ =>
            {
                Debug.Log("Reset password successful!");
                e_OnResetPasswordSuccessful.Invoke();
            },
            failure =>
            {
                Debug.Log("Reset password failed!");
                e_OnResetPasswordFailed.Invoke(failure);
            },
            logResponse: false);
    }
}
