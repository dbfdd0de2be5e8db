/*
 * Keeps one user's account details and carries them between the server, the local store and the
 * code that edits them. ParseFromQueryResponseJSON fills the record from a server answer and
 * ParseFromLocalSerializedJSON from stored text; SaveToServer starts an upload, whose address and
 * body come from GetUploadPath and ConvertToUploadable. The picture has its own download, upload
 * and file in the user save folder. Where the server gives no birthday, gender or country, the
 * record holds a default plus a flag, which the matching setter clears. The age read from the
 * birthday picks the recommended assessment when the server names none.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Tressil;

/// <summary>
/// The signed-in user's record: identity, personal details, kind of account, enterprise courses, recommended
/// assessment, picture and the focus-prompt switch. Stored in the user save folder, uploaded as a profile edit.
/// </summary>
[Serializable]
public class UserProfile : SavedData, IProgrammeProfile
{
    /// <summary>
    /// Guest is zero, so a field that was never set reads as a guest too.
    /// </summary>
    public enum UserType { Guest = 0, Registered = 2 }

    /// <summary>
    /// Two characters, then a four-digit year: GetAge skips the first two and reads 2010 from this
    /// value.
    /// </summary>
    public const string DefaultBirthday = "012010";
    public const string DefaultGender = "Male";
    public const string DefaultCountry = "SG";
    public const string ProfilePictureFileName = "ProfilePicture.png";

    /// <summary>Largest picture taken from a download; the upload is a 512-pixel PNG, far below this.</summary>
    public const long MaxPictureBytes = 8L * 1024 * 1024;
    public static readonly TimeSpan PictureDownloadTimeout = TimeSpan.FromSeconds(HTTP.REQUEST_TIMEOUT);
    /// <summary>
    /// Static initialisers run in textual order, so this must stay below PictureDownloadTimeout;
    /// placed above it, it would copy a zero TimeSpan. DownloadProfilePicture passes this field and
    /// maxPictureBytes, not the public values they start from.
    /// </summary>
    internal static TimeSpan pictureDownloadTimeout = PictureDownloadTimeout;
    internal static long maxPictureBytes = MaxPictureBytes;

    [SerializeField] protected int userID;
    [SerializeField] protected string name = "";
    [SerializeField] protected string email = "";
    [SerializeField] protected string birthday = "";
    [SerializeField] protected string gender = "";
    [SerializeField] protected string country = "";
    [SerializeField] protected string education = "";
    [SerializeField] protected UserType userType = UserType.Guest;
    [SerializeField] protected string? enterpriseAccSubType;
    [SerializeField] protected string recommendedAssessment = "";
    [SerializeField] protected byte[]? profilePicture;
    /// <summary>
    /// The server parse fills this just when a sub type is present. Null means no readable games
    /// object; an empty games object gives an empty array instead.
    /// </summary>
    [SerializeField] protected LUMQList.LUMQGames[]? lumaQuestGames;
    [SerializeField] protected bool showFocusHarderPrompt = true;
    // The server had no value for these: the record holds the stand-ins above, which the user never chose.
    [SerializeField] protected bool birthdayNotSet, genderNotSet, countryNotSet;

    // A new password waits here for the next upload; never stored.
    [NonSerialized] string password = "";

    /// <summary>
    /// True from the start of the POST in UploadProfilePicture until its success or failure
    /// callback runs.
    /// </summary>
    public bool UploadingProfilePicture { get; set; }

    public UserProfile() : this(0, "", "", "", "", "", "", UserType.Guest, null, null) { }

    /// <summary>
    /// Null texts become "", as in the setters, so the length checks in this class need no null
    /// test. The sub type alone stays null, which stands for "none".
    /// </summary>
    public UserProfile(int userID, string? name, string? email, string? birthday, string? gender, string? country, string? education,
        UserType userType, string? enterpriseAccSubType, object? subTypeGames)
    {
        savedDataType = SavedDataType.UserProfile;
        this.userID = userID;
        this.name = name ?? "";
        this.email = email ?? "";
        this.birthday = birthday ?? "";
        this.gender = gender ?? "";
        this.country = country ?? "";
        this.education = education ?? "";
        this.userType = userType;
        this.enterpriseAccSubType = enterpriseAccSubType;
        showFocusHarderPrompt = true;
    }

    // ---------------- accessors ----------------

    public int UserID => userID;
    public string GetName() => name;
    public void SetName(string? value) => name = value ?? "";
    public string GetEmail() => email;
    public UserType GetUserType() => userType;
    public bool IsGuest() => userType == UserType.Guest;
    public string GetBirthday() => birthday;
    public void SetBirthday(string? value)
    {
        birthday = value ?? "";
        birthdayNotSet = false;
    }
    public string GetGender() => gender;
    public void SetGender(string? value)
    {
        gender = value ?? "";
        genderNotSet = false;
    }
    public string GetCountry() => country;
    public void SetCountry(string? value)
    {
        country = value ?? "";
        countryNotSet = false;
    }

    /// <summary>Whether the birthday is only the stand-in of an account that never gave one.</summary>
    public bool IsBirthdayNotSet() => birthdayNotSet || birthday.Length < 6;
    /// <summary>
    /// The flag covers the default put in by the server parse; the length test covers a new record,
    /// whose gender is empty while the flag is still false. The country check works the same way.
    /// </summary>
    public bool IsGenderNotSet() => genderNotSet || gender.Length == 0;
    public bool IsCountryNotSet() => countryNotSet || country.Length == 0;
    public string GetEducation() => education;
    public void SetEducation(string? value) => education = value ?? "";
    public bool IsShowFocusHarderPrompt() => showFocusHarderPrompt;
    public void SetFocusHarderPromptToggle(bool value) => showFocusHarderPrompt = value;
    public void SetPassword(string? value) => password = value ?? "";
    /// <summary>
    /// Hands out the record's own array, so writing into it changes the profile. DeepCopy clones it
    /// for that reason.
    /// </summary>
    public byte[]? GetProfilePicture() => profilePicture;
    public string GetRecommendedAssessment() => recommendedAssessment;
    public void SetRecommendedAssessment(string? value) => recommendedAssessment = value ?? "";
    public string? GetEnterpriseAccountSubType() => enterpriseAccSubType;
    public LUMQList.LUMQGames[]? GetCustomLUMQGames() => lumaQuestGames;

    /// <summary>
    /// Callers through the interface get "" and an empty sequence where the public getters return
    /// null, so they need no null test.
    /// </summary>
    string IProgrammeProfile.GetEnterpriseAccSubType() => enterpriseAccSubType ?? "";
    IEnumerable<LUMQList.LUMQGames> IProgrammeProfile.GetLumaQuestGames() => lumaQuestGames ?? Array.Empty<LUMQList.LUMQGames>();

    /// <summary>The current local year minus the birth year; months are not considered. 0 for a birthday without a year.</summary>
    public int GetAge()
    {
        // Characters 2 to 5 are the year: "032001" read during 2030 gives 29, whatever the month.
        // NumberStyles.None accepts digits only, so "03-201" ends as 0 and not as a negative year.
        if (birthday.Length < 6 || !int.TryParse(birthday.AsSpan(2, 4), NumberStyles.None, CultureInfo.InvariantCulture, out int year)) return 0;
        return DateTime.Now.Year - year;
    }

    /// <summary>
    /// Age 16 is included. A birthday that can't be read gives age 0 and therefore counts as a
    /// child.
    /// </summary>
    public bool IsChild() => GetAge() <= 16;

    /// <summary>
    /// Stores its choice as well as returning it. Age 8 and up gives VANTRE_01, 5 to 7 gives
    /// VANTRE_02, and anything lower gives VANTRE_03, including the 0 of an unreadable birthday.
    /// </summary>
    public string LocallyDetermineRecommendedAssessment()
    {
        int age = GetAge();
        var type = age >= 8 ? TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_01
            : age >= 5 ? TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_02 : TrainingAndAssessment.ASSESSMENTTYPE.VANTRE_03;
        recommendedAssessment = type.ToString();
        return recommendedAssessment;
    }

    // ---------------- server ----------------

    public override void SaveToServer()
    {
        // A call while a save is running starts no second upload.
        if (SavingToServer) return;
        // Asks for the local copy to be written after the upload, but not after a failed one, so a
        // refused edit is not stored by this path.
        ServerDataSystem.UploadEntry(this, SavedDataType.UserProfile, saveToLocalAfter: true, saveToLocalEvenWhenFail: false);
    }

    protected internal override string? GetUploadPath(string? param) => HTTP.API_UPDATEUSERINFO;

    /// <summary>
    /// Not a pure conversion: a waiting password moves into the body and is emptied here, so the
    /// next call sends none until SetPassword is called again. The not-set flags are not part of
    /// the body.
    /// </summary>
    public override JsonObject? ConvertToUploadable(string? param = null)
    {
        var body = new JsonObject { ["name"] = name };
        if (password.Length > 0)
        {
            body["password"] = password;
            password = "";
        }
        body["emailAddress"] = email;
        body["dob"] = birthday;
        // An exact comparison: only "Male" sends true, while "male", "" and any other text send
        // false. The server parse writes just "Male" or "Female", which keeps the round trip
        // exact.
        body["isMale"] = gender == "Male";
        body["country"] = country;
        // An empty education is left out of the body, whereas an empty name or country is sent as
        // "".
        if (education.Length > 0) body["education"] = education;
        // The server's switch means the opposite of the field, so it is inverted here and again in
        // ParseFromQueryResponseJSON; change both together.
        body["isFocusHarderModeDisabled"] = !showFocusHarderPrompt;
        return body;
    }

    /// <summary>Fills the record from the user-info answer; throws when "id", "name", "emailAddress" or "userType" is unreadable.</summary>
    public override void ParseFromQueryResponseJSON(string json, string? param = null)
    {
        // The elements read below are valid only until this document is disposed, so what the
        // record keeps is taken out as text or numbers first.
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("The user info is not an object.");

        // The four required values go into locals before any field is assigned. If one is missing,
        // the exception leaves the record as it was instead of half filled.
        if (!root.TryGetProperty("id", out var id) || !TryReadInt(id, out int parsedId)) throw new FormatException("The user info has no id.");
        string parsedName = Required(root, "name");
        string parsedEmail = Required(root, "emailAddress");
        string parsedType = Required(root, "userType");
        userID = parsedId;
        name = parsedName;
        email = parsedEmail;
        // The match is case-sensitive and may sit anywhere in the text; every type without "GUEST"
        // counts as registered.
        userType = parsedType.Contains("GUEST", StringComparison.Ordinal) ? UserType.Guest : UserType.Registered;

        // The prompt is switched off only by a value that parses as true. A missing, null or
        // unreadable value leaves it on.
        showFocusHarderPrompt = !(TryText(root, "isFocusHarderModeDisabled") is { } disabled && bool.TryParse(disabled, out bool off) && off);

        // Default and flag go in first, and a usable answer replaces both, so nothing of an
        // earlier fill remains. Text turns JSON null into "null", hence one test covers null and
        // the string "null". An empty "dob" does replace the default, yet IsBirthdayNotSet still
        // reports it through its length test.
        birthday = DefaultBirthday;
        birthdayNotSet = true;
        if (TryText(root, "dob") is { } dob && dob != "null") (birthday, birthdayNotSet) = (dob, false);
        gender = DefaultGender;
        genderNotSet = true;
        // A value that is neither true nor false keeps the default and its flag.
        if (TryText(root, "isMale") is { } male && male != "null" && bool.TryParse(male, out bool isMale)) (gender, genderNotSet) = (isMale ? "Male" : "Female", false);
        country = DefaultCountry;
        countryNotSet = true;
        if (TryText(root, "country") is { } c && c != "null") (country, countryNotSet) = (c, false);
        education = "";
        if (TryText(root, "education") is { } e && e != "null") education = e;

        // Cleared before the test, so an answer without a sub type also removes the courses of an
        // earlier one.
        enterpriseAccSubType = null;
        lumaQuestGames = null;
        if (TryText(root, "currentEnterpriseAccountSubType") is { } subType && subType != "null")
        {
            enterpriseAccSubType = subType;
            lumaQuestGames = ReadCourseGames(root);
            if (lumaQuestGames is null) Debug.Log("No configured game ID");
        }

        string received = "";
        if (root.TryGetProperty("recommendedAssessment", out var rec) && rec.ValueKind == JsonValueKind.Object
            && rec.TryGetProperty("tressil", out var list) && list.ValueKind == JsonValueKind.Array && list.GetArrayLength() > 0)
            received = Text(list[0]);
        // Must run after the birthday is set, because the local choice is computed from it. A
        // first entry of JSON null arrives here as "null" and is replaced by the local choice,
        // like a missing or empty list.
        if (received.Length == 0 || received.StartsWith("null", StringComparison.Ordinal)) LocallyDetermineRecommendedAssessment();
        else recommendedAssessment = received;

        string picture = TryText(root, "profileImagePath") ?? "null";
        // The former picture is dropped before the download starts; the field stays null unless
        // OnDownloadProfilePicture delivers a new one.
        profilePicture = null;
        if (picture != "null") DownloadProfilePicture(picture);

        base.ParseFromQueryResponseJSON(json, param);
    }

    /// <summary>
    /// One entry per member of the games object, with the member's name as sub type. A single
    /// member that is not an array makes the whole result null. The IDs are raw JSON text, so the
    /// number 12 becomes "12" and a JSON string keeps its quotes.
    /// </summary>
    static LUMQList.LUMQGames[]? ReadCourseGames(JsonElement root)
    {
        if (!root.TryGetProperty("lumaQUESTGames", out var games) || games.ValueKind != JsonValueKind.Object) return null;
        var result = new List<LUMQList.LUMQGames>();
        foreach (var member in games.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Array) return null;
            result.Add(new LUMQList.LUMQGames
            {
                subTypeID = member.Name,
                gameIDs = member.Value.EnumerateArray().Select(g => g.GetRawText()).ToArray(),
            });
        }
        return result.ToArray();
    }

    /// <summary>A value's text: quotes removed and trimmed; JSON null reads "null".</summary>
    internal static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => (value.GetString() ?? "").Replace("\"", "").Trim(),
        JsonValueKind.Null => "null",
        _ => value.GetRawText().Replace("\"", "").Trim(),
    };

    /// <summary>
    /// Null means that the member is absent; a member present as JSON null gives the text "null".
    /// The callers depend on this difference.
    /// </summary>
    internal static string? TryText(JsonElement obj, string member) =>
        obj.TryGetProperty(member, out var v) ? Text(v) : null;

    /// <summary>
    /// Only an absent member fails; an empty text passes.
    /// </summary>
    static string Required(JsonElement obj, string member) =>
        TryText(obj, member) ?? throw new FormatException("The user info has no " + member + ".");

    /// <summary>
    /// Accepts a JSON number or a numeric string, so 42 and "42" both give 42. Fractions such as
    /// 42.5, values beyond the int range and other kinds return false.
    /// </summary>
    internal static bool TryReadInt(JsonElement value, out int result)
    {
        result = 0;
        return value.ValueKind switch
        {
            JsonValueKind.Number => value.TryGetInt32(out result),
            JsonValueKind.String => int.TryParse(Text(value), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result),
            _ => false,
        };
    }

    // ---------------- picture ----------------

    void DownloadProfilePicture(string address)
    {
        var http = HTTP.instance;
        if (http is null) return;
        if (!HTTP.IsAllowedDownloadAddress(address))
        {
            Debug.LogWarning("The profile picture address is not a secure address; no picture is fetched.");
            return;
        }
        // The size and time limits go with the request. A failure is only logged, which leaves the
        // profile without a picture.
        http.DownloadDataFromURL(address, OnDownloadProfilePicture, failure => Debug.LogError("The profile picture could not be downloaded: " + HTTP.DescribeFailure(failure)),
            maxPictureBytes, pictureDownloadTimeout);
    }

    /// <summary>The end of this profile's own picture download.</summary>
    public void OnDownloadProfilePicture(byte[] bytes)
    {
        // A picture that arrives after its user signed out belongs in no folder.
        if (AccountManager.instance is { } accounts && !ReferenceEquals(accounts.userProfile, this)) return;
        // The picture is kept in memory even when the file can't be written, since the result of
        // the save is not used here.
        profilePicture = bytes;
        SaveProfilePictureToLocal(bytes);
    }

    /// <summary>Writes "ProfilePicture.png" in the user save folder; false when it could not be written.</summary>
    public bool SaveProfilePictureToLocal(byte[] bytes)
    {
        string folder = LocalDataSystem.GetUserSavePath();
        // Joined without a separator, so the folder path has to end in one;
        // GetOfflineProfilePicture builds the same path and must stay in step.
        string file = folder + ProfilePictureFileName;
        try
        {
            // The folder has to exist before the file is put into it. Only the file errors named
            // below turn into false; any other exception reaches the caller.
            OwnerOnlyFiles.CreateFolder(folder);
            DurableFile.Replace(file, bytes, ownerOnly: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError("The profile picture could not be written (" + e.GetType().Name + ").");
            return false;
        }
    }

    /// <summary>The bytes of the stored picture file; none when there is none.</summary>
    public byte[]? GetOfflineProfilePicture()
    {
        string file = LocalDataSystem.GetUserSavePath() + ProfilePictureFileName;
        try
        {
            return File.Exists(file) ? File.ReadAllBytes(file) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The profile picture could not be read (" + e.GetType().Name + ").");
            return null;
        }
    }

    /// <summary>Sends a new picture; the answer leaves the profile as it is.</summary>
    public void UploadProfilePicture(byte[] bytes)
    {
        // Set before the checks, so the profile shows the given picture even when nothing can be
        // sent. An empty array is kept too, but never uploaded.
        profilePicture = bytes;
        if (bytes.Length == 0) return;
        var http = HTTP.instance;
        if (http is null) return;
        // Raised before the POST, because its callbacks lower it; raised afterwards, it could stay
        // true if a callback had already run.
        UploadingProfilePicture = true;
        string path = HTTP.API_UPLOAD_PROFILEPICTURE
            .Replace("{userId}", userID.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{fileExtension}", "png", StringComparison.Ordinal);
        http.POST(path, bytes, HTTP.GetAPIHeader(LoginManager.instance?.savedToken?.GetAccessToken()),
            _ => UploadingProfilePicture = false,
            failure =>
            {
                Debug.LogError("The profile picture upload failed: " + HTTP.DescribeFailure(failure));
                UploadingProfilePicture = false;
            });
    }

    // ---------------- local ----------------

    public override void ParseFromLocalSerializedJSON(string json)
    {
        // The text is read into a separate profile first, so an exception while reading leaves
        // this record untouched. A new persistent field has to be added to the copying below, or
        // it is lost on load.
        var stored = new UserProfile();
        RecordJson.ReadDeclared(stored, json, typeof(UserProfile));
        userID = stored.userID;
        userType = stored.userType;
        name = stored.name;
        email = stored.email;
        birthday = stored.birthday;
        gender = stored.gender;
        country = stored.country;
        education = stored.education;
        (birthdayNotSet, genderNotSet, countryNotSet) = (stored.birthdayNotSet, stored.genderNotSet, stored.countryNotSet);
        // Null and "" both end as null, so "no sub type" has a single form after loading.
        enterpriseAccSubType = string.IsNullOrEmpty(stored.enterpriseAccSubType) ? null : stored.enterpriseAccSubType;
        recommendedAssessment = stored.recommendedAssessment;
        lumaQuestGames = stored.lumaQuestGames;
        showFocusHarderPrompt = stored.showFocusHarderPrompt;
        // Comes from the picture file, not from the stored text, and is null when that file is
        // missing or unreadable.
        profilePicture = GetOfflineProfilePicture();
        base.ParseFromLocalSerializedJSON(json);
    }

    /// <summary>
    /// A copy to edit: every stored field, the picture and the course lists copied, with no listeners, no busy
    /// state and no password waiting, so that nothing done to it reaches this profile.
    /// </summary>
    public UserProfile DeepCopy()
    {
        var copy = new UserProfile();
        string json = RecordJson.Serialize(this);
        // ReadDeclared is given one declaring type at a time: first the fields of this class,
        // then, from the base class, only savedDataType. That keeps the rest of the base state out
        // of the copy.
        RecordJson.ReadDeclared(copy, json, typeof(UserProfile));
        RecordJson.ReadDeclared(copy, json, typeof(SavedData), nameof(savedDataType));
        copy.profilePicture = profilePicture is null ? null : (byte[])profilePicture.Clone();
        // New entries with cloned ID arrays, so editing the copy's courses can't change this
        // profile's. Each entry needs a non-null gameIDs.
        copy.lumaQuestGames = lumaQuestGames?.Select(g => new LUMQList.LUMQGames { subTypeID = g.subTypeID, gameIDs = (string[])g.gameIDs.Clone() }).ToArray();
        return copy;
    }

    /// <summary>Keeps personal details out of any text a caller might log.</summary>
    public override string ToString() => nameof(UserProfile);
}
