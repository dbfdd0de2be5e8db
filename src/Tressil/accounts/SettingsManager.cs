/*
 * Keeps two records: the applied settings and a draft that the setters change. Start loads the
 * applied record and copies it into the draft; ApplyEditedSettings replaces the applied record
 * with a copy of the draft, requests a save and raises an event only for a language or mode that
 * differs. The applied object is replaced each time, so read the field again after a change.
 */
using Engine;

namespace Tressil;

/// <summary>
/// Owns the applied settings and announces changes. Readers take <see cref="settings"/> directly and listen
/// to the two events; every change is applied and stored at once.
/// </summary>
public class SettingsManager : MonoBehaviour
{
    public static SettingsManager? instance;

    public Settings settings = null!;
    public Settings editedSettings = null!;

    public event Action? e_OnLanguageChanged;
    public event Action? e_OnUIModeChanged;

    protected override void Awake()
    {
        if (instance is null) instance = this;
    }

    /// <summary>Puts the settings service on the start scene's persistent parent.</summary>
    public static SettingsManager AddTo(GameObject parent) => parent.AddChildService<SettingsManager>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        // A duplicate that lost in Awake stops here, with both of its records still null.
        if (!ReferenceEquals(instance, this)) return;
        settings = CreateSettings();
        settings.LoadFromLocal();
        editedSettings = settings.Copy();
        UpdateAudioManagerSettings();
        // Raised without comparing, so listeners hear of the loaded language even when it equals
        // the default.
        e_OnLanguageChanged.Raise();
    }

    /// <summary>A new settings record with the device's defaults.</summary>
    protected virtual Settings CreateSettings() => new();

    public Settings GetSettings() => settings;

    public void InitEditedSettings() => editedSettings = settings.Copy();

    public void ApplyEditedSettings()
    {
        var oldLanguage = settings.currentLanguage;
        var oldMode = settings.uiMode;
        var newLanguage = editedSettings.currentLanguage;
        var newMode = editedSettings.uiMode;
        // The old values must be read before this line; the copy keeps later draft edits out of
        // the applied record.
        settings = editedSettings.Copy();
        settings.SaveToLocalSoon();
        if (oldLanguage != newLanguage) e_OnLanguageChanged.Raise();
        if (oldMode != newMode) e_OnUIModeChanged.Raise();
    }

    public void SetLanguage(int index) => SetLanguage((Settings.Language)index);
    /// <summary>
    /// Changes the draft only; nothing is applied, stored or announced until ApplyEditedSettings
    /// runs.
    /// </summary>
    public void SetLanguage(Settings.Language language) => editedSettings.currentLanguage = language;

    public void SetUIMode(int index) => SetUIMode((Settings.UIMode)index);

    public void SetUIMode(Settings.UIMode uiMode)
    {
        // Drops unapplied draft edits first, so only the mode changes.
        InitEditedSettings();
        editedSettings.uiMode = uiMode;
        ApplyEditedSettings();
    }

    public void AdjustAudio(float volume)
    {
        // Applies the whole draft, so a pending language choice goes with it.
        editedSettings.SetAudioSettings(volume, editedSettings.muteAudio);
        ApplyEditedSettings();
        UpdateAudioManagerSettings();
    }

    public void Mute(bool mute)
    {
        editedSettings.SetAudioSettings(editedSettings.audioVolume, mute);
        ApplyEditedSettings();
        UpdateAudioManagerSettings();
    }

    public void UpdateAudioManagerSettings()
    {
        var audio = AudioManager.instance;
        if (audio is null || settings is null) return;
        audio.SetSFXVolume(settings.audioVolume);
        audio.Mute(settings.muteAudio);
    }
}
