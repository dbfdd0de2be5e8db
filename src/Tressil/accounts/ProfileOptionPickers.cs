using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>The shipped country and education tables and the list rules both profile forms share.</summary>
public static class ProfileOptionLists
{
    public const string CountryTable = "profile/CountryList_EN.csv";
    public const string EducationTable = "profile/EducationList.csv";

    /// <summary>The country table with the names in the current language: a table per language where one ships, else English.
    /// Every language's table has the same rows in the same order, so a position means the same country in each.</summary>
    public static TextAsset CountryTableFor(Settings.Language language)
    {
        var own = "profile/CountryList_" + language + ".csv";
        return File.Exists(Path.Combine(Application.streamingAssetsPath, "profile", "CountryList_" + language + ".csv"))
            ? TextAsset.FromData(own)
            : TextAsset.FromData(CountryTable);
    }

    /// <summary>The first and last year of birth offered: the current year - 101 to the current year - 1.</summary>
    public static (int first, int last) YearRange()
    {
        int now = DateTime.Now.Year;
        return (now - 101, now - 1);
    }

    internal static string Localize(string key) => TextManager.instance?.GetLocalizedText(key) ?? key;

    /// <summary>The text key a shown value stands for: blanks and "-" removed.</summary>
    public static string KeyOf(string value) => value.Replace(" ", "", StringComparison.Ordinal).Replace("-", "", StringComparison.Ordinal);

    /// <summary>The English name of a month, 1 to 12, in the app's fixed culture.</summary>
    public static string MonthName(int month) => TextManager.Culture.DateTimeFormat.GetMonthName(month);

    /// <summary>Rows of a table with its header line skipped; none when it cannot be read.</summary>
    public static List<string[]> ReadTable(TextAsset? table)
    {
        if (table is null) return new List<string[]>();
        try
        {
            return CSVHandler.CsvToStringArr2D(table, 1).Where(r => r.Length > 0 && r.Any(c => c.Length > 0)).ToList();
        }
        catch (ArgumentException e)
        {
            Debug.LogError("The table " + table.name + " could not be read: " + e.Message);
            return new List<string[]>();
        }
    }

    public static string Decimal(int i) => i.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// One snapping picker wheel of the account screen: a vertical scroll view of entries (months, years, genders,
/// countries or education levels) whose scrollbar runs from 1 at the first entry to 0 at the last. The wheel
/// glides to the nearest entry and highlights the one at its centre.
/// </summary>
public class AccountSettingScrollerBehaviour : MonoBehaviour
{
    public enum Type { Month = 0, Year = 1, Country = 2, Gender = 3, Education = 4 }
    public enum Sort { Ascending = 0, Descending = 1 }

    public Text? ToClone;
    public Type type;
    public List<Text> Items = new();
    public int CurrentValue;
    public Color[] colors = { new(0.55f, 0.6f, 0.7f), Color.white };
    public Scrollbar? scrollbar;
    public RectTransform? content;
    public float scroll_pos;
    public float[] pos = Array.Empty<float>();
    public float distance;
    public bool runIt;
    public float time;
    public int itemNumber;
    public bool firstRun;
    public Button? takeTheBtn;
    public Sort sortType;
    public bool useCSV;
    public TextAsset? csv;
    /// <summary>Tables by language for a list whose names are per language (the countries); <see cref="csv"/> otherwise.</summary>
    public Func<Settings.Language, TextAsset>? csvForLanguage;
    public List<string[]> csvDataList = new();
    public int startingIndex;
    public int targetIndex = 12;
    public List<string> ValuesList = new();
    public List<string> countryCodes = new();
    public List<string> educationList = new();
    public List<string> educationCodeList = new();
    /// <summary>Height of one entry; the wheel's view shows three, the chosen one in the middle.</summary>
    public float itemHeight = 64;

    SettingsManager? subscribed;

    protected override void Start()
    {
        if (SettingsManager.instance is { } settings)
        {
            subscribed = settings;
            settings.e_OnLanguageChanged += Setup;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.e_OnLanguageChanged -= Setup;
        subscribed = null;
    }

    /// <summary>Builds the list and the entry labels again; the chosen index is kept.</summary>
    public void Setup()
    {
        if (type == Type.Year) (startingIndex, targetIndex) = ProfileOptionLists.YearRange();
        else if (type == Type.Month) (startingIndex, targetIndex) = (0, 11);
        else if (type == Type.Gender) (startingIndex, targetIndex) = (0, 1);

        if (Items.Count > 0 && content is not null)
        {
            for (int i = content.childCount - 1; i >= 0; i--) DestroyImmediate(content.GetChild(i).gameObject);
            Items.Clear();
        }
        ValuesList.Clear();
        BuildList();
        if (sortType == Sort.Descending) ValuesList.Reverse();
        BuildLabels();
    }

    void BuildList()
    {
        if (useCSV)
        {
            var table = csvForLanguage?.Invoke(TextManager.CurrentLanguage) ?? csv;
            csvDataList = ProfileOptionLists.ReadTable(table);
            if (type == Type.Country)
            {
                countryCodes.Clear();
                foreach (var row in csvDataList)
                {
                    ValuesList.Add(row[0]);
                    if (row.Length > 1) countryCodes.Add(row[1].Trim());
                }
            }
            else if (type == Type.Education)
            {
                educationList.Clear();
                educationCodeList.Clear();
                foreach (var row in csvDataList)
                {
                    ValuesList.Add(row[0]);
                    educationList.Add(row[0]);
                    educationCodeList.Add(row.Length > 1 ? row[1].Trim() : "");
                }
            }
            return;
        }
        for (int i = startingIndex; i <= targetIndex; i++)
        {
            switch (type)
            {
                case Type.Month: ValuesList.Add(ProfileOptionLists.Localize(ProfileOptionLists.MonthName(i + 1))); break;
                case Type.Gender:
                    if (i == 0) ValuesList.Add(ProfileOptionLists.Localize("Male"));
                    else if (i == 1) ValuesList.Add(ProfileOptionLists.Localize("Female"));
                    break;
                default: ValuesList.Add(ProfileOptionLists.Decimal(i)); break;
            }
        }
    }

    void BuildLabels()
    {
        if (content is null || ToClone is null) return;
        int n = ValuesList.Count;
        float h = itemHeight;
        // One blank entry's room above and below, so that the first and last entries can stand in the middle.
        content.sizeDelta = new Vector2(content.sizeDelta.x, h * (n + 2));
        var layout = content.GetComponent<VerticalLayoutGroup>();
        if (layout is not null) layout.enabled = false;
        for (int i = 0; i < n; i++)
        {
            var copy = Instantiate(ToClone.gameObject, content, false);
            copy.name = ValuesList[i] + "_text";
            copy.SetActive(true);
            var label = copy.GetComponent<Text>()!;
            label.text = type == Type.Country ? ValuesList[i] : ProfileOptionLists.Localize(ProfileOptionLists.KeyOf(ValuesList[i]));
            var rt = label.rectTransform;
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(0, h);
            rt.anchoredPosition = new Vector2(0, -h * (i + 1));
            Items.Add(label);
        }
        distance = n > 1 ? 1f / (n - 1) : 1f;
        pos = new float[n];
        for (int i = 0; i < n; i++) pos[i] = distance * (n - 1 - i);
        if (CurrentValue >= n) CurrentValue = Math.Max(0, n - 1);
    }

    /// <summary>
    /// Moves the wheel to an entry over the next second. An index outside the list is clamped into it: a year
    /// beyond the newest or an unknown code (-1) must not land on some other entry.
    /// </summary>
    public void GotoValue(int i)
    {
        if (i >= ValuesList.Count || pos.Length != ValuesList.Count) Setup();
        if (ValuesList.Count == 0) return;
        i = Math.Clamp(i, 0, ValuesList.Count - 1);
        itemNumber = CurrentValue = i;
        time = 0;
        runIt = true;
        scroll_pos = pos[i];
    }

    public string GetCurrentValue() => ValuesList[CurrentValue];
    public string GetCurrentValue(int index) => ValuesList[index];

    public string GetCountryCode(int countryValue) =>
        useCSV && countryValue >= 0 && countryValue < csvDataList.Count && csvDataList[countryValue].Length > 1
            ? csvDataList[countryValue][1].Trim()
            : "N/A";

    public int GetCountryValue(string countryCode) => countryCodes.IndexOf(countryCode);

    public int GetCurrentEducationLevelCode(string code)
    {
        int i = educationCodeList.IndexOf(code);
        return i < 0 ? 0 : i;
    }

    public string GetCurrentEducationLevelCode() =>
        CurrentValue >= 0 && CurrentValue < educationCodeList.Count ? educationCodeList[CurrentValue] : "";

    public string GetEductionStringValue(int educationCodeValue) =>
        useCSV && educationCodeValue >= 0 && educationCodeValue < educationList.Count ? educationList[educationCodeValue].Trim() : "N/A";

    public static string getFullName(int month) => ProfileOptionLists.MonthName(month + 1);

    /// <summary>Whether the pointer is on this wheel and nothing lies over it there: a faded-out popup's wheel takes nothing.</summary>
    bool PointerOver() => UITraversal.Raycast(Input.mousePosition).gameObject is { } hit && hit.transform.IsChildOf(transform);

    /// <summary>How far, in pixels, a press may move and still be a click rather than a drag.</summary>
    public const float ClickSlop = 12;

    Vector2? pressedAt;

    /// <summary>The entry whose row is under the pointer, or -1.</summary>
    int EntryUnderPointer()
    {
        for (int k = 0; k < Items.Count; k++)
            if (Items[k].rectTransform.ContainsWorldPoint(Input.mousePosition)) return k;
        return -1;
    }

    /// <summary>A click on an entry in view chooses it; the wheel glides there as for the mouse wheel.</summary>
    void TakeClick()
    {
        if (Input.GetMouseButtonDown(0)) pressedAt = PointerOver() ? Input.mousePosition : null;
        if (!Input.GetMouseButtonUp(0) || pressedAt is not { } from) return;
        pressedAt = null;
        if (((Vector2)Input.mousePosition - from).magnitude > ClickSlop || !PointerOver()) return;
        int k = EntryUnderPointer();
        if (k >= 0 && k != CurrentValue) GotoValue(k);
    }

    /// <summary>The pointer held on this wheel drags it; a press anywhere else, such as the click that opened the screen, must not stop a glide.</summary>
    bool IsSteered() => Input.GetMouseButton(0) && PointerOver();

    bool InBand(int k, float value) => value > pos[k] - distance / 2 && value < pos[k] + distance / 2;

    protected override void Update()
    {
        if (scrollbar is null || pos.Length == 0 || pos.Length != Items.Count) return;
        if (firstRun)
        {
            scrollbar.value = pos[^1];
            scroll_pos = scrollbar.value;
            firstRun = false;
        }
        TakeClick();
        // The desktop's mouse wheel turns the picker wheel by one entry a notch.
        if (Input.mouseScrollDelta.y != 0 && PointerOver())
            GotoValue(Math.Clamp(CurrentValue + (Input.mouseScrollDelta.y > 0 ? -1 : 1), 0, pos.Length - 1));
        if (runIt)
        {
            time += Time.deltaTime;
            for (int k = 0; k < pos.Length; k++)
            {
                if (!InBand(k, scroll_pos)) continue;
                scrollbar.value = Mathf.Lerp(scrollbar.value, pos[itemNumber], Mathf.Clamp01(Time.deltaTime));
                CurrentValue = itemNumber;
            }
            if (time > 1f) runIt = false;
        }
        if (IsSteered()) scroll_pos = scrollbar.value;
        else
        {
            for (int k = 0; k < pos.Length; k++)
                if (InBand(k, scroll_pos)) scrollbar.value = Mathf.Lerp(scrollbar.value, pos[k], 0.1f);
        }
        for (int k = 0; k < pos.Length; k++)
        {
            bool centred = InBand(k, scroll_pos);
            if (centred) CurrentValue = k;
            Items[k].color = centred ? colors[1] : colors[0];
            Items[k].fontStyle = centred ? FontStyle.Bold : FontStyle.Normal;
        }
    }
}

/// <summary>Fills a dropdown of the registration form with months, years, genders or countries.</summary>
public class DropdownOptions : MonoBehaviour
{
    public enum Type { Month = 0, Year = 1, Country = 2, Gender = 3 }
    public enum Sort { Ascending = 0, Descending = 1 }

    public Dropdown? dropdown;
    public Type type = Type.Country;
    public Sort sortType;
    public bool useCSV;
    public TextAsset? csv;
    public List<string[]> csvDataList = new();
    public int startingIndex;
    public int targetIndex = 1;
    public List<string> countryCodes = new();

    SettingsManager? subscribed;

    /// <summary>Puts the filler on a dropdown; the list is built at once, as when the component is made.</summary>
    public static DropdownOptions AddTo(Dropdown dropdown, Type type, int startingIndex = 0, int targetIndex = 1, Sort sort = Sort.Ascending)
    {
        var options = dropdown.gameObject.AddComponent<DropdownOptions>();
        options.dropdown = dropdown;
        options.type = type;
        options.startingIndex = startingIndex;
        options.targetIndex = targetIndex;
        options.sortType = sort;
        options.Setup();
        return options;
    }

    protected override void Awake() => Setup();

    protected override void Start()
    {
        if (SettingsManager.instance is { } settings)
        {
            subscribed = settings;
            settings.e_OnLanguageChanged += Setup;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.e_OnLanguageChanged -= Setup;
        subscribed = null;
    }

    public void Setup()
    {
        if (dropdown is null) return;
        if (useCSV) csvDataList = ProfileOptionLists.ReadTable(csv);
        int kept = dropdown.value;
        if (dropdown.options.Count > 0) dropdown.ClearOptions();
        var entries = new List<string>();
        if (type == Type.Year) (startingIndex, targetIndex) = ProfileOptionLists.YearRange();
        if (useCSV)
        {
            if (type == Type.Country)
            {
                countryCodes.Clear();
                foreach (var row in csvDataList)
                {
                    entries.Add(row[0]);
                    if (row.Length > 1) countryCodes.Add(row[1].Trim());
                }
            }
        }
        else
        {
            for (int i = startingIndex; i <= targetIndex; i++)
            {
                switch (type)
                {
                    case Type.Month:
                        if (i is >= 1 and <= 12) entries.Add(ProfileOptionLists.Localize(ProfileOptionLists.MonthName(i)));
                        break;
                    case Type.Gender:
                        if (i == 0) entries.Add(ProfileOptionLists.Localize("Male"));
                        else if (i == 1) entries.Add(ProfileOptionLists.Localize("Female"));
                        break;
                    default: entries.Add(ProfileOptionLists.Decimal(i)); break;
                }
            }
        }
        if (sortType == Sort.Descending) entries.Reverse();
        dropdown.AddOptions(entries);
        // A rebuild for a new language keeps the choice.
        if (entries.Count > 0) dropdown.SetValueWithoutNotify(Math.Clamp(kept, 0, entries.Count - 1));
    }

    public string GetCountryCode(int countryValue) =>
        useCSV && countryValue >= 0 && countryValue < csvDataList.Count && csvDataList[countryValue].Length > 1
            ? csvDataList[countryValue][1].Trim()
            : "N/A";

    public int GetCountryValue(string countryCode) => countryCodes.IndexOf(countryCode);
}
