using Engine;

namespace Tressil;

/// <summary>One text table in every language: the asset of language L at index L - 1 (NONE uses index 0).</summary>
public sealed class TextAssetCollection
{
    public string name;
    public List<TextAsset> csvList = new();
    public TextManager.MessageText classification = TextManager.MessageText.UI;

    public TextAssetCollection(string name) { this.name = name; }

    /// <summary>The languages in the order of the list, EN to VN.</summary>
    public static IEnumerable<Settings.Language> TableLanguages =>
        Enum.GetValues<Settings.Language>().Where(l => l != Settings.Language.NONE);

    /// <summary>The shipped table data/text/&lt;table&gt;/&lt;LANG&gt;.csv in every language.</summary>
    public static TextAssetCollection FromData(string table, TextManager.MessageText classification)
    {
        var c = new TextAssetCollection(table) { classification = classification };
        foreach (var l in TableLanguages)
            c.csvList.Add(TextAsset.FromData("text/" + table + "/" + l + ".csv", table + "/" + l));
        return c;
    }

    public static int IndexOf(Settings.Language language) => Math.Max((int)language - 1, 0);

    /// <summary>The asset of the language, or null (and an error) when the collection lacks it.</summary>
    public TextAsset? AssetFor(Settings.Language language)
    {
        int i = IndexOf(language);
        if (i < csvList.Count) return csvList[i];
        Debug.LogError("Text asset collection " + name + " has no table for " + language + ".");
        return null;
    }

    List<string[]> RowsOf(TextAsset? asset) => asset is null ? new() : CSVHandler.CsvToStringArr2D(asset, 1);

    /// <summary>The stored text of the key (compared in lower case) in that language; the key itself when missing or empty.</summary>
    public string GetSpecificTranslation(string key, Settings.Language language)
    {
        var lower = key.ToLowerInvariant();
        foreach (var row in RowsOf(AssetFor(language)))
            if (row.Length >= 2 && row[0].ToLowerInvariant() == lower)
                return row[1].Length == 0 ? key : row[1];
        return key;
    }

    /// <summary>Every language's text of the key in lower case, each followed by "||".</summary>
    public string GetAllKeyTranslations(string key)
    {
        var lower = key.ToLowerInvariant();
        var sb = new System.Text.StringBuilder();
        foreach (var asset in csvList)
            foreach (var row in RowsOf(asset))
                if (row.Length >= 2 && row[0].ToLowerInvariant() == lower)
                {
                    sb.Append(row[1].ToLowerInvariant()).Append("||");
                    break;
                }
        return sb.ToString();
    }

    /// <summary>
    /// The language's name in its own words: in each language's table the languages stand in enumeration order,
    /// so row (language - 1) of that language's own table names it.
    /// </summary>
    public string GetLanguageName(Settings.Language language)
    {
        var rows = RowsOf(AssetFor(language));
        int i = IndexOf(language);
        if (i >= rows.Count || rows[i].Length < 2) return "Language";
        var name = rows[i][1];
        return name == "\0" ? "Language" : name;
    }

    public List<string> GetAllKeys() =>
        csvList.Count == 0 ? new() : RowsOf(csvList[0]).Select(r => r[0]).ToList();

    // Authoring helpers.
    public void AddNewAsset(TextAsset asset) { if (!HasAsset(asset)) csvList.Add(asset); }
    public bool HasAsset(TextAsset asset) => csvList.Any(a => a.name == asset.name);
    public TextAsset? FindAsset(string assetName) => csvList.FirstOrDefault(a => a.name == assetName);
    public void ClearAll() => csvList.Clear();

    public override string ToString() => name;
}

/// <summary>A named list of text tables; the start scene has one, and activity scenes bring their own game texts.</summary>
public sealed class TextListObject
{
    public string name;
    public string description = "When you need a particular text asset you can find it here";
    public List<TextAssetCollection> csvList = new();

    public TextListObject(string name) { this.name = name; }

    /// <summary>A list of shipped tables, each with its classification, in order.</summary>
    public static TextListObject FromData(string name, params (string table, TextManager.MessageText classification)[] tables)
    {
        var list = new TextListObject(name);
        foreach (var (table, cls) in tables) list.csvList.Add(TextAssetCollection.FromData(table, cls));
        return list;
    }

    public List<TextAssetCollection> FindAssetsByType(TextManager.MessageText classification) =>
        csvList.Where(c => c.classification == classification).ToList();

    // Authoring helpers.
    public void AddNewAsset(TextAssetCollection collection) => csvList.Add(collection);
    public bool HasAsset(TextAssetCollection collection) => csvList.Any(c => c.name == collection.name);
    public TextAssetCollection? FindAsset(string collectionName) => csvList.FirstOrDefault(c => c.name == collectionName);
    public void ClearAll() => csvList.Clear();
}

/// <summary>Authoring record of the keys the app uses from each table; nothing reads it at run time.</summary>
public sealed class CrossCheckerReferenceSO
{
    public sealed class KeyList
    {
        public string TextAssetCollectionName = "";
        public List<string> KeysUsed = new();
    }

    public List<KeyList> KeyToCrossCheck = new();
    public TextAsset? OtherKeysToCheck;
    public List<string> OtherKeysList = new();
    public List<TextAssetCollection> TextAssetExclusion = new();

    public void AddNewKeyList(KeyList keyList)
    {
        var existing = KeyToCrossCheck.FirstOrDefault(k => k.TextAssetCollectionName == keyList.TextAssetCollectionName);
        if (existing is null) { KeyToCrossCheck.Add(keyList); return; }
        existing.KeysUsed.AddRange(keyList.KeysUsed.Select(k => k.Trim()));
        existing.KeysUsed = existing.KeysUsed.Distinct().ToList();
    }

    public bool CheckIfKeyUsed(string collectionName, string key)
    {
        var record = KeyToCrossCheck.FirstOrDefault(k => k.TextAssetCollectionName == collectionName);
        if (record is null)
        {
            Debug.LogError("TEXT ASSET NOT FOUND");
            return true;
        }
        return record.KeysUsed.Contains(key);
    }
}
