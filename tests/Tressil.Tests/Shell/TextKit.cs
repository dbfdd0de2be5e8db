using Engine;
using Engine.Hosts;
using L = Tressil.Settings.Language;
using MT = Tressil.TextManager.MessageText;

namespace Tressil.Tests.Shell;

/// <summary>Small text tables, and the text and settings services, for the localisation tests.</summary>
internal static class TextKit
{
    public static string Table(params string[] rows) => "Key,Text\n" + string.Join("\n", rows);

    /// <summary>A table in every language: <paramref name="en"/> unless the language has its own text.</summary>
    public static TextAssetCollection Collection(string name, MT classification, string en, params (L language, string table)[] others)
    {
        var c = new TextAssetCollection(name) { classification = classification };
        foreach (var l in TextAssetCollection.TableLanguages)
        {
            var own = others.FirstOrDefault(o => o.language == l).table;
            c.csvList.Add(new TextAsset(name + "/" + l, own ?? en));
        }
        return c;
    }

    public static TextListObject List(params TextAssetCollection[] collections)
    {
        var list = new TextListObject("Test");
        list.csvList.AddRange(collections);
        return list;
    }

    /// <summary>A text manager with the given list (the app's own tables when none is given).</summary>
    public static TextManager AddManager(TextListObject? list = null)
    {
        var go = new GameObject("TextManagerHost");
        go.SetActive(false);
        var tm = go.AddComponent<TextManager>();
        tm.TextList = list ?? TextManager.DefaultTextList();
        tm.customFontAssets = TextManager.DefaultFonts();
        go.SetActive(true);
        return tm;
    }

    /// <summary>A started settings service showing the language (and mode).</summary>
    public static SettingsManager AddSettings(HeadlessHost host, L language, Settings.UIMode mode = Settings.UIMode.Standard)
    {
        var sm = new GameObject("SettingsHost").AddComponent<SettingsManager>();
        host.Step();
        Apply(language, mode);
        return sm;
    }

    public static void Apply(L language, Settings.UIMode? mode = null)
    {
        var sm = SettingsManager.instance!;
        sm.InitEditedSettings();
        sm.editedSettings.currentLanguage = language;
        if (mode is { } m) sm.editedSettings.uiMode = m;
        sm.ApplyEditedSettings();
    }

    /// <summary>A distinct font (a font file of its own), since the machine's fonts may all be the built-in one.</summary>
    public static Engine.UI.Font Font(HeadlessHost host, string name)
    {
        var path = Path.Combine(host.DataFolder, name + ".ttf");
        File.WriteAllText(path, "");
        return Engine.UI.Font.FromFile(path, name);
    }
}
