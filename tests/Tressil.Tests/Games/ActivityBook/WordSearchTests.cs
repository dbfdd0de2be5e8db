/*
 * Checks the word search from its parts up to whole rounds: placing words in a grid, reading and
 * choosing the word lists, picking a grid by age, and dragging over letters in a running game. The
 * placing tests call the grid builder with seeded random numbers, so a failing seed can be run
 * again. The round tests begin a game in a book of rounds, look up a word's letters through
 * WordSearchAnswers.Find, and send pointer input that the kit carries into the game as time runs.
 * Results are read after enough time for the drag to be judged.
 */
using Engine;
using Engine.Hosts;
using Tressil.ActivityBook;
using Tressil.ActivityBook.WordSeach;

namespace Tressil.Tests.Games;

public class WordSearchTests
{
    /// <summary>
    /// The layout is indexed column first, then row, the same order as the grid's cells.
    /// </summary>
    static BlockType[][] Layout(int cols, int rows) => Enumerable.Range(0, cols).Select(_ => new BlockType[rows]).ToArray();

    /// <summary>
    /// Placement does not look at levels in these tests, so each word simply gets level 1.
    /// </summary>
    static List<WordItem> Words(params string[] words) => words.Select(w => new WordItem(w, 1)).ToList();

    // ---- placing words ----

    public static TheoryData<string, int, int, int> Placements() => new()
    {
        // words, words asked, rows, columns
        { "CAT DOG SUN HAT", 2, 5, 5 },
        { "BALL FISH DUCK CAKE", 2, 5, 5 }, // as long as a 5 x 5 grid allows
        { "TIGER ZEBRA PUPPY LEMON BUNNY PEAR OWL CRAB", 4, 7, 7 },
        { "GIRAFFE OCTOPUS WALRUS JAGUAR SALMON GECKO BISON HERON", 4, 9, 9 },
        { "BEE COW EGG FOX", 3, 4, 7 }, // wider than tall
        { "BEE COW EGG FOX", 3, 7, 4 }, // taller than wide
    };

    /// <summary>Every placed word lies on its cells left to right or top to bottom, short of the last column or row and inside the grid's side.</summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void Words_are_placed_within_bounds_in_at_most_300_attempts(string words, int asked, int rows, int cols)
    {
        for (int seed = 0; seed < 40; seed++)
        {
            // Bank and layout are made anew for each seed, because placing a word marks its item
            // and writes into the layout.
            var bank = Words(words.Split(' '));
            // The cell grid is square with the longer side, while the layout keeps the true shape:
            // 4 rows by 7 columns give a side of 7.
            int gridSize = Math.Max(rows, cols);
            var layout = Layout(cols, rows);
            var grid = WordGridBuilder.CreateWordGrid(bank, asked, gridSize, cols, rows, layout, new System.Random(seed));
            Assert.Equal(asked, grid.Solutions.Count);
            // The attempts must stay below the limit, so a grid that got its words just by running
            // out of tries does not pass.
            Assert.InRange(grid.numAttempts, 0, WordGridBuilder.MaxAttempts - 1);
            foreach (var word in grid.Solutions)
                Assert.True(Spelled(grid, word.Word, cols, rows), word.Word + " is not spelled inside the grid (seed " + seed + ").");
            // Layout and cells must agree cell by cell: marked as a letter exactly where a
            // character was placed, with 0 for a blank cell.
            for (int x = 0; x < cols; x++)
                for (int y = 0; y < rows; y++)
                    Assert.Equal(layout[x][y] == BlockType.LETTER, x < gridSize && y < gridSize && grid.cells[x, y] != 0);
        }
    }

    /// <summary>
    /// Looks for the word from each cell, across and down, and stops at the first match. The bounds
    /// are tested before the letters, so no cell outside the grid is read.
    /// </summary>
    static bool Spelled(WordGrid grid, string word, int cols, int rows)
    {
        int n = word.Length;
        for (int x = 0; x < grid.Size; x++)
            for (int y = 0; y < grid.Size; y++)
            {
                // The strict comparison leaves the last column free: in 5 columns a word of four
                // fits from column 0 (0 + 4 < 5) but not from column 1 (1 + 4 = 5). The next line
                // keeps the same rule for rows.
                if (x + n < cols && x + n <= grid.Size && y < rows && Enumerable.Range(0, n).All(i => grid.cells[x + i, y] == word[i])) return true;
                if (y + n < rows && y + n <= grid.Size && x < cols && Enumerable.Range(0, n).All(i => grid.cells[x, y + i] == word[i])) return true;
            }
        return false;
    }

    public static TheoryData<string, string, int, int, int, bool> Locations() => new()
    {
        // placed first ("" none; "word@x,y,h|v"), the word, x, y, direction (0 across, 1 down), placed
        { "", "CATS", 0, 0, 0, true }, // 5 columns: four letters from column 0 stop short of the last
        { "", "CATS", 1, 0, 0, false }, // from column 1 it would reach the last
        { "", "CATS", 0, 1, 1, false }, // likewise down from row 1
        { "", "CAT", 2, 0, 0, false }, // beyond the grid's side of 4
        { "CATS@0,0,h", "CUP", 0, 0, 1, true }, // crosses on the shared C
        { "CATS@0,0,h", "DOG", 0, 0, 1, false }, // would overwrite the C
        { "CATS@0,0,h", "CAT", 0, 0, 0, false }, // wholly on another word's letters
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void A_word_goes_where_it_fits_and_crosses_only_on_a_shared_letter(string before, string word, int x, int y, int down, bool placed)
    {
        const int side = 5;
        var grid = new WordGrid(side);
        var layout = Layout(side, side);
        if (before.Length > 0)
        {
            // "CATS@0,0,h" splits into the word, x, y and the direction.
            var parts = before.Split('@', ',');
            var first = new WordItem(parts[0], 1);
            // The first word has to go in, or the case would say nothing about crossing it.
            Assert.True(WordGridBuilder.TryLocation(grid, first, parts[3] == "h" ? new Vector2Int(1, 0) : new Vector2Int(0, 1), int.Parse(parts[1]), int.Parse(parts[2]), side, side, layout));
        }
        // The lone CAT gets a grid of side 4 while the layout stays 5 by 5. From column 2 it would
        // need columns 2, 3 and 4, and the cells end at column 3.
        var small = word == "CAT" && before.Length == 0 ? new WordGrid(4) : grid;
        var item = new WordItem(word, 1);
        Assert.Equal(placed, WordGridBuilder.TryLocation(small, item, down == 1 ? new Vector2Int(0, 1) : new Vector2Int(1, 0), x, y, side, side, layout));
        // A refused word must leave no trace: it is neither marked as placed nor listed among the
        // solutions.
        Assert.Equal(placed, item.Placed);
        Assert.Equal(placed, small.Solutions.Contains(item));
    }

    /// <summary>The random start cell is read over the column count, so a tall narrow grid starts words on every row.</summary>
    [Fact]
    public void Start_cells_reach_every_row_of_a_grid_taller_than_wide()
    {
        // With more rows than columns, a start row drawn from the column count would never get
        // past row 2.
        const int rows = 7, cols = 3;
        var random = new System.Random(4);
        var rowsUsed = new HashSet<int>();
        // One random source runs through all 400 tries, and each try gets an empty grid, so a
        // filled cell can only come from that try's single letter.
        for (int i = 0; i < 400; i++)
        {
            var grid = new WordGrid(rows);
            var layout = Layout(cols, rows);
            var word = new WordItem("A", 1);
            // A try may fail to place the letter, and then it tells nothing about rows. Row 6 is
            // reached by words across alone, since going down would need 6 + 1 < 7.
            if (!WordGridBuilder.TryPlaceWords(grid, word, cols, rows, layout, random)) continue;
            for (int x = 0; x < cols; x++)
                for (int y = 0; y < rows; y++)
                    if (grid.cells[x, y] != 0) rowsUsed.Add(y);
        }
        Assert.Equal(Enumerable.Range(0, rows), rowsUsed.OrderBy(r => r));
    }

    // ---- the word lists ----

    public static TheoryData<string, int, int, string> Banks() => new()
    {
        // list "level:word ...", level, words needed, the bank (sorted)
        { "2:CAT 2:DOG 1:SUN 3:HAT", 2, 2, "CAT DOG" },
        { "2:CAT 1:SUN 1:BED 3:HAT", 2, 2, "BED CAT SUN" }, // too few of the level: every level up to it
        { "3:CAT 3:DOG", 2, 2, "" }, // none up to the level: no round
        { "", 1, 2, "" },
        { "2:CAT 2:ELEPHANT 1:SUN", 2, 2, "CAT SUN" }, // a word too long for the grid does not count
        { "2:CAT 2:CAT 2:DOG", 2, 2, "CAT DOG" }, // a word listed twice counts once
    };

    [Theory]
    [MemberData(nameof(Banks))]
    public void A_level_with_too_few_words_takes_the_levels_below_or_none(string list, int level, int needed, string bank)
    {
        // Empty entries are dropped so that an empty list gives no words; otherwise the missing
        // part after the colon would throw.
        var words = list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => new WordItem(p.Split(':')[1], int.Parse(p.Split(':')[0]))).ToList();
        // With a longest length of 4, ELEPHANT drops out before the words are counted. That leaves
        // CAT alone at level 2, one short of the two needed, so SUN comes in from level 1.
        var got = WordSearchWordList.Bank(words, level, needed, longest: 4);
        // Sorting first means the test fixes which words are in the bank, not their order.
        Assert.Equal(bank, string.Join(" ", got.Select(w => w.Word).OrderBy(w => w, StringComparer.Ordinal)));
    }

    [Fact]
    public void A_list_row_that_is_not_a_level_and_a_word_of_capitals_is_skipped()
    {
        // Two rows survive: "cat" is put into capitals and " SUN " is trimmed. The others fall out
        // for a level that is not a number, a space inside the word, and an empty word; the
        // heading is not read as a word either.
        var read = WordSearchWordList.Read(new TextAsset("words", "level,word\n1,cat\nx,DOG\n2,ICE CREAM\n3,\n4, SUN \n"));
        Assert.Equal(new[] { "CAT:1", "SUN:4" }, read.Select(w => w.Word + ":" + w.Level));
    }

    /// <summary>
    /// The same three group numbers that checkType gives for an age.
    /// </summary>
    public static TheoryData<int> AgeGroups() => new() { 0, 1, 2 };

    /// <summary>Every level the book uses places its words in the grid of every age group, from the shipped lists.</summary>
    [Theory]
    [MemberData(nameof(AgeGroups))]
    public void The_shipped_lists_fill_every_level_of_every_age_group(int group)
    {
        var list = WordSearchWordList.Read(WordSearchWordList.Asset(group));
        Assert.All(list, w => Assert.Matches("^[A-Z]+$", w.Word));
        var book = new BrainTrainingActivity_ActivityBook { LevelProgression = BrainTrainingActivity_ActivityBook.levelTable() };
        for (int level = 1; level <= 10; level++)
        {
            var row = book.ParseDifficulty(level, MG_WordSearch.Id);
            // Each group has its own pair of columns for the grid: group 0 reads rows and columns
            // from 3 and 4, group 1 from 5 and 6, group 2 from 7 and 8.
            int wordLevel = int.Parse(row[0]), needed = int.Parse(row[2]), rows = int.Parse(row[3 + 2 * group]), cols = int.Parse(row[4 + 2 * group]);
            // A found word keeps its highlight line, so a round cannot ask for more words than
            // there are lines.
            Assert.InRange(needed, 2, WordSearchPage.HighlightLines);
            var ofLevel = list.Where(w => w.Level == wordLevel).Select(w => w.Word).ToList();
            Assert.Equal(ofLevel.Count, ofLevel.Distinct().Count());
            // A word must be shorter than the shorter side, because it stops short of the last
            // column or row: in a 5 x 5 grid four letters at most. Two words more than needed give
            // the builder something to fall back on.
            Assert.True(ofLevel.Count(w => w.Length < Math.Min(rows, cols)) >= needed + 2, "level " + level + ": too few words that fit a " + rows + " x " + cols + " grid");
            for (int seed = 0; seed < 30; seed++)
            {
                var random = new System.Random(seed);
                // The longest length is the same limit written as a number, side less one. One
                // seeded source shuffles the bank and then places the words, so the seed in the
                // message repeats both. ToList fixes the shuffle, as reading the query again would
                // draw a new order.
                var bank = WordSearchWordList.Bank(list, wordLevel, needed, Math.Min(rows, cols) - 1).OrderBy(_ => random.Next()).ToList();
                int size = Math.Max(rows, cols);
                var grid = WordGridBuilder.CreateWordGrid(bank, needed, size, cols, rows, Layout(cols, rows), random);
                Assert.True(grid.Solutions.Count == needed, "level " + level + " (seed " + seed + "): only " + grid.Solutions.Count + " of " + needed + " words placed");
            }
        }
    }

    /// <summary>
    /// The cases stand on both sides of each step: 4 to 5 and 7 to 8.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(7, 1)]
    [InlineData(8, 2)]
    [InlineData(40, 2)]
    public void The_age_picks_the_group(int age, int group) => Assert.Equal(group, MG_WordSearch.checkType(age));

    [Theory]
    [InlineData(4, 5)] // the level 1 row: 5 x 5 for 4 and under, 6 x 6 for 5 to 7, 7 x 7 for 8 and up
    [InlineData(6, 6)]
    [InlineData(9, 7)]
    [InlineData(-1, 7)] // no one signed in
    public void The_signed_in_childs_age_picks_the_grid(int age, int side)
    {
        using var rounds = new ActivityBookRounds(level: 1);
        // The birth year is counted back from the current year, so the cases do not age. Each of
        // 4, 6 and 9 would stay in its group even if counted one year younger. A negative age
        // stands for no profile at all, which gives the grid of the oldest group.
        AccountManager.instance!.userProfile = age < 0 ? null
            : new UserProfile(7, "Kim", "kim@example.com", "06" + (DateTime.UtcNow.Year - age).ToString(System.Globalization.CultureInfo.InvariantCulture), "", "", "", UserProfile.UserType.Registered, null, null);
        var game = (MG_WordSearch)rounds.Handler.minigames.First(g => g is MG_WordSearch);
        // Setting the difficulty is enough to fix the grid's size, so no round is begun here.
        game.SetDifficulty(rounds.book.ParseDifficulty(1, MG_WordSearch.Id));
        Assert.Equal((side, side), (game.rowNumber, game.colNumber));
    }

    // ---- a round ----

    static MG_WordSearch Round(ActivityBookRounds rounds, Action<MG_WordSearch>? setup = null) => rounds.Begin<MG_WordSearch>(setup);

    /// <summary>Presses on the first letter a moment, slides over the others (or straight to the last) and lets go.</summary>
    static void Drag(ActivityBookRounds rounds, IReadOnlyList<LetterBehaviour> path, GameObject? leaveOnto = null)
    {
        var kit = rounds.kit;
        Input.SetMousePosition(HeadlessHost.ScreenCentreOf(path[0].gameObject));
        Input.SetMouseButton(0, true);
        // Time has to run after each change of the pointer for the game to take it in before the
        // next one.
        kit.Run(0.1, 0.05);
        foreach (var letter in path.Skip(1))
        {
            kit.host.MovePointer(HeadlessHost.ScreenCentreOf(letter.gameObject));
            kit.Run(0.1, 0.05);
        }
        if (leaveOnto is not null)
        {
            // Moves off the letters with the button still down, so that a check already running
            // can come only from leaving the grid and not from the release.
            kit.host.MovePointer(HeadlessHost.ScreenCentreOf(leaveOnto));
            kit.Run(0.05, 0.05);
            Assert.NotNull(rounds.Handler.CurrentGame is MG_WordSearch g ? g.wordBoxManager!.CheckRoutine : null); // judged before the finger lifts
        }
        Input.SetMouseButton(0, false);
        kit.Run(0.05, 0.05);
    }

    public static TheoryData<string, bool> Drags() => new()
    {
        { "whole", true },
        { "ends", true }, // the letters between the first and the last count though the finger skipped them
        { "backwards", false }, // last to first reads nothing
        { "one", false }, // a single letter pressed and let go
        { "short", false },
        { "out", true }, // sliding off the grid onto its edge ends the drag as a release would
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_from_the_first_letter_to_the_last_finds_the_word_and_anything_else_fails(string drag, bool found)
    {
        using var rounds = new ActivityBookRounds(level: 1);
        var game = Round(rounds);
        var manager = game.wordBoxManager!;
        // A round asks for at least two words, so finding this one leaves the round open.
        var word = manager.WordGrid!.Solutions[0];
        var path = WordSearchAnswers.Find(manager, word.Word);
        Assert.NotEmpty(path);
        // "ends" keeps just two letters, so the pointer jumps straight from the first to the last.
        // The last branch serves "short": the word without its final letter.
        var moves = drag switch
        {
            "whole" or "out" => path,
            "ends" => new List<LetterBehaviour> { path[0], path[^1] },
            "backwards" => Enumerable.Reverse(path).ToList(),
            "one" => path.Take(1).ToList(),
            _ => path.Take(path.Count - 1).ToList(),
        };
        Drag(rounds, moves, drag == "out" ? manager.bounds[0].gameObject : null);
        Assert.True(game.t1 >= 0, "Touching a letter is the first response.");
        Assert.Equal(found ? 1 : 0, manager.Score);
        // Single also makes sure that the word stands exactly once in the checklist.
        var entry = manager.currentChecklist.Single(e => e.TextComponent!.text == word.Word);
        Assert.Equal(found, entry.crossOut!.activeSelf);
        var line = manager.highLights[0];
        Assert.Equal(found ? manager.CorrectColorOf(0) : manager.WrongColor, line.Colour);
        rounds.kit.Run(0.6);
        Assert.Equal(found, line.gameObject.activeSelf); // a found word's line stays, a wrong one goes
        Assert.Equal(found ? 0 : 1, rounds.book.TasksFailed);
        // One wrong drag ends the round and counts as failed, while a right one lets the round go
        // on to the words that are left.
        Assert.Equal(found ? GAME_STATE.GAME : GAME_STATE.TIMER_END, rounds.Handler.currentState);
    }

    [Fact]
    public void Finding_every_listed_word_clears_the_round_with_a_line_of_its_own_colour_each()
    {
        using var rounds = new ActivityBookRounds(level: 10);
        var game = Round(rounds);
        var manager = game.wordBoxManager!;
        var solutions = manager.WordGrid!.Solutions.ToList();
        Assert.Equal(game.NumberOfWords, solutions.Count);
        // The checklist shows the words in the order of the solutions, which this compares item by
        // item.
        Assert.Equal(solutions.Select(s => s.Word), manager.currentChecklist.Select(e => e.TextComponent!.text));
        foreach (var word in solutions)
        {
            Drag(rounds, WordSearchAnswers.Find(manager, word.Word));
            // Each drag is judged over some time, and the wait lets that finish before the next
            // word is begun.
            rounds.kit.Run(0.5);
        }
        Assert.Equal(1, rounds.book.TasksCompletedCorrectly);
        Assert.True(game.CorrectPanel!.activeSelf);
        // Just as many lines as there are words are compared, in the order they were used; a
        // colour used twice would make the distinct number smaller.
        var colours = manager.highLights.Take(solutions.Count).Select(l => l.Colour).ToList();
        Assert.Equal(solutions.Count, colours.Distinct().Count());
    }

    [Fact]
    public void A_round_without_words_ends_without_a_result_and_says_why()
    {
        using var rounds = new ActivityBookRounds(level: 1);
        // One list for each age group, all alike, so the signed-in age does not matter. They hold
        // level 9 words alone, which leaves level 1 with an empty bank. The round never comes to
        // play, so Begin is told not to bring it there.
        var game = rounds.Begin<MG_WordSearch>(g => g.WordList = Enumerable.Repeat(new TextAsset("words", "level,word\n9,CAT\n9,DOG\n"), 3).ToList(), toPlay: false);
        rounds.kit.Run(0.5);
        // The round must count as neither solved, failed nor timed out, and it must leave no clear
        // time behind.
        Assert.Equal((0, 0, 0), (rounds.book.TasksCompletedCorrectly, rounds.book.TasksFailed, rounds.book.NumOfTimeOuts));
        Assert.Empty(game.MG_BehaviourData.ClearTime);
        Assert.Empty(game.inGameLetterBlockGOList);
        Assert.Contains(rounds.kit.host.Errors(), e => e.Contains("too few words", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Multi_touch_is_off_in_a_round_and_back_when_it_ends(bool bookEndsMidRound)
    {
        using var rounds = new ActivityBookRounds(level: 1);
        // Whatever the book had on before the round is what it gets back.
        var game = Round(rounds, _ => Input.multiTouchEnabled = true);
        Assert.False(Input.multiTouchEnabled);
        // A round can end in two ways, by its game object being switched off midway or by the
        // normal end, and both must restore the setting.
        if (bookEndsMidRound) game.gameObject.SetActive(false);
        else game.OnEndGame();
        Assert.True(Input.multiTouchEnabled);
    }

    [Fact]
    public void The_rounds_end_gives_back_every_block_and_entry()
    {
        using var rounds = new ActivityBookRounds(level: 5);
        var game = Round(rounds);
        // One letter block for each cell of the grid, the blank ones filled in as well.
        Assert.Equal(game.rowNumber * game.colNumber, game.inGameLetterBlockGOList.Count);
        // The copy is taken before the end, because the game empties its own list and the check on
        // the blocks would then have nothing to look at.
        var blocks = game.inGameLetterBlockGOList.ToList();
        game.OnEndGame();
        Assert.Empty(game.inGameLetterBlockGOList);
        Assert.Empty(game.inGameWordGOList);
        // The blocks still exist after the round, but switched off.
        Assert.All(blocks, b => Assert.False(b.activeSelf));
        Assert.Empty(game.wordBoxManager!.letters);
        Assert.Equal(0, game.wordBoxManager.Score);
        // Score and lines are cleared too, so that nothing from this round shows in the next.
        Assert.All(game.wordBoxManager.highLights, l => Assert.False(l.gameObject.activeSelf));
    }
}
