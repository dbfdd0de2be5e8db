/*
 * Checks the word game whose board shows a word in letter tiles, some broken or turned, above a
 * row of answer cards. Some tests call the game's static helpers directly for scores, word choice
 * and altered letters. Others open the scene through the nested Game class, which swaps in small
 * made-up tables and word lists, runs simulated time and taps the cards. The level cells are
 * addressed by column number, so the Plain row, its column list and the indexes in each test must
 * stay in step. Language and time scale are shared between tests, so a test that changes one has
 * to put it back.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.Tests.Training;
using State = Tressil.BrainTrainingActivityFSMModule.State;
using Word = Tressil.BrainTrainingActivity_WhatsThisWord;

namespace Tressil.Tests.Games;

public class WhatsThisWordTests
{
    const string Scene = WhatsThisWordScene.SceneName;

    // level, choices, min, max, increment, decrement, pass, time, bonus time, bonus, distorted, its assistance and
    // colour, broken, its assistance and colour, both, their colour and assistance, round, made-up, time-out penalty
    static readonly float[] Plain = { 1, 3, 3, 5, 70, 30, 60, 10, 3, 30, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1, 0, 30 };

    /// <summary>A level table of 100 rows in the counted layout, each the plain row changed as asked; narrower tables drop the last cells.</summary>
    static string Table(Action<float[]>? change = null, int columns = 22)
    {
        // The second line states the column count, and the rows below are cut to the same number,
        // so the stated width and the real one agree.
        var lines = new List<string> { "header", columns.ToString(CultureInfo.InvariantCulture) + ",10", "header" };
        for (int r = 0; r < 100; r++)
        {
            // Each row works on a copy. Changing Plain itself would carry one test's cells into
            // the next row and into other tests.
            var row = (float[])Plain.Clone();
            // The change sees all 22 cells even when the table is narrower, so it may write r[21]
            // with 21 columns; that cell is then simply cut off.
            change?.Invoke(row);
            // The invariant culture keeps the decimal point. Under a culture with a decimal comma,
            // 0.5 would become two cells and shift the columns behind it.
            lines.Add(string.Join(",", row.Take(columns).Select(v => v.ToString(CultureInfo.InvariantCulture))));
        }
        return string.Join("\n", lines) + "\n";
    }

    static string Words(params string[] words) => string.Join("\n", words) + "\n";

    /// <summary>Opens the game on these tables and lists (the shipped ones where null).</summary>
    sealed class Game : IDisposable
    {
        public readonly GameKit kit;
        public readonly Word game;

        /// <summary>
        /// The replacements come before the kit is built, so the scene already opens on them. The
        /// kit has the module attached and takes the level given here.
        /// </summary>
        public Game(string? table = null, string? englishWords = null, string? spanishWords = null, int level = 1)
        {
            if (table is not null) Tables.Replace(() => Word.levelTable, "LevelSettings", table);
            if (englishWords is not null) Tables.Replace(() => Word.englishWords, "WordList", englishWords);
            if (spanishWords is not null) Tables.Replace(() => Word.spanishWords, "SpanishWordList", spanishWords);
            kit = new GameKit(Scene, new GameKit.Options { WithModule = true, ActivityID = "206", Level = level });
            game = kit.ActivityAs<Word>();
        }

        /// <summary>Plays to the first round's answers.</summary>
        public Game Round()
        {
            // Returning the game lets a test open it and play to the answers in one using
            // statement. Changes that must affect the first round's tiles have to be made before
            // this call.
            kit.StartPlay();
            Assert.True(kit.RunUntil(() => game.canAnswer, 15), "The first round never took answers.");
            return this;
        }

        /// <summary>
        /// Counts the labels whose parent object is active, because cards without an answer are
        /// hidden rather than removed.
        /// </summary>
        public int Shown => game.answerText.Count(l => l!.transform.parent!.gameObject.activeSelf);

        /// <summary>
        /// A wrong answer is the card after the right one, wrapping round: with three shown and the
        /// right one at 2, it taps (2 + 1) % 3 = 0. It needs at least two cards, since with one the
        /// sum leads back to the right card.
        /// </summary>
        public void Answer(bool right) => kit.Click(WhatsThisWordScene.AnswerButtonName(right ? game.correctAnswerIndex : (game.correctAnswerIndex + 1) % Shown));

        public void Dispose() => kit.Dispose();
    }

    /// <summary>Keeps the log messages written while it is open.</summary>
    sealed class Log : IDisposable
    {
        public readonly List<string> lines = new();

        /// <summary>
        /// The event is static and outlives the test, so Dispose must take the handler off again,
        /// or this list would go on collecting messages from later tests.
        /// </summary>
        public Log() => Application.logMessageReceived += OnLog;

        void OnLog(string text, string trace, LogType type) => lines.Add(text);

        public void Dispose() => Application.logMessageReceived -= OnLog;
    }

    // ---- timer, bonus and answers ----

    [Theory]
    // time limit, seconds before the answer, points, remark
    [InlineData(10f, 2.0, 100, "Time bonus + 30\n+70")]
    [InlineData(10f, 4.0, 70, "+70")]
    [InlineData(0f, 4.0, 70, "+70")]
    public void A_right_answer_within_the_bonus_time_earns_the_bonus_and_without_a_timer_scores_at_once(float timeLimit, double wait, int points, string remark)
    {
        // The plain row gives 70 points and a bonus of 30 for the first 3 seconds. An answer after
        // 2 seconds therefore earns 70 + 30 = 100, and one after 4 seconds earns 70.
        using var g = new Game(Table(r => r[7] = timeLimit)).Round();
        var game = g.game;
        g.kit.Run(wait);
        g.Answer(right: true);
        g.kit.Run(0.1);
        Assert.Equal((points, points, remark), (game.sessionScore, game.gameScore, game.lastRemark));
        // A limit of 0 means no timer, and its bar must then be hidden.
        Assert.Equal(timeLimit > 0, game.timerImage!.gameObject.activeSelf);
    }

    [Theory]
    // decrement, time-out penalty, score before; answered wrongly (else timed out); score after, remark, banner
    [InlineData(50, 30, 20, true, 0, "-50", "Game_RoundEnd")]
    [InlineData(30, 0, 100, false, 100, "Timed out \n", "Game_RoundEnd")]
    [InlineData(30, 45, 100, false, 55, "Timed out \n-45", "Game_RoundEnd")]
    public void A_wrong_answer_or_a_time_out_costs_its_own_points_never_below_zero_and_ends_the_round(int decrement, int penalty, int before, bool wrong, int after, string remark, string banner)
    {
        // The limit is cut to 3 seconds so that the time-out cases finish within the 5 seconds
        // waited below.
        using var g = new Game(Table(r => (r[5], r[21], r[7]) = (decrement, penalty, 3))).Round();
        var game = g.game;
        // The score is set by hand to give the loss something to take from. 20 - 50 stops at 0
        // though the remark still reads -50, and 100 - 45 leaves 55 with the decrement of 30
        // playing no part.
        game.sessionScore = before;
        if (wrong) g.Answer(right: false);
        else Assert.True(g.kit.RunUntil(() => game.timedOut, 5), "The timer never ran out.");
        Assert.Equal((after, 0, remark), (game.sessionScore, game.roundScore, game.lastRemark));
        Assert.Equal(1, game.i_wrongCount);
        // A time-out adds to the wrong count of the game but not to that of the round, which
        // counts wrong taps.
        Assert.Equal(wrong ? 1 : 0, game.i_wrongPerRound);
        // The right card's label turns green after a time-out as well as after a wrong tap.
        Assert.Equal(new Color(0, 1, 0, 1), game.answerText[game.correctAnswerIndex]!.color);
        Assert.True(g.kit.RunUntil(() => game.roundBanner!.gameObject.activeSelf, 6), "The round end banner never showed.");
        Assert.Equal(ShellUI.Localize(banner), game.roundBanner!.messageUI!.text);
    }

    [Fact]
    public void A_second_tap_and_a_tap_while_the_tiles_are_built_change_nothing()
    {
        using var g = new Game();
        g.kit.StartPlay();
        var game = g.game;
        // Stops in the short span where tiles exist but answers are not yet taken, which is the
        // state the first tap below needs.
        Assert.True(g.kit.RunUntil(() => game.spawnedLetters.Count > 0, 10), "No tile was built.");
        Assert.False(game.canAnswer);
        // The method is called directly instead of through a button click, so it is the game's own
        // check that has to turn the tap down.
        game.ClickAnswer(game.correctAnswerIndex);
        Assert.False(game.answered);
        Assert.True(g.kit.RunUntil(() => game.canAnswer, 5));
        game.ClickAnswer(game.correctAnswerIndex);
        // This tap goes to a wrong card, so if it were taken the wrong count would rise to 1.
        game.ClickAnswer((game.correctAnswerIndex + 1) % g.Shown);
        Assert.Equal((1, 0), (game.i_correctCount, game.i_wrongCount));
        Assert.True(g.kit.RunUntil(() => game.gameRound == 2 && game.canAnswer && !game.answered, 15), "The second round never began.");
        Assert.Equal(ShellUI.Localize("Game_Round") + " 2", game.roundBanner!.messageUI!.text);
    }

    // ---- scores ----

    [Theory]
    // right, answer time, time limit, round spatial score
    [InlineData(1, 0.8f, 10f, 1f)]
    [InlineData(1, 5.5f, 10f, 0.5f)]
    [InlineData(0, 5.5f, 10f, 0f)]
    [InlineData(1, 12f, 10f, -2f / 9f)]
    // A limit of a second or less leaves nothing to fall over: 0, not 0/0.
    [InlineData(1, 0.5f, 1f, 0f)]
    [InlineData(1, 0.5f, 0f, 0f)]
    public void The_round_spatial_score_falls_from_full_after_a_second_to_zero_at_the_time_limit(int right, float answerTime, float timeLimit, float score)
    {
        // The expected scores follow (limit - time) / (limit - 1), capped at 1: 5.5 of 10 seconds
        // gives 4.5 / 9 = 0.5, and 12 seconds gives -2 / 9, so a late answer goes below zero. A
        // wrong answer scores 0 at that same 5.5 seconds.
        float s = Word.RoundSpatialScore(right, answerTime, timeLimit, 1, 5);
        Assert.True(float.IsFinite(s));
        Assert.Equal(score, s, 4);
    }

    [Theory]
    // time limit, the maximum after ten rounds, the passing score at 60 %
    [InlineData(10f, 1000, 600)]
    [InlineData(0f, 700, 420)]
    public void The_time_bonus_counts_in_the_maximum_only_where_a_timer_can_award_it(float timeLimit, float max, int pass)
    {
        using var g = new Game();
        var game = g.game;
        (game.increment, game.bonusIncrement, game.timeLimit, game.passingGameScorePercentage) = (70, 30, timeLimit, 60);
        // The weights are set up after the fields above are filled and before any round is stored.
        // Ten rounds then add up to 10 * (70 + 30) = 1000 with a timer and 10 * 70 = 700 without,
        // and 60 % of these is 600 and 420.
        game.InitWeightageVariables(10);
        for (int i = 0; i < 10; i++) game.StoreRoundBehaviourScore(i);
        Assert.Equal((max, pass), (game.maxGameScore, game.passingGameScore));
        // Half the maximum must come out as 50, so the behaviour score is a percentage of a
        // maximum that already leaves out a bonus nobody can earn.
        game.sessionScore = (int)max / 2;
        game.GetBehaviourScore();
        Assert.Equal(50f, game.behaviourGameScore);
    }

    // ---- the level row ----

    [Theory]
    // columns of the table, its broken-assistance cell, its penalty cell: the penalty taken, the assistance switch
    [InlineData(22, 1, 7, 7, true)]
    [InlineData(22, 0, 0, 0, false)]
    // A table without the penalty's column takes the decrement (30).
    [InlineData(21, 1, 7, 30, true)]
    public void The_time_out_penalty_has_its_own_column_apart_from_the_broken_letter_assistance(int columns, int assistance, int penaltyCell, int penalty, bool assisted)
    {
        // Cell 14 is the broken-letter assistance and cell 21 the penalty. They get different
        // values so that reading one for the other would show.
        using var g = new Game(Table(r => (r[14], r[21]) = (assistance, penaltyCell), columns));
        var game = g.game;
        game.gameRound = 1;
        // The row is read directly, without starting play. With 21 columns the penalty of 7 is cut
        // off and the decrement of 30 stands in for it.
        game.ReadRound(game.GetLevelData(0));
        Assert.Equal((penalty, assisted, 30), (game.timeOutPenalty, game.brokenAssistance, game.decrement));
    }

    // ---- words and answers ----

    [Theory]
    [InlineData(3, 4, new[] { "CAT", "LION" })]
    // No word fits: the range widens to the nearest lengths the list has.
    [InlineData(6, 6, new[] { "HORSE" })]
    [InlineData(10, 12, new[] { "ELEPHANT" })]
    [InlineData(1, 1, new[] { "CAT" })]
    public void A_length_range_without_a_word_widens_to_the_nearest_lengths(int min, int max, string[] pool)
    {
        using var log = new Log();
        var vocabulary = new[] { "CAT", "LION", "HORSE", "ELEPHANT" };
        // For 6 to 6 the nearest lengths are 5, one away, and 8, two away, so only HORSE is taken.
        // When the range already holds words, as 3 to 4 does, nothing is added.
        Assert.Equal(pool, Word.WordsInRange(vocabulary, min, max));
        // A message is expected exactly when the pool holds a word outside the range asked for;
        // either of two wordings will do.
        Assert.Equal(pool.Any(w => w.Length < min || w.Length > max), log.lines.Any(l => l.Contains("widened", StringComparison.Ordinal) || l.Contains("the round takes words of", StringComparison.Ordinal)));
    }

    [Fact]
    public void Answer_labels_are_distinct_never_the_word_twice_and_buttons_without_a_candidate_are_hidden()
    {
        // The list repeats its words: only one other word of the round's length and initial exists.
        using var g = new Game(Table(r => (r[1], r[2], r[3]) = (5, 3, 3)), Words("CAT", "CAT", "COT", "COT", "DOG")).Round();
        var game = g.game;
        Assert.Contains(game.questionWord, new[] { "CAT", "COT" });
        // The row asks for five cards, but DOG has another initial and the repeats do not count,
        // so only CAT and COT remain.
        Assert.Equal(2, g.Shown);
        var labels = game.answerText.Take(2).Select(l => l!.text).ToList();
        // Sorted before comparing, because either word may be the question and the order of the
        // cards is not fixed.
        Assert.Equal(new[] { "CAT", "COT" }, labels.Order());
        Assert.Equal(game.questionWord, labels[game.correctAnswerIndex]);
    }

    [Theory]
    [InlineData(4, 9, 5)]
    [InlineData(6, 6, 4)]
    [InlineData(12, 12, 5)]
    public void A_made_up_string_keeps_its_first_and_last_letter_on_every_answer_and_draws_its_middle_from_L_to_Z(int min, int max, int choices)
    {
        // A fixed seed makes the 200 strings the same on each run, so a failure can be repeated.
        var random = new System.Random(7);
        for (int n = 0; n < 200; n++)
        {
            var (word, wrong) = Word.MadeUpString(random, min, max, choices);
            Assert.InRange(word.Length, min, max);
            Assert.Equal(choices - 1, wrong.Length);
            // If the wrong answers and the word all differ, the distinct count is one more than
            // the wrong answers: four wrong answers and the word make 5, less 1 is 4. A repeat or
            // a copy of the word lowers it.
            Assert.Equal(wrong.Length, wrong.Append(word).Distinct().Count() - 1);
            foreach (var text in wrong.Append(word))
            {
                Assert.Equal((word.Length, word[0], word[^1]), (text.Length, text[0], text[^1]));
                Assert.InRange(text[0], 'A', 'Z');
                Assert.All(text[1..^1], c => Assert.InRange(c, 'L', 'Z'));
            }
        }
        // Two letters leave nothing to vary: no wrong answer can differ from the string.
        Assert.Empty(Word.MadeUpString(random, 2, 2, 5).wrong);
    }

    [Theory]
    [InlineData(Settings.Language.EN, false)]
    [InlineData(Settings.Language.DE, false)]
    [InlineData(Settings.Language.ES, true)]
    public void The_language_setting_chooses_the_spanish_list_which_never_shows_a_made_up_string(Settings.Language language, bool spanish)
    {
        using var g = new Game(Table(r => (r[2], r[3], r[20]) = (3, 3, 1)), Words("CAT", "COT", "CUT"), Words("AÑO"));
        var settings = SettingsManager.instance!.settings;
        // The setting is shared by the whole test run, so the finally block puts it back even when
        // a check fails.
        var before = settings.currentLanguage;
        try
        {
            settings.currentLanguage = language;
            // The scene opened under the former language, so the start state is entered again to
            // take up the new one before the first round.
            g.game.OnStartState();
            g.Round();
            var game = g.game;
            Assert.Equal(spanish, game.isUsingSpanish);
            if (!spanish)
            {
                // The made-up cell is 1 in this table, so the other languages, German included,
                // must show a string that is not in the vocabulary.
                Assert.DoesNotContain(game.questionWord, game.vocabulary);
                return;
            }
            // The same made-up cell has no effect in Spanish. With a single word in the list there
            // is no wrong answer to offer, so one card is shown.
            Assert.Equal(("AÑO", 1), (game.questionWord, g.Shown));
            // The hint word shows the tilde over its second tile only, on the picture of N.
            var overlays = game.spawnedHintLetters.Select(t => t.transform.GetChild(0).GetComponent<Image>()!).ToList();
            Assert.Equal(new[] { false, true, false }, overlays.Select(o => o.gameObject.activeSelf));
            Assert.Same(game.Enye, overlays[1].sprite);
            // Index 13 is N when A is 0.
            Assert.Same(game.alphabet[13].letter[0], game.spawnedHintLetters[1].GetComponent<Image>()!.sprite);
        }
        finally { settings.currentLanguage = before; }
    }

    [Fact]
    public void A_word_list_keeps_only_words_of_the_31_letters_and_warns_of_the_others()
    {
        var warnings = new List<string>();
        // PINGÜINO has a letter outside the set, mesa is in lower case and A-B has a hyphen, which
        // makes the three warnings. The blank line is passed over without one, and spaces and
        // carriage returns are trimmed from the words kept.
        var words = WhatsThisWordVocabulary.Read("CAT\r\nNIÑO\n  CAFÉ \n\nPINGÜINO\nmesa\nA-B\nÓPERA\n", "test list", warnings);
        Assert.Equal(new[] { "CAT", "NIÑO", "CAFÉ", "ÓPERA" }, words);
        Assert.Equal(3, warnings.Count);
        Assert.Contains("PINGÜINO", warnings[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("WordList.txt", false)]
    [InlineData("SpanishWordList.txt", true)]
    public void The_shipped_lists_give_every_level_row_a_word_and_its_wrong_answers(string file, bool spanish)
    {
        var all = WhatsThisWordVocabulary.Read(TextAsset.FromData("activities/BrainTrainingActivity_WhatsThisWord/" + file).text, file);
        Assert.True(all.Count >= 300, file + " has only " + all.Count + " words.");
        if (spanish) Assert.All("ÑÁÉÍÓ", c => Assert.Contains(all, w => w.Contains(c)));
        var table = new CountedTable(() => TextAsset.FromData("activities/BrainTrainingActivity_WhatsThisWord/LevelSettings.csv"), () => null);
        table.ReadLevelTable();
        var problems = new List<string>();
        // Rows with the same number of choices and the same length range would give the same
        // result, so each combination is checked once.
        foreach (var row in table.levelRows.DistinctBy(r => (r[1], r[2], r[3])))
        {
            // The pool is filtered strictly here instead of through WordsInRange, which would
            // widen an empty range and hide the gap.
            var pool = all.Where(w => w.Length >= row[2] && w.Length <= row[3]).ToList();
            if (pool.Count == 0) problems.Add(row[2] + "-" + row[3] + ": no word");
            foreach (var w in pool)
                if (Word.WrongAnswerCandidates(pool, w, (int)row[1], spanish, (int)row[3]).Count < row[1] - 1) problems.Add(row[2] + "-" + row[3] + ": " + w);
        }
        // Problems are gathered and checked at the end, so one failure names all the rows and
        // words that fall short.
        Assert.Empty(problems);
    }

    // ---- letter tiles ----

    [Theory]
    [InlineData('A', 0)]
    [InlineData('Z', 25)]
    [InlineData('Ñ', 26)]
    [InlineData('Á', 27)]
    [InlineData('É', 28)]
    [InlineData('Í', 29)]
    [InlineData('Ó', 30)]
    public void The_letter_index_puts_the_spanish_letters_behind_Z_and_a_second_pass_changes_nothing(char c, int index)
    {
        Assert.Equal(index, Word.LetterIndex(c));
        // An index that has already been mapped must come through unchanged, so 26 for Ñ stays 26.
        Assert.Equal(index, Word.CheckLetterIndexSpecialChar(Word.LetterIndex(c)));
    }

    [Theory]
    // letter, upside down possible, mirrored possible
    [InlineData('A', true, false)]
    [InlineData('W', true, false)]
    [InlineData('B', false, true)]
    [InlineData('K', false, true)]
    [InlineData('C', true, true)]
    [InlineData('Ñ', true, true)]
    [InlineData('Á', true, true)]
    public void A_distorted_letter_turns_the_way_its_restriction_allows(char c, bool upsideDown, bool mirrored)
    {
        using var g = new Game();
        var tile = new GameObject("Tile");
        tile.AddComponent<Image>();
        var seen = new HashSet<Vector3>();
        // The same tile is turned a hundred times, so a letter that can go both ways shows both.
        // Each call has to set the scale outright; flipping the current one would bring the tile
        // back upright every second time.
        for (int n = 0; n < 100; n++)
        {
            g.game.DistortLetter(tile, false, Word.LetterIndex(c));
            seen.Add(tile.transform.localScale);
        }
        Assert.Equal(upsideDown, seen.Contains(Word.UpsideDown));
        Assert.Equal(mirrored, seen.Contains(Word.Mirrored));
        // The count rules out any third scale, such as an upright tile or one turned both ways at
        // once.
        Assert.Equal(upsideDown && mirrored ? 2 : 1, seen.Count);
    }

    [Theory]
    // word, broken, distorted, both requested; placed
    [InlineData("CAT", 3, 2, 0, 3, 0, 0)]
    [InlineData("CHAT", 2, 2, 1, 2, 1, 0)]
    [InlineData("HIXO", 1, 1, 1, 0, 0, 0)]
    [InlineData("AÑO", 0, 1, 2, 0, 1, 1)]
    [InlineData("CAT", 1, 1, 1, 1, 1, 1)]
    public void Altered_letters_are_placed_broken_first_then_distorted_then_both_until_the_letters_run_out(string word, int broken, int distorted, int both, int b, int d, int bd)
    {
        using var log = new Log();
        // Worked out before the call, because the call overwrites the three requested numbers with
        // those it could place.
        bool lowered = (broken, distorted, both) != (b, d, bd);
        // In CHAT the H cannot be used, which leaves three letters for 2 broken, 2 distorted and 1
        // both: two are broken, one is distorted and none is left for both. CAT with one of each
        // fits exactly and logs nothing.
        var (bp, dp, bdp) = Word.PickAlteredPositions(word, ref broken, ref distorted, ref both, new System.Random(3));
        Assert.Equal((b, d, bd), (broken, distorted, both));
        Assert.Equal((b, d, bd), (bp.Count, dp.Count, bdp.Count));
        var all = bp.Concat(dp).Concat(bdp).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        // H, I, O and X are passed over for breaking as well as for turning, which is why HIXO
        // takes no change at all.
        Assert.All(all, p => Assert.DoesNotContain(word[p], "HIOX"));
        Assert.Equal(lowered, log.lines.Contains("Out of letters"));
    }

    [Fact]
    public void A_breakable_letter_with_one_picture_keeps_its_intact_picture_and_broken_ones_never_show_it()
    {
        // Three broken letters in a three-letter word mean that each tile is asked to be broken,
        // and cell 15 switches on the colour for broken letters.
        using var g = new Game(Table(r => (r[2], r[3], r[13], r[15]) = (3, 3, 3, 1)), Words("CAB"));
        var game = g.game;
        var c = game.alphabet[2];
        // The pictures of C are cut to the intact one after the scene opens and before the first
        // round, so the tiles are built from the shortened set.
        game.alphabet[2] = new Word.Letters { letter = c.letter.Take(1).ToArray() };
        g.Round();
        var sprites = game.spawnedLetters.Select(t => t.GetComponent<Image>()!.sprite).ToList();
        Assert.Same(c.letter[0], sprites[0]);
        Assert.DoesNotContain(sprites[1], new[] { game.alphabet[0].letter[0] });
        // Picture 0 is the intact letter and those after it are the broken ones, so the A must
        // show one of the latter.
        Assert.Contains(sprites[1], game.alphabet[0].letter.Skip(1));
        // The C is coloured as broken too, although its picture stays whole.
        Assert.All(game.spawnedLetters, t => Assert.Equal(new Color(1, 0, 0, 1), t.GetComponent<Image>()!.color));
    }

    [Fact]
    public void Answering_during_an_assistance_animation_ends_it_and_leaves_the_tile_as_it_was_altered()
    {
        using var g = new Game(Table(r => (r[2], r[3], r[10], r[11]) = (3, 3, 1, 1)), Words("CAT", "COT", "CUT"));
        var game = g.game;
        g.Round();
        int p = game.distortedPositions.Single();
        var tile = game.spawnedLetters[p];
        // The assistance must still be running when answers open: the tile is fully transparent
        // and one upright copy stands in the panel.
        Assert.Equal(0f, tile.GetComponent<Image>()!.color.a);
        Assert.Equal(1, game.assistancePanel!.childCount);
        g.Answer(right: true);
        g.kit.Run(0.1);
        // Visible again and still turned (the round end is only beginning to right it); the upright copy is gone.
        Assert.Equal(Color.white, tile.GetComponent<Image>()!.color);
        // Turned tiles have a scale part below 1. An exact value is not asked for, since the tenth
        // of a second just run may already have moved it.
        Assert.True(tile.transform.localScale.x < 1 || tile.transform.localScale.y < 1);
        Assert.Equal(0, game.assistancePanel.childCount);
        // At the round end every tile turns upright again.
        Assert.True(g.kit.RunUntil(() => tile.transform.localScale == Vector3.one, 2), "The tile never turned upright.");
    }

    [Fact]
    public void Ten_rounds_reach_the_end_with_the_spatial_score_the_mean_of_the_rounds()
    {
        using var g = new Game(Table(r => r[7] = 0)).Round();
        var game = g.game;
        for (int round = 1; round <= 10; round++)
        {
            // The round number is part of the wait, so the loop cannot answer the round it has
            // just finished a second time.
            Assert.True(g.kit.RunUntil(() => game.canAnswer && !game.answered && game.gameRound == round, 15), "Round " + round + " never took answers.");
            // Odd rounds are answered rightly and even ones wrongly, which gives five of each.
            g.Answer(right: round % 2 == 1);
        }
        Assert.True(g.kit.RunUntil(() => g.kit.State == State.Results, 20), "The results never came.");
        // Without a timer a right round scores 0 spatially (no time to fall over) and 70 points, a wrong one costs 30.
        Assert.Equal((0, 5, 5), (game.behaviourSpatialScore, game.i_correctCount, game.i_wrongCount));
        // With the limit at 0 the bonus is left out, so the maximum is 10 * 70.
        Assert.Equal(700f, game.maxGameScore);
        var info = game.CreateBehaviourInfo();
        Assert.Equal(3, (int)info["Average_Num_Of_Options"]!);
        Assert.Equal("5", (string)game.CreateGameScoreFactors()["GameStat_Correct"]!);
        Assert.EndsWith("_s_", game.behaviourStatistic1, StringComparison.Ordinal);
    }

    [Fact]
    public void Pausing_hides_the_word_and_stops_the_timer_until_play_resumes()
    {
        using var g = new Game().Round();
        var game = g.game;
        game.ChangeState(State.Pause);
        // The bar is measured after the pause begins, so any shrinking in the two seconds that
        // follow would show as a difference.
        float bar = game.timerImage!.transform.localScale.x;
        g.kit.Run(2);
        Assert.Equal((0f, 0f, bar), (game.wordGenerationGroup!.alpha, Time.timeScale, game.timerImage.transform.localScale.x));
        game.ChangeState(State.Play);
        g.kit.Run(0.5);
        Assert.Equal((1f, 1f), (game.wordGenerationGroup.alpha, Time.timeScale));
        Assert.True(game.timerImage.transform.localScale.x < bar);
    }

    [Fact]
    public void The_fading_banner_eases_in_and_out_stops_taking_input_when_gone_and_hides_during_a_pause()
    {
        // Play is not started, so the banner is driven by the calls below and not by the rounds.
        using var g = new Game();
        var banner = g.kit.host.Find("FadingBanner").GetComponent<WhatsThisWord.WhatsThisWordRoundBanner>()!;
        var group = banner.myCanvasGroup!;
        Assert.Equal((0f, false, true), (group.alpha, group.blocksRaycasts, banner.done));
        banner.FadeIn();
        g.kit.Run(0.6);
        Assert.Equal((1f, true, false), (group.alpha, group.blocksRaycasts, banner.done));
        // Only the time scale changes here, not the game's state, so the banner has to tell a
        // pause from the time scale. It must come back to full once time runs again, without
        // another FadeIn.
        Time.timeScale = 0;
        g.kit.Run(0.1);
        Assert.Equal(0f, group.alpha);
        Time.timeScale = 1;
        g.kit.Run(0.1);
        Assert.Equal(1f, group.alpha);
        banner.FadeOut();
        g.kit.Run(0.6);
        // A faded banner must stop blocking input, or it would go on catching taps while
        // invisible.
        Assert.Equal((0f, false, true), (group.alpha, group.blocksRaycasts, banner.done));
    }
}
