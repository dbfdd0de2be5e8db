namespace Tressil.Tests.Shell;

/// <summary>Every language of the text tables, as the cases of a theory that checks a screen in each.</summary>
public static class EveryLanguage
{
    public static TheoryData<Settings.Language> Cases()
    {
        var data = new TheoryData<Settings.Language>();
        foreach (var l in TextAssetCollection.TableLanguages) data.Add(l);
        return data;
    }

    /// <summary>Shows the program's texts in the language from now on, as choosing it in the settings would.</summary>
    public static void Use(Settings.Language language)
    {
        SettingsManager.instance!.settings.currentLanguage = language;
        TextManager.instance!.UpdateDictionary();
    }
}
