using System.Text;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>Sends a new e-mail account's registration to the server. Nobody is signed in by it.</summary>
public class CreateAccountManager : MonoBehaviour
{
    /// <summary>The form data of one registration.</summary>
    [Serializable]
    public sealed class NewUser
    {
        public string email = "";
        public string name = "";
        public string gender = "";
        public string bday = "";
        public string country = "SG";
        public string password = "";
        public string confirmPassword = "";
        public bool emailMe;
    }

    public static CreateAccountManager? instance;

    public EngineEvent e_OnCreateAccountInitialized = new();
    public EngineEvent e_OnCreateAccountSuccessful = new();
    public EngineEvent<string> e_OnCreateAccountFailed = new();

    public static CreateAccountManager AddTo(GameObject parent) => parent.AddChildService<CreateAccountManager>();

    protected override void Awake()
    {
        if (instance is null) instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The registration address: the language suffix the server's mails are written in.</summary>
    public static string RegistrationPath(Settings.Language language) => HTTP.API_REGISTRATION + language switch
    {
        Settings.Language.CN => "?lang=cn",
        Settings.Language.ZH_TW => "?lang=zh_CN",
        _ => "",
    };

    /// <summary>The registration body, members in the server's order.</summary>
    public static JsonObject RegistrationBody(NewUser user, bool forChina)
    {
        var body = new JsonObject
        {
            ["emailAddress"] = user.email,
            ["name"] = user.name,
            ["password"] = user.password,
            ["dob"] = user.bday,
            ["isMale"] = user.gender == "Male",
            ["country"] = user.country,
            ["emailMe"] = user.emailMe,
        };
        if (forChina) body["lang"] = "zh_CN";
        return body;
    }

    public void AttemptCreateAccount(NewUser user)
    {
        e_OnCreateAccountInitialized.Invoke();
        var http = HTTP.instance;
        if (http is null)
        {
            e_OnCreateAccountFailed.Invoke("No connection\n");
            return;
        }
        // The body is built as JSON, so a quote or backslash typed in a field cannot change its shape.
        var bytes = Encoding.UTF8.GetBytes(RegistrationBody(user, HTTP.ForChina).ToJsonString());
        var headers = new Dictionary<string, string> { ["content-type"] = "application/json" };
        http.POST(RegistrationPath(TextManager.CurrentLanguage), bytes, headers,
            _ =>
            {
                Debug.Log("Account creation successful!");
                e_OnCreateAccountSuccessful.Invoke();
                LoginManager.instance?.ForceLogout();
            },
            failure =>
            {
                Debug.Log("Account creation failed!");
                e_OnCreateAccountFailed.Invoke(failure);
            },
            logResponse: false);
    }
}
