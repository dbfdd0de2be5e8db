/*
 * Checks the programme catalogue and the course lists over HTTP, as JSON answers of one server
 * that the whole class shares. Answer fetches a path with a token for a user from NewUser, and the
 * tests then walk the parsed nodes. Searches multiplies types, intensities and audiences into the
 * cases of the search test. Expected intensities, audiences and game ids come from
 * ProgrammeCatalogue and CatalogueActivity, so a change there changes what these tests demand.
 */
using System.Text.Json.Nodes;

namespace LocalServer.Tests;

/// <summary>The programme catalogue and course lists as the client reads and searches them, from one server: they only read.</summary>
public class CatalogueTests(SharedServer shared) : IClassFixture<SharedServer>
{
    /// <summary>
    /// Returns the whole parsed body: the programme tests take its "data" member, while the course
    /// test reads the root itself.
    /// </summary>
    Task<JsonNode> Answer(string path) => shared.Server.Get(path, shared.Server.TokenFor(shared.NewUser()));

    /// <summary>
    /// Builds the full cross product, so a new intensity or audience adds cases by itself, each
    /// needing its own programme. The types are spelled out here, and a new one is covered only
    /// once it is added to this list.
    /// </summary>
    public static TheoryData<string, string, string> Searches()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var type in new[] { "Focus", "Memory", "Cross_Training", "Executive" })
            foreach (var intensity in ProgrammeCatalogue.Intensities)
                foreach (var audience in ProgrammeCatalogue.Audiences)
                    data.Add(type, intensity, audience);
        return data;
    }

    [Theory]
    [MemberData(nameof(Searches))]
    public async Task Each_programme_type_intensity_and_audience_finds_exactly_one_programme(string type, string intensity, string audience)
    {
        var programmes = (await Answer("/api/trainingProgrammes"))["data"]!.AsArray();

        // The client's search: the lower-cased name holds the type without "-" and "_", the intensity and the audience.
        var wanted = new[] { type.Replace("-", "").Replace("_", "").ToLowerInvariant(), intensity.ToLowerInvariant(), audience.ToLowerInvariant() };
        // All three words must occur, in any order. "Cross_Training" is searched as
        // "crosstraining", so the name has to hold it in one piece.
        var found = programmes.Where(p => wanted.All(w => p!["name"]!.GetValue<string>().ToLowerInvariant().Contains(w))).ToList();

        // Single fails on no match and on two, so a name that happens to contain another
        // programme's three words breaks this too.
        var programme = Assert.Single(found)!;
        // The programme panel shows the intensity as what follows the first "-" once the audience is taken off.
        var name = programme["name"]!.GetValue<string>().Replace("-Child", "").Replace("-Adult", "");
        // With the audience gone, "Focus-X" yields "X". The cut is at the first dash, so the type
        // part of a name must not contain one.
        Assert.Equal(intensity, name[(name.IndexOf('-') + 1)..].Trim());
    }

    [Fact]
    public async Task Every_programme_has_one_day_of_catalogue_games_per_day_of_its_duration()
    {
        var programmes = (await Answer("/api/trainingProgrammes"))["data"]!.AsArray();
        var activities = Enum.GetValues<CatalogueActivity>().Select(a => (int)a).ToHashSet();

        // Ids must be unique over the whole catalogue.
        Assert.Equal(programmes.Count, programmes.Select(p => p!["id"]!.GetValue<int>()).Distinct().Count());
        Assert.All(programmes, p =>
        {
            Assert.DoesNotContain("#", p!["name"]!.GetValue<string>());
            Assert.False(string.IsNullOrWhiteSpace(p["description"]!.GetValue<string>()));
            var days = p["sessions"]!.AsArray();
            // The sessions array holds one element per day, so its length has to equal the
            // duration.
            Assert.Equal(p["duration"]!.GetValue<int>(), days.Count);
            Assert.All(days, day =>
            {
                var games = day!.AsArray();
                Assert.NotEmpty(games);
                // A game appears once a day, so its day record has one entry per game.
                Assert.Equal(games.Count, games.Select(g => g![0]!.GetValue<int>()).Distinct().Count());
                Assert.All(games, g =>
                {
                    // Each game is a small array: element 0 is the game id, which must be a
                    // CatalogueActivity value, and element 1 a number from 0 to 9, both ends
                    // allowed.
                    Assert.Contains(g![0]!.GetValue<int>(), activities);
                    Assert.InRange(g[1]!.GetValue<int>(), 0, 9);
                });
            });
        });
    }

    [Fact]
    public async Task Child_programmes_schedule_games_that_children_play()
    {
        var programmes = (await Answer("/api/trainingProgrammes"))["data"]!.AsArray();
        int[] children = { 203, 210, 213, 215 };

        // Each day needs at least one of these ids; other games may stand beside it.
        foreach (var p in programmes.Where(p => p!["name"]!.GetValue<string>().EndsWith("-Child")))
            Assert.All(p!["sessions"]!.AsArray(), day => Assert.Contains(day!.AsArray(), g => children.Contains(g![0]!.GetValue<int>())));
    }

    [Fact]
    public async Task Course_lists_are_a_top_level_array_of_sub_types_and_catalogue_game_ids()
    {
        // AsArray throws on an object, so this line itself checks that the list is not wrapped in
        // "data".
        var courses = (await Answer("/api/enterprise/subTypeGames")).AsArray();
        var activities = Enum.GetValues<CatalogueActivity>().Select(a => (int)a).ToHashSet();

        Assert.NotEmpty(courses);
        // A sub type may be listed only once.
        Assert.Equal(courses.Count, courses.Select(c => c!["subType"]!.GetValue<string>()).Distinct().Count());
        Assert.All(courses, c => Assert.All(c!["gameIds"]!.AsArray(), g => Assert.Contains(g!.GetValue<int>(), activities)));
    }
}
