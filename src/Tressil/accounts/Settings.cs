namespace Tressil;

/// <summary>The device's app settings: language, UI size mode, volume and mute. Kept device-wide, never uploaded.</summary>
[Serializable]
public class Settings : SavedData
{
    public enum Language { NONE = 0, EN = 1, CN = 2, JP = 3, KR = 4, ZH_TW = 5, TH = 6, DE = 7, HU = 8, ES = 9, TR = 10, PL = 11, ID = 12, MY = 13, RO = 14, VN = 15 }
    public enum UIMode { Standard = 0, Large = 1 }

    public Language currentLanguage;
    public float audioVolume = 1f;
    public bool muteAudio;
    public UIMode uiMode;

    /// <summary>Defaults from the device's language and the edition (not the China edition while no REST client exists).</summary>
    public Settings() : this(PlatformHandler.DeviceSystemLanguage, forChina: HTTP.instance is not null && HTTP.ForChina) { }

    public Settings(string systemLanguage, bool forChina)
    {
        savedDataType = SavedDataType.Settings;
        (currentLanguage, uiMode) = DefaultsFor(systemLanguage, forChina);
    }

    public static (Language, UIMode) DefaultsFor(string systemLanguage, bool forChina)
    {
        if (forChina) return systemLanguage == "ChineseTraditional" ? (Language.ZH_TW, UIMode.Large) : (Language.CN, UIMode.Large);
        return systemLanguage switch
        {
            "Chinese" or "ChineseSimplified" => (Language.CN, UIMode.Large),
            "ChineseTraditional" => (Language.ZH_TW, UIMode.Large),
            "Japanese" => (Language.JP, UIMode.Large),
            "German" => (Language.DE, UIMode.Standard),
            "Thai" => (Language.TH, UIMode.Standard),
            "Polish" => (Language.PL, UIMode.Standard),
            "Turkish" => (Language.TR, UIMode.Standard),
            "Korean" => (Language.KR, UIMode.Standard),
            "Hungarian" => (Language.HU, UIMode.Standard),
            "Spanish" => (Language.ES, UIMode.Standard),
            "Indonesian" => (Language.ID, UIMode.Standard),
            "Malay" => (Language.MY, UIMode.Standard),
            "Romanian" => (Language.RO, UIMode.Standard),
            "Vietnamese" => (Language.VN, UIMode.Standard),
            _ => (Language.EN, UIMode.Standard),
        };
    }

    /// <summary>
    /// A new record with the same choices (what the settings screen edits and applies); nothing of the storage state
    /// is copied, as a record read back from its own JSON would hold none.
    /// </summary>
    public Settings Copy() => new() { currentLanguage = currentLanguage, audioVolume = audioVolume, muteAudio = muteAudio, uiMode = uiMode };

    public void SetLanguage(Language l) => currentLanguage = l;
    public Language GetLanguage() => currentLanguage;
    public void SetAudioSettings(float volume, bool isMuted) { audioVolume = volume; muteAudio = isMuted; }
    public float GetAudioVolume() => audioVolume;
    public bool IsAudioMuted() => muteAudio;
    public void SetUIMode(UIMode m) => uiMode = m;
    public UIMode GetUIMode() => uiMode;

    protected override bool UserSpecific => false; // device-wide archive

    public override void ParseFromLocalSerializedJSON(string json)
    {
        RecordJson.ReadDeclared(this, json, typeof(Settings));
        base.ParseFromLocalSerializedJSON(json);
    }
}
