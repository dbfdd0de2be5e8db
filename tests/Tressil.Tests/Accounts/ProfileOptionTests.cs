/*
 * Tests the option lists for birthday, gender, country and education, and the wheels and rows that
 * show them on the account screen. Most tests build the screen with ScreenFor, which puts a
 * profile into the shared AccountManager, and change it later through Refresh; Screen and Shown
 * then read the wheels and the row texts from the live scene. Wheels move over time, so the host
 * is advanced before a position is read. The last two tests check the tables and the list builders
 * without the account screen.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Prop = Tressil.AccountDisplayUI.ProfileProperty;

namespace Tressil.Tests.Accounts;

/// <summary>The option lists of the profile forms and how the account screen stands its wheels for a profile.</summary>
public class ProfileOptionTests
{
    /// <summary>
    /// Every expected year is reckoned from this one value, so the list and the clamping below
    /// agree with each other.
    /// </summary>
    static readonly int ThisYear = DateTime.Now.Year;

    /// <summary>The start scene and a scene with the account screen showing the profile; nothing is uploaded.</summary>
    static TressilHost ScreenFor(UserProfile profile)
    {
        // The extra scene holds nothing but a canvas with the account screen, so a test needs no
        // click to reach it.
        var app = new TressilHost(registerMore: () => SceneManager.Register(new DelegateSceneDefinition("AccountOnly", () =>
        {
            var canvas = UIFactory.Canvas("AccountCanvas");
            AccountScreens.BuildAccountScreen(UIFactory.Stretched("AccountPanel", canvas.transform));
        })));
        app.WaitForLoads();
        // Has to come after the loads, which bring up the AccountManager, and before the scene is
        // loaded, so that the screen finds this profile when it is built. The caller disposes the
        // host.
        AccountManager.instance!.userProfile = profile;
        SceneManager.LoadSceneAsync("AccountOnly");
        app.host.Advance(1.5f);
        return app;
    }

    /// <summary>
    /// The birthday is two digits of month followed by four of year: 041990 is shown as Apr 1990.
    /// An empty education stands for one that was not given.
    /// </summary>
    static UserProfile Profile(string birthday = "041990", string country = "SG", string education = "", string gender = "Female") =>
        new(7, "Ann", "ann@example.com", birthday, gender, country, education, UserProfile.UserType.Registered, null, null);

    /// <summary>
    /// Finds the row by the property's enum name, so renaming a ProfileProperty member or a row
    /// object breaks the lookup.
    /// </summary>
    static string Shown(Prop property) => GameObject.Find("AccountRow_" + property)!.transform.Find("Value")!.GetComponent<Text>()!.text;

    static AccountDisplayUI Screen() => EngineObject.FindObjectOfType<AccountDisplayUI>()!;

    /// <summary>
    /// Setting the profile is followed by an explicit UpdateAccountDisplay, and then by enough time
    /// for the wheels to come to rest.
    /// </summary>
    static void Refresh(TressilHost app, UserProfile profile)
    {
        AccountManager.instance!.userProfile = profile;
        Screen().UpdateAccountDisplay();
        app.host.Advance(1.5f);
    }

    [Fact]
    public void The_year_wheel_offers_the_last_101_years_newest_first_and_stands_inside_them_for_every_birth_year()
    {
        using var app = ScreenFor(Profile());
        var screen = Screen();
        var years = screen.birthdayYearScroller!;
        // The range ends at last year, not this one: in 2024 it would run from 1923 to 2023, and
        // Reverse puts 2023 first.
        Assert.Equal(Enumerable.Range(ThisYear - 101, 101).Reverse().Select(y => y.ToString(CultureInfo.InvariantCulture)), years.ValuesList);

        // Before the oldest year, every year offered, and this year (later than the newest).
        foreach (int year in new[] { 1900, ThisYear - 102 }.Concat(Enumerable.Range(ThisYear - 101, 102)))
        {
            Refresh(app, Profile(birthday: "01" + year.ToString(CultureInfo.InvariantCulture)));
            // A year outside the list stands on its nearest end: with 2024 as this year, 1900
            // gives 1923 and 2024 gives 2023. The row text must show the same clamped year as the
            // wheel.
            int expected = Math.Clamp(year, ThisYear - 101, ThisYear - 1);
            Assert.True(expected.ToString(CultureInfo.InvariantCulture) == years.GetCurrentValue(), "birth year " + year + ": the wheel shows " + years.GetCurrentValue());
            Assert.True(Shown(Prop.Birthday).EndsWith(expected.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal), "birth year " + year + ": " + Shown(Prop.Birthday));
            // Month entries count from zero, so 01 is entry 0. Clamping the year must not move the
            // month.
            Assert.Equal(0, screen.birthdayMonthScroller!.CurrentValue);
        }
    }

    [Fact]
    public void In_the_main_scene_the_account_panel_shows_the_profile_and_its_wheels_glide_to_it_after_the_opening_click()
    {
        // The profile is put in place before the main scene is loaded, so the panel has it from
        // the start.
        using var main = new Scenes.MainSceneKit(beforeMain: () => AccountManager.instance!.userProfile = Profile(country: "SG", education: "EDU_DIPLOMA"));
        main.host.Click("AccountButton");
        main.host.Advance(1.5f);
        Assert.Equal(("Ann", "Apr 1990", "Female", "Singapore", "Diploma"), (Shown(Prop.Name), Shown(Prop.Birthday), Shown(Prop.Gender), Shown(Prop.Country), Shown(Prop.Education)));
        var screen = Screen();
        // The month wheel spells out April where the row shortens it to Apr, so the entries are
        // compared apart from the row texts above.
        foreach (var (wheel, entry) in new[] { (screen.countryScroller!, "Singapore"), (screen.educationScroller!, "Diploma"), (screen.birthdayMonthScroller!, "April"), (screen.birthdayYearScroller!, "1990"), (screen.genderScroller!, "Female") })
        {
            Assert.Equal(entry, wheel.GetCurrentValue());
            // What the wheel shows in its middle is the chosen entry.
            Assert.Equal(wheel.pos[wheel.CurrentValue], wheel.scrollbar!.value, 2);
        }

        // A notch of the mouse wheel over a picker wheel turns it by one entry: down to the next, up to the one before.
        main.host.Click("Edit_Country");
        main.host.Advance(0.5f);
        // The pointer has to rest on the wheel before the scroll is added, since the notch is
        // meant for the wheel under it.
        main.host.MovePointer(Engine.Hosts.HeadlessHost.ScreenCentreOf(screen.countryScroller!.gameObject));
        // The steps build on each other: Singapore, one down, one more down, then one back up to
        // the entry of the first step.
        foreach (var (notch, entry) in new[] { (-1f, "Sint Maarten (Dutch part)"), (-1f, "Slovakia"), (1f, "Sint Maarten (Dutch part)") })
        {
            Input.AddScroll(new Vector2(0, notch));
            main.host.Advance(1.5f);
            Assert.Equal(entry, screen.countryScroller.GetCurrentValue());
            Assert.Equal(screen.countryScroller.pos[screen.countryScroller.CurrentValue], screen.countryScroller.scrollbar!.value, 2);
        }
    }

    [Theory]
    // stored code, wheel entry, text shown
    [InlineData("SG", "Singapore", "Singapore")]
    [InlineData("AF", "Afghanistan", "Afghanistan")]
    [InlineData("ZW", "Zimbabwe", "Zimbabwe")]
    // an unknown code stands the wheel on the first entry, not on the second, and shows the code as stored
    [InlineData("XX", "Afghanistan", "XX")]
    public void The_country_wheel_stands_on_the_stored_code(string code, string entry, string shown)
    {
        using var app = ScreenFor(Profile(country: code));
        var wheel = Screen().countryScroller!;
        // The wheel and the row are checked separately because they part ways for XX: the wheel
        // has to stand somewhere, while the row keeps the code.
        Assert.Equal(entry, wheel.GetCurrentValue());
        Assert.Equal(shown, Shown(Prop.Country));
    }

    /// <summary>
    /// Columns are the stored code, the row text and the wheel entry, where null leaves the wheel
    /// unchecked. The row and the wheel can word one level differently, as for EDU_MASTER. An
    /// unknown code falls back to Pre-school in both, whereas an unknown country shows its code.
    /// </summary>
    [Theory]
    [InlineData("", "Not set", null)]
    [InlineData("EDU_MASTER", "Master's degree", "Master Degree")]
    [InlineData("EDU_UNKNOWN", "Pre-school", "Pre-school")]
    public void The_education_wheel_shows_the_localised_level_of_the_stored_code(string code, string shown, string? entry)
    {
        using var app = ScreenFor(Profile(education: code));
        Assert.Equal(shown, Shown(Prop.Education));
        if (entry is not null) Assert.Equal(entry, Screen().educationScroller!.GetCurrentValue());
    }

    [Theory]
    [InlineData(Prop.Country)]
    [InlineData(Prop.Education)]
    public void A_click_on_an_entry_in_view_chooses_it_and_a_hidden_wheel_takes_no_click(Prop property)
    {
        using var app = ScreenFor(Profile(country: "SG", education: "EDU_DIPLOMA"));
        var screen = Screen();
        var wheel = property == Prop.Country ? screen.countryScroller! : screen.educationScroller!;
        int start = wheel.CurrentValue;
        app.host.Click("Edit_" + property);
        app.host.Advance(0.5f);
        // Going two entries down and then one up makes the last click land on an entry above the
        // middle, so both directions are covered.
        foreach (int target in new[] { start + 1, start + 2, start + 1 })
        {
            // The entry below or above the middle one, as it stands in view.
            app.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(wheel.Items[target].gameObject));
            app.host.Advance(1.5f);
            Assert.Equal(target, wheel.CurrentValue);
            Assert.Equal(wheel.pos[target], wheel.scrollbar!.value, 2);
        }
        app.host.Click("Cancel_" + property);
        app.host.Advance(1);
        // Read only after the cancel, so the test does not depend on which entry the cancel leaves
        // the wheel on.
        int kept = wheel.CurrentValue;
        // Clicks where the next entry lies and scrolls as well; with the picker closed, neither
        // may turn the wheel.
        app.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(wheel.Items[kept + 1].gameObject));
        Input.AddScroll(new Vector2(0, -1));
        app.host.Advance(1.5f);
        Assert.Equal(kept, wheel.CurrentValue);
    }

    /// <summary>
    /// A server answer for a registered account in which birthday, gender, country and education
    /// are all null.
    /// </summary>
    const string NothingGiven = "{\"id\":7,\"name\":\"Ann\",\"emailAddress\":\"ann@example.com\",\"userType\":\"REGISTERED\",\"dob\":null,\"isMale\":null,\"country\":null,\"education\":null}";

    [Fact]
    public void Details_the_account_never_gave_show_as_not_set_until_they_are_set_and_stay_so_through_a_copy_and_the_store()
    {
        var profile = new UserProfile();
        profile.ParseFromQueryResponseJSON(NothingGiven);
        // The record keeps its stand-ins for the upload; the screen does not pass them off as the user's.
        Assert.Equal(("012010", "Male", "SG"), (profile.GetBirthday(), profile.GetGender(), profile.GetCountry()));
        using var app = ScreenFor(profile);
        var notSet = ShellUI.Localize("Account_NotSet");
        Assert.Equal((notSet, notSet, notSet, notSet), (Shown(Prop.Birthday), Shown(Prop.Gender), Shown(Prop.Country), Shown(Prop.Education)));

        // A name edit goes through a copy; the details it did not touch stay not set, also once stored and read back.
        var copy = profile.DeepCopy();
        // Only the name is set, so a copy that lost the mark for missing details would show Male
        // and SG as if they had been chosen.
        copy.SetName("Bo");
        var stored = new UserProfile();
        // The way through the store uses a different parser from the server answer above, so it
        // has to carry the missing details on its own.
        stored.ParseFromLocalSerializedJSON(RecordJson.Serialize(copy));
        Refresh(app, stored);
        Assert.Equal(("Bo", notSet, notSet), (Shown(Prop.Name), Shown(Prop.Gender), Shown(Prop.Country)));

        var edited = stored.DeepCopy();
        edited.SetGender("Male");
        edited.SetCountry("SG");
        edited.SetBirthday("012010");
        Refresh(app, edited);
        Assert.Equal(("Male", "Singapore", "Jan 2010"), (Shown(Prop.Gender), Shown(Prop.Country), Shown(Prop.Birthday)));
    }

    [Fact]
    public void A_language_change_relabels_every_wheel_and_keeps_its_place()
    {
        using var app = ScreenFor(Profile(birthday: "031990", gender: "Female"));
        var screen = Screen();
        // Taken before the language changes, to compare the place afterwards.
        int countryPlace = screen.countryScroller!.CurrentValue;
        var settings = SettingsManager.instance!;
        settings.editedSettings.currentLanguage = Settings.Language.CN;
        // The language is changed on the edited settings and takes effect when they are applied.
        settings.ApplyEditedSettings();
        app.host.Advance(1.5f);

        Assert.Equal("新加坡", Shown(Prop.Country));
        Assert.Equal((countryPlace, "新加坡"), (screen.countryScroller.CurrentValue, screen.countryScroller.GetCurrentValue()));
        // The code is looked up by place, so it proves that the relabelled entry still stands for
        // the same country.
        Assert.Equal("SG", screen.countryScroller.GetCountryCode(screen.countryScroller.CurrentValue));
        // Female is entry 1 and March entry 2, both counted from zero; the row below has to change
        // language along with the wheels.
        Assert.Equal((1, "女"), (screen.genderScroller!.CurrentValue, screen.genderScroller.Items[1].text));
        Assert.Equal("三月", screen.birthdayMonthScroller!.Items[2].text);
        Assert.Equal("女", Shown(Prop.Gender));
    }

    [Fact]
    public void The_tables_hold_every_country_once_in_both_languages_and_a_text_for_every_education_level()
    {
        // In each row, column 0 is the text and column 1 the code that is stored.
        var english = ProfileOptionLists.ReadTable(TextAsset.FromData(ProfileOptionLists.CountryTable));
        var chinese = ProfileOptionLists.ReadTable(ProfileOptionLists.CountryTableFor(Settings.Language.CN));
        Assert.Equal(249, english.Count);
        // Compares the codes in order, not just as a set: a wheel keeps its place by index through
        // a language change, so a table sorted differently would move it to another country.
        Assert.Equal(english.Select(r => r[1]), chinese.Select(r => r[1]));
        Assert.Equal(249, english.Select(r => r[1]).Distinct().Count());
        Assert.All(english.Concat(chinese), r => Assert.True(r.Length == 2 && r[0].Length > 0 && r[1].Length == 2, string.Join(",", r)));
        // For DE the lookup hands back the same text as the default country table.
        Assert.Equal(TextAsset.FromData(ProfileOptionLists.CountryTable).text, ProfileOptionLists.CountryTableFor(Settings.Language.DE).text);

        // The texts of the education levels come from TextManager, which exists only once the
        // start scene has loaded.
        using var app = new TressilHost();
        app.WaitForLoads();
        var education = ProfileOptionLists.ReadTable(TextAsset.FromData(ProfileOptionLists.EducationTable));
        Assert.True(education.Count >= 5);
        Assert.Equal(education.Count, education.Select(r => r[1]).Distinct().Count());
        foreach (var row in education)
            Assert.NotNull(TextManager.instance!.GetLocalizedText(ProfileOptionLists.KeyOf(row[0]), TextManager.MessageText.UI));
    }

    [Fact]
    public void Lists_from_rules_skip_what_the_rule_lacks_and_table_lists_of_rule_types_stay_empty()
    {
        using var app = new TressilHost();
        app.WaitForLoads();
        var canvas = UIFactory.Canvas("Lists");
        // Called with 0 and 2, the gender list still has only the two entries that have a text,
        // with no blank one among them.
        var gender = DropdownOptions.AddTo(UIFactory.Dropdown("Gender", canvas.transform, Array.Empty<string>()), DropdownOptions.Type.Gender, 0, 2);
        Assert.Equal(new[] { "Male", "Female" }, gender.dropdown!.options.Select(o => o.text));
        var months = DropdownOptions.AddTo(UIFactory.Dropdown("Month", canvas.transform, Array.Empty<string>()), DropdownOptions.Type.Month, 1, 12);
        Assert.Equal(12, months.dropdown!.options.Count);
        Assert.Equal("January", months.dropdown.options[0].text);

        var tableMonths = DropdownOptions.AddTo(UIFactory.Dropdown("TableMonth", canvas.transform, Array.Empty<string>()), DropdownOptions.Type.Month, 1, 12);
        // The same AddTo call gave twelve months above, so the empty list also shows that Setup
        // drops the options made before it. A month list is built by rule and takes no rows from a
        // table.
        tableMonths.useCSV = true;
        tableMonths.csv = TextAsset.FromData(ProfileOptionLists.CountryTable);
        tableMonths.Setup();
        Assert.Empty(tableMonths.dropdown!.options);

        var wheel = new GameObject("Wheel").AddComponent<AccountSettingScrollerBehaviour>();
        // A year wheel treats a table the same way: although the table has a row for SG, no entry
        // is made, and looking the code up gives -1.
        wheel.type = AccountSettingScrollerBehaviour.Type.Year;
        wheel.useCSV = true;
        wheel.csv = TextAsset.FromData(ProfileOptionLists.CountryTable);
        wheel.Setup();
        Assert.Empty(wheel.ValuesList);
        Assert.Equal(-1, wheel.GetCountryValue("SG"));
    }
}
