/*
 * Checks how the programme catalogue and the course lists are read from server answers, and how
 * single entries are looked up in them. Programme tests parse a text into a fresh list and then
 * inspect it, save it or search it by type, intensity and the profile's audience. Course tests
 * first give a TrainingManager its course descriptions and then parse, because a course also takes
 * the games of the courses its description includes. The manager's instance and profile are
 * static, so a test sets the profile it needs before it parses or searches.
 */
using Engine;
using Engine.Hosts;

namespace Tressil.Tests.Accounts;

public class TrainingProgrammeListTests : ProgrammeTestBase
{
    /// <summary>
    /// Mixes the forms a value may take: difficulty as 1 and as "3", a game pair as numbers and as
    /// strings, a name between hashes and a description with quotes inside. Sessions nest three
    /// deep: days, then games, then a pair of game id and level decrement.
    /// </summary>
    const string GoodAnswer = "{\"data\":[" +
        "{\"id\":1,\"description\":\"Seven \\\"easy\\\" days\",\"difficulty\":1,\"duration\":2,\"name\":\"#Focus-Light-Adult#\",\"sessions\":[[[205,2],[\"202\",\"1\"]],[[209,0]]]}," +
        "{\"id\":2,\"description\":\"b\",\"difficulty\":\"3\",\"duration\":21,\"name\":\"Memory-Intense-Child\",\"sessions\":[]}]}";

    static TrainingProgrammeList Read(string answer)
    {
        // Nothing here tells whether the answer was readable. A caller that cares checks the list
        // or its upload status.
        var list = new TrainingProgrammeList();
        list.ParseFromQueryResponseJSON(answer);
        return list;
    }

    [Fact]
    public void The_catalogue_answer_is_read_in_server_order()
    {
        var list = Read(GoodAnswer);
        Assert.Equal(new[] { 1, 2 }, list.trainingProgrammeList.Select(p => p.id));
        var p = list.trainingProgrammeList[0];
        // The quotes inside the description and the hashes around the name are stripped while
        // reading, so neither reaches the stored text.
        Assert.Equal(("Seven easy days", "Focus-Light-Adult", 1, 2), (p.description, p.name, p.difficulty, p.duration));
        // The first day holds two pairs, one numeric and one quoted, and both must come out alike,
        // in the order sent.
        Assert.Equal(new[] { "205:2", "202:1" }, p.trainingSessions[0].gameSessions.Select(g => g.gameID + ":" + g.gameLevelDecrement));
        Assert.Equal(new[] { "209:0" }, p.trainingSessions[1].gameSessions.Select(g => g.gameID + ":" + g.gameLevelDecrement));
        Assert.Equal(3, list.trainingProgrammeList[1].difficulty);
        Assert.Equal(SavedData.UploadStatus.Uploaded, list.GetUploadStatus());
    }

    /// <summary>
    /// An empty array, a missing data key and a null one count as the same thing: an answer with
    /// nothing new, not a failure.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[]}")]
    [InlineData("{}")]
    [InlineData("{\"data\":null}")]
    public void An_empty_catalogue_answer_keeps_the_list_and_still_counts_as_downloaded(string answer)
    {
        var list = Read(GoodAnswer);
        // Reading the good answer has already set Uploaded, so the status is reset to show that
        // the empty answer sets it too.
        list.SetUploadStatus(SavedData.UploadStatus.None);
        list.ParseFromQueryResponseJSON(answer);
        Assert.Equal(2, list.trainingProgrammeList.Count);
        Assert.Equal(SavedData.UploadStatus.Uploaded, list.GetUploadStatus());
    }

    /// <summary>
    /// The first entry of a row is a label for the failure message. Where programme 5 reads and
    /// programme 6 breaks, a list filled as it goes would be left holding 5, and the check for an
    /// empty list catches that.
    /// </summary>
    public static TheoryData<string, string> Broken => new()
    {
        // The first programme reads; the second stops the answer part way.
        { "duration not a number", "{\"data\":[{\"id\":5,\"difficulty\":1,\"duration\":7,\"name\":\"a\",\"sessions\":[]},{\"id\":6,\"difficulty\":1,\"duration\":\"seven\",\"name\":\"b\",\"sessions\":[]}]}" },
        { "decrement not a number", "{\"data\":[{\"id\":5,\"difficulty\":1,\"duration\":7,\"name\":\"a\",\"sessions\":[]},{\"id\":6,\"difficulty\":1,\"duration\":7,\"name\":\"b\",\"sessions\":[[[201,\"x\"]]]}]}" },
        { "game without a decrement", "{\"data\":[{\"id\":6,\"difficulty\":1,\"duration\":7,\"name\":\"b\",\"sessions\":[[[201]]]}]}" },
        { "day not a list", "{\"data\":[{\"id\":6,\"difficulty\":1,\"duration\":7,\"name\":\"b\",\"sessions\":[201]}]}" },
        { "programme not an object", "{\"data\":[7]}" },
        { "no id", "{\"data\":[{\"difficulty\":1,\"duration\":7,\"name\":\"b\"}]}" },
        { "not JSON", "{\"data\":[" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void An_unreadable_catalogue_answer_keeps_the_stored_catalogue(string why, string answer)
    {
        using var run = new ClientKit(Shell.HttpTests.ClosedPortAddress());
        var stored = Read(GoodAnswer);
        stored.SaveToLocal();

        // As the holder wires a fresh catalogue: a failed download falls back on the stored copy.
        var list = new TrainingProgrammeList();
        // One handler writes the archive and the other reads it. If an unreadable answer led to
        // the first, the empty list would overwrite the stored catalogue.
        list.e_OnLoadFromServerSuccessful += list.SaveToLocal;
        list.e_OnLoadFromServerFailed += list.LoadFromLocal;
        list.ParseFromQueryResponseJSON(answer);
        Assert.Empty(list.trainingProgrammeList);
        Assert.Equal(SavedData.UploadStatus.None, list.GetUploadStatus());
        // Parsing alone restores nothing: the list is empty and its status None up to here. This
        // call ends the download, and given the unreadable answer it must bring back the stored
        // copy.
        list.OnLoadFromServerSuccessful();

        Assert.Equal(stored.ConvertToJSON(), list.ConvertToJSON());
        // A second list reads the archive afresh, since the first could look right in memory while
        // the file behind it had been overwritten.
        var archive = new TrainingProgrammeList();
        archive.LoadFromLocal();
        Assert.Equal(new[] { 1, 2 }, archive.trainingProgrammeList.Select(p => p.id));
        Assert.True(run.host.HasLog("The programme catalogue from the server could not be read; the stored one is kept."), why);
    }

    /// <summary>
    /// The type Cross_Training finds the name spelled CrossTraining, and intensity ignores case.
    /// Memory-Light-Adult with a sibling ending in -2 gives nothing, so a catalogue must not hold
    /// two names that alike. A missing child version does not fall back to the adult one.
    /// </summary>
    [Theory]
    // names in the catalogue, type, intensity, child, found
    [InlineData("CrossTraining Moderate Adult|Cross Training Moderate Adult", "Cross_Training", "Moderate", false, "CrossTraining Moderate Adult")]
    [InlineData("Focus-Light-Adult|Focus-Light-Child", "Focus", "Light", false, "Focus-Light-Adult")]
    [InlineData("Focus-Light-Adult|Focus-Light-Child", "Focus", "Light", true, "Focus-Light-Child")]
    [InlineData("Focus-Light-Adult", "Focus", "Light", true, null)]
    [InlineData("Focus Intense Child", "Focus", "intense", true, "Focus Intense Child")]
    [InlineData("Memory-Light-Adult|Memory-Light-Adult-2", "Memory", "Light", false, null)]
    [InlineData("Executive-Light-Adult", "Executive", "Moderate", false, null)]
    public void A_catalogue_programme_is_found_by_type_intensity_and_audience(string names, string type, string intensity, bool child, string? found)
    {
        // The audience is no argument of the search. It comes from the profile, so the profile has
        // to be in place before the call.
        TrainingManager.profile = () => new FakeProfile { child = child };
        var list = new TrainingProgrammeList();
        int id = 1;
        foreach (var name in names.Split('|')) list.trainingProgrammeList.Add(new TrainingProgrammeList.TrainingProgramme { id = id++, name = name });
        Assert.Equal(found, list.FindTrainingProgramme(type, intensity)?.name);
    }

    [Fact]
    public void A_hash_in_a_server_name_is_dropped()
    {
        TrainingManager.profile = () => new FakeProfile { child = true };
        // Here the hash stands only in front, unlike the pair in the good answer, and the words
        // are separated by spaces. The search still has to match after the hash is gone.
        var list = Read("{\"data\":[{\"id\":3,\"description\":\"\",\"difficulty\":3,\"duration\":21,\"name\":\"#Focus Intense Child\",\"sessions\":[]}]}");
        Assert.Equal("Focus Intense Child", list.FindTrainingProgramme("Focus", "Intense")?.name);
    }

    // ---------------- course lists ----------------

    static LUMQList Courses(TrainingManager manager, string answer)
    {
        // A includes B, B includes nothing, and C includes an unknown course and A. The
        // descriptions are set before parsing so that they are there when the lists are merged.
        manager.lumqTypeDetails = new[]
        {
            new TrainingManager.LUMQTypeDetail { subTypeID = "A", includedSubTypeIDs = new[] { "B" } },
            new TrainingManager.LUMQTypeDetail { subTypeID = "B" },
            new TrainingManager.LUMQTypeDetail { subTypeID = "C", includedSubTypeIDs = new[] { "MISSING", "A" } },
        };
        var list = new LUMQList();
        list.ParseFromQueryResponseJSON(answer);
        return list;
    }

    /// <summary>
    /// A course without a list gives "none" and one with no games gives an empty string, so the two
    /// cannot be confused in a comparison.
    /// </summary>
    static string Ids(LUMQList.LUMQGames? g) => g is null ? "none" : string.Join(",", g.gameIDs);

    [Fact]
    public void Courses_take_the_games_of_the_courses_they_include_once_each()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        // B arrives with quotes and a trailing space inside its id and must still be found as B. D
        // has games but no description in the manager.
        var list = Courses(manager, "[{\"subType\":\"A\",\"gameIds\":[1,2]},{\"subType\":\"\\\"B\\\" \",\"gameIds\":[2,3]}," +
                                    "{\"subType\":\"C\",\"gameIds\":[9]},{\"subType\":\"D\",\"gameIds\":[4]}]");
        // A's own 1,2 followed by B's 2,3 gives 1,2,3: own games come first and the shared 2
        // appears once. For C, inclusion goes one level deep, so B's 3 does not arrive by way of
        // A.
        Assert.Equal("1,2,3", Ids(list.GetLUMQGames_Processed("A")));
        Assert.Equal("2,3", Ids(list.GetLUMQGames_Processed("B")));
        // An included course without a list is skipped; the others still merge (A's own, unmerged ids).
        Assert.Equal("9,1,2", Ids(list.GetLUMQGames_Processed("C")));
        // A course without a description keeps its own games.
        Assert.Equal("4", Ids(list.GetLUMQGames_Processed("D")));
        // Merging must leave the raw list alone. If B's games were added to it, C would receive
        // the 3 as well.
        Assert.Equal("1,2", Ids(list.GetLUMQGames_Raw("A")));
        Assert.Equal(SavedData.UploadStatus.Uploaded, list.GetUploadStatus());
    }

    [Fact]
    public void An_empty_course_answer_keeps_both_lists()
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        var list = Courses(manager, "[{\"subType\":\"A\",\"gameIds\":[1]}]");
        // Both the raw and the merged lists are checked, because clearing either one before
        // looking at the new answer would lose its courses.
        list.ParseFromQueryResponseJSON("[]");
        Assert.Equal(("1", "1"), (Ids(list.GetLUMQGames_Raw("A")), Ids(list.GetLUMQGames_Processed("A"))));
    }

    /// <summary>
    /// The account's subtype decides whether its own courses join those from the server. Lower-case
    /// customized and an empty subtype do not qualify.
    /// </summary>
    [Theory]
    [InlineData("ENTERPRISE_CUSTOMIZED", true)]
    [InlineData("STRUCTURED", true)]
    [InlineData("customized", false)]
    [InlineData("BASIC", false)]
    [InlineData("", false)]
    public void Structured_and_customised_accounts_add_their_own_courses(string subType, bool added)
    {
        using var host = new HeadlessHost();
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        // The profile is set before parsing, because the account's own courses are taken in along
        // with the answer.
        TrainingManager.profile = () => new FakeProfile { subType = subType, own = { new LUMQList.LUMQGames { subTypeID = "OWN", gameIDs = new[] { "7" } } } };
        var list = Courses(manager, "[{\"subType\":\"A\",\"gameIds\":[1]}]");
        Assert.Equal(added ? "7" : "none", Ids(list.GetLUMQGames_Processed("OWN")));
        // The account's own course is counted among the raw lists as well: one from the answer
        // plus one of its own makes 2.
        Assert.Equal(added ? 2 : 1, list.lumqGames_raw.Count);
    }

    [Fact]
    public void Lookups_of_the_holder_fail_on_none_or_several()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<TrainingManager>();
        var manager = new GameObject("Training").AddComponent<TrainingManager>();
        // Two managers exist, and the one created later is the instance.
        Assert.Same(manager, TrainingManager.instance);
        // Focus has one entry, Memory two and Executive none. A lookup returns the entry when
        // exactly one matches; with two it returns null instead of picking M1.
        manager.programmeTypeDetails = new[]
        {
            new TrainingManager.ProgrammeTypeDetail { programmeType = TrainingManager.ProgrammeType.Focus, name = "F" },
            new TrainingManager.ProgrammeTypeDetail { programmeType = TrainingManager.ProgrammeType.Memory, name = "M1" },
            new TrainingManager.ProgrammeTypeDetail { programmeType = TrainingManager.ProgrammeType.Memory, name = "M2" },
        };
        manager.lumqTypeDetails = new[] { new TrainingManager.LUMQTypeDetail { subTypeID = "A" } };
        Assert.Equal("F", manager.GetProgrammeTypeDetail(TrainingManager.ProgrammeType.Focus)?.name);
        Assert.Null(manager.GetProgrammeTypeDetail(TrainingManager.ProgrammeType.Memory));
        Assert.Null(manager.GetProgrammeTypeDetail(TrainingManager.ProgrammeType.Executive));
        Assert.NotNull(manager.GetLUMQTypeDetail("A"));
        // Course ids are compared with case, unlike the intensity in the programme search.
        Assert.Null(manager.GetLUMQTypeDetail("a"));
        Assert.NotSame(first, TrainingManager.instance);
    }
}
