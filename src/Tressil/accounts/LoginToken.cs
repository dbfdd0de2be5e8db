/*
 * Holds the session of the signed-in user as a saved record, together with flags for data still
 * waiting to be uploaded and a prompt preference. The values come from a constructor, from
 * SetPrimaries or from stored JSON. The flag and preference setters schedule a local save
 * themselves, while SetPrimaries only changes memory and leaves saving to its caller. Delete
 * removes the stored archive and does not clear the fields of this object.
 */
namespace Tressil;

/// <summary>The signed-in user's session token, kept device-wide. Never uploaded, never logged.</summary>
[Serializable]
public class LoginToken : SavedData
{
    [SerializeField] int userID;
    [SerializeField] string email = "";
    [SerializeField] string accessToken = "";
    [SerializeField] bool hasUnuploaded_TemplateModuleData;
    [SerializeField] bool hasUnuploaded_BrainTrainingModuleData;
    /// <summary>
    /// True by default, so a fresh token asks for the prompt until SetShowFullscreenPrompt(false)
    /// is called.
    /// </summary>
    [SerializeField] bool showFullscreenPrompt = true;

    /// <summary>
    /// Chains to the full constructor so that savedDataType is set on this path as well.
    /// </summary>
    public LoginToken() : this(0, "", "") { }

    public LoginToken(int userID, string? email, string? accessToken)
    {
        savedDataType = SavedDataType.LoginToken;
        this.userID = userID;
        this.email = email ?? "";
        this.accessToken = accessToken ?? "";
    }

    protected override bool UserSpecific => false; // device-wide archive

    /// <summary>Deletes the token's archive from the persistent data folder.</summary>
    public void Delete() => LocalDataSystem.Delete(SavedDataType.LoginToken, userSpecific: false);

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(LoginToken));
        base.ParseFromLocalSerializedJSON(json);
    }

    public int GetUserID() => userID;
    public string GetEmail() => email.Trim();
    public string GetAccessToken() => accessToken;

    /// <summary>Replaces the three values a sign-in refreshes, nothing else.</summary>
    public void SetPrimaries(int userID, string? email, string? accessToken)
    {
        // The upload flags and the prompt preference survive a renewed sign-in, and null texts
        // become empty so the getters need no null check.
        this.userID = userID;
        this.email = email ?? "";
        this.accessToken = accessToken ?? "";
    }

    /// <summary>
    /// One flag is enough. LogoutUI asks this before signing out, to decide whether to offer a sync
    /// first.
    /// </summary>
    public bool HasUnuploadedUserFiles() => hasUnuploaded_TemplateModuleData || hasUnuploaded_BrainTrainingModuleData;
    public bool HasUnuploaded_TemplateModuleData() => hasUnuploaded_TemplateModuleData;
    public bool HasUnuploaded_BrainTrainingModuleData() => hasUnuploaded_BrainTrainingModuleData;

    public void SetHasUnuploaded_TemplateModuleData(bool value)
    {
        hasUnuploaded_TemplateModuleData = value;
        SaveToLocalSoon();
    }

    public void SetHasUnuploaded_BrainTrainingModuleData(bool value)
    {
        hasUnuploaded_BrainTrainingModuleData = value;
        SaveToLocalSoon();
    }

    public bool DoesShowFullscreenPrompt() => showFullscreenPrompt;

    public void SetShowFullscreenPrompt(bool value)
    {
        showFullscreenPrompt = value;
        SaveToLocalSoon();
    }

    /// <summary>Keeps the token out of any text a caller might log.</summary>
    public override string ToString() => nameof(LoginToken);
}
