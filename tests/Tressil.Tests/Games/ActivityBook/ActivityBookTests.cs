/*
 * Drives the activity book scene in simulated time and checks scoring, round states, mini-game
 * picking, the level table and the rules of three mini-games. A GameKit loads the scene, the
 * mini-game handler is told which game comes first, StartPlay begins the book, and RunUntil steps
 * frames until the intro hands over. From there the tests write straight into timers, counters and
 * fields, trigger one event and read the book's counts, the handler's state or the result panels.
 * Round timers count down: timeElapsed holds the seconds left, so the time used is duration minus
 * timeElapsed. Helpers that return a running kit leave its disposal to the caller.
 */
using Engine;
using Engine.UI;
using Tressil.ActivityBook;
using Tressil.ActivityBook.CatchTheMole;
using Tressil.ActivityBook.Maze;
using Tressil.ActivityBook.SignLanguage;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

public class ActivityBookTests
{
    const string Scene = ActivityBookScene.SceneName;
    /// <summary>
    /// The cells fill t1_i, t2_i, t1_max, t2_max, a1, a2, w1 and w2 by position. They equal the
    /// defaults, so a first move is rated between 1 and 10 s, a clear between 2 and 20 s, and the
    /// two shares weigh half each.
    /// </summary>
    static readonly string[] Weights = { "1", "2", "10", "20", "1", "1", "0.5", "0.5" };

    /// <summary>The book in Play with its first mini-game (Catch the Mole) past its intro.</summary>
    static (GameKit kit, BrainTrainingActivity_ActivityBook book, MG_CatchTheMole mole) InPlay()
    {
        var kit = new GameKit(Scene);
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        // The mole game is chosen before StartPlay, so the first intro that runs is its own and
        // the wait below watches the right game.
        var mole = StartWithMole(book);
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => mole.introSequenceDone && mole.roundTimerStarted, 15), "The intro never handed over.");
        // The kit is handed back still running; a caller wraps it in a using block, or the scene
        // outlives its test.
        return (kit, book, mole);
    }

    static MG_CatchTheMole StartWithMole(BrainTrainingActivity_ActivityBook book)
    {
        var handler = book.mgHandler!;
        // SetNext takes a position in the minigames list, not a game id, so the game is looked up
        // by its type and the order of the list does not matter here.
        handler.SetNext(handler.minigames.FindIndex(g => g is MG_CatchTheMole));
        return (MG_CatchTheMole)handler.CurrentGame!;
    }

    // ---- the pages as the window shows them ----

    public static TheoryData<int> MiniGameIds() => new() { 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>
    /// In the window's opening 1280x720, once a round's board is up, its tick or cross is drawn over everything of
    /// the page: a board laid after the feedback (the mole field, the maze) hid the round's result from the child.
    /// </summary>
    [Theory]
    [MemberData(nameof(MiniGameIds))]
    public void A_rounds_result_mark_is_drawn_over_its_board_in_the_1280x720_window(int id)
    {
        // The window size is set from the HostMade hook and not after the constructor, so the kit
        // has it from the moment its host is made.
        using var kit = new GameKit(Scene, new GameKit.Options { HostMade = _ => (Screen.width, Screen.height) = (1280, 720) });
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        var handler = book.mgHandler!;
        // Ids and list positions are different numbers, so the id from the theory is turned into
        // an index first.
        handler.SetNext(handler.minigames.FindIndex(g => g.GameId() == id));
        var game = (MinigameBase)handler.CurrentGame!;
        kit.StartPlay();
        Assert.True(kit.RunUntil(() => game.introSequenceDone && game.roundTimerStarted, 30), "The intro never handed over.");
        var page = handler.CurrentGameObject!.transform;
        // Both marks are switched on by hand, one after the other, so neither a won nor a lost
        // round has to be played to see them over the same board.
        foreach (var panel in new[] { game.CorrectPanel!, game.WrongPanel! })
        {
            panel.SetActive(true);
            kit.Run(0.5, 0.05);
            // The position in this list is taken as the drawing order: whatever comes later is
            // painted over what comes earlier. Only graphics under the current page are kept, so
            // the rest of the screen's furniture does not count.
            var drawn = UITraversal.Collect().Where(d => d.graphic.transform.IsChildOf(page)).ToList();
            // The mark is the first drawn graphic that is a direct child of the panel. FindIndex
            // gives -1 when nothing of the panel is drawn, which the next check reports before the
            // index is used.
            int mark = drawn.FindIndex(d => d.graphic.transform.parent == panel.transform);
            Assert.True(mark >= 0, panel.name + " is not drawn.");
            var centre = UITraversal.ScreenRectOf((RectTransform)drawn[mark].graphic.transform).center;
            // A graphic counts as covering the mark if it is painted later, is more than 2% opaque
            // by both its alpha and its own colour, is not part of the panel, and contains the
            // mark's centre. One that overlaps only an edge of the mark passes.
            var over = drawn.Skip(mark + 1).Where(d => d.alpha > 0.02f && d.graphic.drawColor.a > 0.02f && !d.graphic.transform.IsChildOf(panel.transform)
                && UITraversal.ScreenRectOf(d.graphic.rectTransform).Contains(centre)).Select(d => d.graphic.name).ToList();
            Assert.True(over.Count == 0, panel.name + " of mini-game " + id + " lies under " + string.Join(", ", over));
            // The panel is hidden again so that the second mark is judged without the first one on
            // the page.
            panel.SetActive(false);
        }
    }

    /// <summary>
    /// The round's clock comes up during the intro, before the round starts it: it shows the new round's time, not
    /// the seconds the last round of that mini-game stopped at (a "22" that jumps to "29" a moment later).
    /// </summary>
    [Fact]
    public void A_rounds_clock_shows_the_new_rounds_time_from_the_moment_it_appears()
    {
        using var rounds = new ActivityBookRounds(1);
        var signs = rounds.Begin<MG_SignLanguage>();
        var clock = signs.gameTimer!;
        // Six seconds of play move the clock well away from its starting value before the round is
        // ended by force.
        rounds.kit.Run(6, 0.05);
        rounds.Handler.TransitionTo(GAME_STATE.TIMER_END, true);
        rounds.kit.Run(MinigameBase.FeedbackSeconds + 0.5, 0.05);
        // This is a precondition, not the result: unless the old round stopped more than 5 s below
        // the limit, a stale clock could not be told from a new one further down.
        Assert.True(clock.timeElapsed < signs.timeLimit - 5, "The last round stopped with " + clock.timeElapsed + " s left.");

        // The same mini-game is started again without waiting for its intro, because the moments
        // before the hand-over are the ones under test.
        rounds.Begin<MG_SignLanguage>(toPlay: false);
        rounds.kit.Run(0.1, 0.05);
        Assert.False(signs.roundTimerStarted);
        var shown = new HashSet<string>();
        // The condition doubles as a probe: on each check it notes the clock's text while the
        // clock is visible and the round has not started, then answers whether the wait is over.
        Assert.True(rounds.kit.RunUntil(() =>
        {
            if (!signs.roundTimerStarted && signs.TimerObject!.activeInHierarchy) shown.Add(clock.timerText!.text);
            return signs.roundTimerStarted;
        }, 40), "The intro never handed over.");
        // Assert.All passes on an empty set, so this makes sure the clock was really seen during
        // the intro.
        Assert.NotEmpty(shown);
        // One second of slack allows for the display's whole seconds. With a limit of 30, for
        // instance, 29 and 30 pass, while a leftover of 24 or less fails.
        Assert.All(shown, text => Assert.True(int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) >= signs.timeLimit - 1, "The clock came up at " + text + "."));
    }

    // ---- shares, clamps and the round's behaviour score ----

    [Theory]
    [InlineData(0.5f, 1f, 10f, 1f)] // before the lower bound counts as it
    [InlineData(12f, 1f, 10f, 0f)] // past the upper bound counts as it
    [InlineData(5.5f, 1f, 10f, 0.5f)]
    [InlineData(3f, 4f, 4f, 1f)] // equal bounds: 1, not 0/0
    [InlineData(3f, 6f, 4f, 1f)] // bounds the wrong way round: 1
    public void A_time_share_is_clamped_between_its_bounds(float value, float min, float max, float share) =>
        Assert.Equal(share, MinigameBase.Share(value, min, max), 4);

    /// <summary>
    /// The expected scores follow from the weights. A move 3 s in gives 1 - (3 - 1) / 9 = 0.778; a
    /// clear 5 s after it gives 1 - (5 - 2) / 18 = 0.833; half of each makes 0.806. A round not
    /// cleared loses the second half, and one without a move scores 0. A clear adds 20 points, a
    /// fail takes 10 and a time-out takes none.
    /// </summary>
    public static TheoryData<bool, bool, int, int, int, int, int, float> Results() => new()
    {
        // cleared, moved, score before, score after, correct, failed, time-outs, behaviour score
        { true, true, 0, 20, 1, 0, 0, 0.5f * (1 - 2f / 9) + 0.5f * (1 - 3f / 18) },
        { false, true, 30, 20, 0, 1, 0, 0.5f * (1 - 2f / 9) },
        { false, true, 0, 0, 0, 1, 0, 0.5f * (1 - 2f / 9) }, // a fail at 0 stays at 0
        { false, false, 30, 30, 0, 0, 1, 0f },
    };

    /// <summary>
    /// The round is staged by hand: the timer is set, the move is marked, the timer is set again
    /// and the result is asked for. That order matters, because SetT1 and CheckResults each read
    /// the timer as it stands when they are called.
    /// </summary>
    [Theory]
    [MemberData(nameof(Results))]
    public void The_result_check_scores_counts_and_times_the_round(bool cleared, bool moved, int before, int after, int correct, int failed, int timeouts, float behaviour)
    {
        var (kit, book, mole) = InPlay();
        using (kit)
        {
            mole.AssignWeights(Weights);
            // The lists are emptied first because the checks below expect exactly one entry from
            // this round.
            mole.MG_BehaviourData.Reset();
            (book.tasksCompletedCorrectly, book.tasksFailed, book.numOfTimeOuts) = (0, 0, 0);
            book.SetGameScore(before);
            var timer = mole.gameTimer!;
            timer.duration = 20;
            mole.responded = false;
            timer.timeElapsed = 17; // first move 3 s in
            if (moved) mole.SetT1();
            timer.timeElapsed = 12; // the result 8 s in
            // The catch count against molesToCatch is what makes the round cleared or not; no mole
            // has to be tapped.
            mole.pitManager!.currentCatch = cleared ? mole.molesToCatch : 0;
            mole.CheckResults();

            Assert.Equal(after, book.gameScore);
            Assert.Equal((correct, failed, timeouts), (book.tasksCompletedCorrectly, book.tasksFailed, book.numOfTimeOuts));
            var data = mole.MG_BehaviourData;
            Assert.Equal(behaviour, Assert.Single(data.BehaviorScore), 4);
            // Clear time runs from the first move to the result, 8 - 3 = 5 s. A round that was not
            // cleared is entered with the upper bound of 20 s, which makes its share 0.
            Assert.Equal(cleared ? 5f : 20f, Assert.Single(data.ClearTime), 4);
            // Without a move nothing is added to the response lists, so a time-out does not pull
            // down the averages taken from them.
            Assert.Equal(moved ? 1 : 0, data.ResponseTime.Count);
            Assert.Equal(moved ? 1 : 0, data.T1_percentage.Count);
            // Single also proves that exactly one of the two panels is showing.
            Assert.Equal(cleared ? "CorrectPanel" : "WrongPanel", new[] { mole.CorrectPanel!, mole.WrongPanel! }.Single(p => p.activeSelf).name);
        }
    }

    [Fact]
    public void Only_the_first_move_of_a_round_is_timed_even_a_move_at_0_s()
    {
        var (kit, _, mole) = InPlay();
        using (kit)
        {
            mole.AssignWeights(Weights);
            mole.MG_BehaviourData.Reset();
            mole.responded = false;
            mole.gameTimer!.duration = 20;
            // With 20 of 20 s left the first move comes at 0 s. The second call, at 14 s left,
            // would be a move at 6 s if it were taken.
            mole.gameTimer.timeElapsed = 20;
            mole.SetT1();
            mole.gameTimer.timeElapsed = 14;
            mole.SetT1();
            // The stored response time is 1 and not 0 because it is raised to the lower bound
            // t1_i, while rawT1 keeps the true 0. A raw time of 0 therefore cannot serve as the
            // sign that no move was made yet; the responded flag does that.
            Assert.Equal(1f, Assert.Single(mole.MG_BehaviourData.ResponseTime));
            Assert.Equal(0f, mole.rawT1);
        }
    }

    [Theory]
    [InlineData(new[] { "1", "2", "10", "20", "1", "1", "0.5", "0.5" }, new[] { 1f, 2, 10, 20, 1, 1, 0.5f, 0.5f })]
    [InlineData(new[] { "0.5", "x", "6" }, new[] { 0.5f, 2, 6, 20, 1, 1, 0.5f, 0.5f })] // short row and a bad cell: defaults
    [InlineData(new string[0], new[] { 1f, 2, 10, 20, 1, 1, 0.5f, 0.5f })]
    public void Weightage_cells_that_are_missing_or_bad_keep_their_defaults(string[] cells, float[] expected)
    {
        var (kit, _, mole) = InPlay();
        using (kit)
        {
            mole.AssignWeights(cells);
            // The fields are listed in the order of the cells, so a failure at position n points
            // to cell n. In the short row the bad second cell leaves t2_i at 2 while the third
            // cell still sets t1_max to 6.
            Assert.Equal(expected, new[] { mole.t1_i, mole.t2_i, mole.t1_max, mole.t2_max, mole.a1, mole.a2, mole.w1, mole.w2 });
        }
    }

    // ---- the round's states in scaled time ----

    [Fact]
    public void The_feedback_stays_2_s_of_scaled_time_and_a_pause_holds_it()
    {
        var (kit, book, mole) = InPlay();
        using (kit)
        {
            var handler = book.mgHandler!;
            // Setting the flag only asks for the wrong answer; the game acts on it in the frames
            // that follow, hence the short run before the state is read.
            mole.PlayerWrongAnswer = true;
            kit.Run(0.1, 0.05);
            Assert.Equal(GAME_STATE.TIMER_END, handler.currentState);
            Assert.True(mole.FeedBackVisible);
            float saved = Time.timeScale;
            Time.timeScale = 0;
            // Time scale is a static shared with other tests, so it is put back even when the run
            // throws.
            try { kit.Run(5, 0.25); }
            finally { Time.timeScale = saved; }
            Assert.Equal(GAME_STATE.TIMER_END, handler.currentState);
            // Together with the 0.1 s before the pause this makes about 1.8 s of scaled time,
            // still under the 2 s. The 0.4 s further down carries it past them.
            kit.Run(1.7, 0.05);
            Assert.Equal(GAME_STATE.TIMER_END, handler.currentState);
            kit.Run(0.4, 0.05);
            Assert.NotEqual(GAME_STATE.TIMER_END, handler.currentState);
            // The next round may be the mole game again, so the check is not that its feedback is
            // gone for good, only that feedback and play never show together at this point.
            Assert.False(mole.introSequenceDone && mole.FeedBackVisible);
        }
    }

    [Fact]
    public void The_book_timer_stands_still_outside_a_mini_games_play_and_each_round_writes_one_start_point()
    {
        using var kit = new GameKit(Scene);
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        var mole = StartWithMole(book);
        kit.StartPlay();
        var timer = book.activityBookTimer!;
        float start = timer.timeElapsed;
        kit.Run(3, 0.1); // in the intro
        Assert.False(mole.introSequenceDone);
        // Exact equality is meant: the book's timer must not lose even one frame while the intro
        // runs.
        Assert.Equal(start, timer.timeElapsed);
        Assert.True(kit.RunUntil(() => mole.roundTimerStarted, 10));
        kit.Run(1, 0.1);
        Assert.True(timer.timeElapsed < start);
        mole.PlayerWrongAnswer = true;
        Assert.True(kit.RunUntil(() => book.mgHandler!.currentState == GAME_STATE.TIMER_END, 2));
        float atResult = timer.timeElapsed;
        kit.Run(3, 0.1); // feedback, then the start of the next intro (the shortest intros take a little over a second)
        // The value is taken at the result and compared after the feedback has ended and another
        // intro has begun, so one check covers both pauses.
        Assert.Equal(atResult, timer.timeElapsed);
        var starts = kit.Recorder!.GetNodePOIvalue().Count(v => v.StartsWith("StartOf", StringComparison.Ordinal));
        // One entry belongs to the mole round and one to the round whose intro has just begun.
        Assert.Equal(2, starts);
    }

    // ---- the sequencer ----

    sealed class FakeGame : MinigameBase
    {
        /// <summary>
        /// The id is a plain field so that a test can build a list with any ids in any order.
        /// </summary>
        public int id;
        public override int GameId() => id;
    }

    /// <summary>
    /// Swaps the scene's mini-games for bare fakes, one for each id in the order given, so the
    /// picking can be tested without boards or intros. The list is filled before
    /// InitializeMinigameHandler, which builds the handler's minigames from it.
    /// </summary>
    static MiniGameHandler HandlerWith(GameKit kit, params int[] ids)
    {
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        var handler = book.mgHandler!;
        handler.MgObjectList.Clear();
        foreach (int id in ids)
        {
            var go = new GameObject("Fake" + id);
            go.AddComponent<FakeGame>().id = id;
            go.SetActive(false);
            handler.MgObjectList.Add(go);
        }
        handler.InitializeMinigameHandler();
        // The bonus is marked as unspent and the dice get a fixed seed after the handler is set
        // up, so each test starts from the same state and draws the same picks.
        handler.bonusMinigame = true;
        handler.random = new System.Random(5);
        return handler;
    }

    [Fact]
    public void Every_mini_game_is_picked_alike_and_the_bonus_at_most_once_a_scene()
    {
        using var kit = new GameKit(Scene);
        var handler = HandlerWith(kit, 1, 2, 3, 4, 5, 6, 7);
        var counts = new int[7];
        // 7000 picks over 7 games give about 1000 each, and the allowed 150 either way is around
        // five standard deviations. Picking alone does not spend the bonus, or the last count
        // would stop at 1.
        for (int i = 0; i < 7000; i++) counts[handler.PickIndex()]++;
        Assert.All(counts, c => Assert.InRange(c, 850, 1150));
        // Index 6 holds id 7, the bonus. Starting it is what clears the flag, and from then on the
        // picks must leave the last place out.
        handler.SetNext(6);
        Assert.False(handler.bonusMinigame);
        for (int i = 0; i < 3000; i++) Assert.NotEqual(6, handler.PickIndex());
        handler.OnStart(); // a book restarted in the same scene keeps the bonus spent
        Assert.False(handler.bonusMinigame);
        Assert.NotEqual(7, handler.CurrentGame!.GameId());
    }

    [Fact]
    public void A_list_without_the_bonus_last_is_picked_whole()
    {
        using var kit = new GameKit(Scene);
        var handler = HandlerWith(kit, 2);
        // The bonus is marked as spent, yet the only game has id 2. Leaving out the last place
        // regardless of its id would leave nothing to pick.
        handler.bonusMinigame = false;
        Assert.All(Enumerable.Range(0, 50), _ => Assert.Equal(0, handler.PickIndex()));
    }

    [Fact]
    public void The_books_shares_average_over_the_mini_games_that_were_timed()
    {
        using var kit = new GameKit(Scene);
        var handler = HandlerWith(kit, 1, 2, 3, 4, 5, 6, 7);
        handler.minigames[1].MG_BehaviourData.T1_percentage.Add(0.8f);
        handler.minigames[1].MG_BehaviourData.BehaviorScore.AddRange(new[] { 0.5f, 1f });
        handler.minigames[4].MG_BehaviourData.BehaviorScore.Add(0f);
        // Only one game has a first-move share, so the average is 0.8 itself and not 0.8 / 7.
        Assert.Equal(0.8f, handler.CalculateAveT1Percentage(), 4);
        // No game has a second share; the average of nothing is 0, not a division by zero.
        Assert.Equal(0f, handler.CalculateAveT2Percentage());
        // The round scores are pooled: (0.5 + 1 + 0) / 3 = 0.5. Averaging game by game would give
        // (0.75 + 0) / 2 = 0.375. The score of 0 counts as a played round.
        Assert.Equal(0.5f, handler.CalculateMinigameBehaviourScores(), 4);
        Assert.Null(handler.ById(9));
    }

    [Fact]
    public void The_player_meets_all_seven_mini_games_in_a_book_at_levels_1_5_and_10()
    {
        // One bot plays all three books, so its set of met games grows from level to level. The
        // final check is on the union; a single book need not show all seven.
        var bot = new ActivityBookBot();
        foreach (int level in new[] { 1, 5, 10 })
        {
            using var run = new TrainingBotKit(bot, "215", false, level, false, 700 + level);
            run.StartPlay();
            bot.Play(run);
        }
        Assert.Equal(Enumerable.Range(1, 7), bot.PlayedGameIds.Order());
    }

    // ---- the book's end ----

    [Theory]
    [InlineData(3, 1, 1, 50, 60, 100, "3/5", false)]
    [InlineData(3, 1, 1, 50, 50, 100, "3/5", true)]
    [InlineData(0, 0, 0, 0, 50, 0, "0/0", true)] // the book ran out before any result: a maximum of 0, scores of 0
    public void The_books_end_turns_the_counts_into_its_maximum_and_pass(int correct, int failed, int timeouts, int score, float pass, int max, string done, bool passed)
    {
        using var kit = new GameKit(Scene);
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        kit.StartPlay();
        // Emptied timing data is what makes the behaviour score, the response times and the
        // percentage below come out as 0.
        foreach (var g in book.mgHandler!.minigames) g.MG_BehaviourData.Reset();
        (book.tasksCompletedCorrectly, book.tasksFailed, book.numOfTimeOuts) = (correct, failed, timeouts);
        book.SetGameScore(score);
        book.passingGameScorePercentage = pass;
        // The end state computes the maximum and the scores on entry, so the counts, score and
        // pass mark have to be in place before this call.
        Assert.True(book.ChangeState(State.End));
        // The maximum is 20 points for each round, time-outs included: (3 + 1 + 1) * 20 = 100. A
        // score of 50 then fails a pass mark of 60 and passes one of exactly 50.
        Assert.Equal(max, book.MaxLevelScore);
        Assert.Equal(passed, book.IsPassed());
        // The empty book is split off because 0 * 100 / 0 would be NaN in floating point, where
        // the book is expected to report 0.
        Assert.Equal(max == 0 ? 0f : score * 100f / max, book.behaviourGameScore);
        Assert.Equal(0f, book.behaviourScore);
        Assert.Equal(done, (string?)book.CreateGameScoreFactors()["GameStat_MinigamesDone"]);
        var info = book.CreateBehaviourInfo();
        Assert.All(BrainTrainingActivity_ActivityBook.ResponseTimeKeys, k => Assert.Equal(0f, (float)info[k]!)); // the absent mini-games too
        Assert.Equal("0%", book.behaviourStatistic1);
    }

    // ---- the shipped level table, section by section ----

    [Fact]
    public void Every_level_row_keeps_its_mini_games_limits()
    {
        var rows = CSVHandler.ParseQuoted(BrainTrainingActivity_ActivityBook.levelTable().text, 0);
        // Eight sections of 11 rows: section 0 is for the book itself, sections 1 to 7 for the
        // mini-games by id. Levels start at 1, so the first row of each section is not read as a
        // level.
        Assert.Equal(88, rows.Count(r => r.Length > 1));
        // Level 3 of mini-game 2, for example, is row 3 + 2 * 11 = 25. Numbers are parsed with the
        // invariant culture so that a decimal point reads the same on every machine.
        float N(int level, int id, int cell) => float.Parse(rows[level + id * 11][cell], System.Globalization.CultureInfo.InvariantCulture);
        for (int level = 1; level <= 10; level++)
        {
            // A book of about a minute and a half to two minutes of mini-games: with their intros and results it stays well inside the play-time limit.
            Assert.InRange(N(level, 0, 1), 60, 150);
            Assert.Equal(50, N(level, 0, 3));
            for (int id = 1; id <= 7; id++)
            {
                // The first cell repeats the level, which catches a row that was added, lost or
                // moved within a section.
                Assert.Equal(level, N(level, id, 0));
                Assert.InRange(N(level, id, 1), 20, 60);
            }
            Assert.InRange(N(level, 1, 2), 1, 3); // bears
            Assert.InRange(N(level, 1, 3), 2, 5); // candy types
            Assert.True(N(level, 1, 5) <= N(level, 1, 6), "more candies to feed than instances of a colour");
            Assert.InRange(N(level, 2, 2), 3, 8); // moles to catch
            Assert.InRange(N(level, 2, 5), 1, 3); // moles up
            Assert.InRange(N(level, 2, 7), 0, 2); // rabbits up
            // Moles and rabbits that are up together each need a pit of their own, so their sum
            // may not exceed the field.
            Assert.True(N(level, 2, 5) + N(level, 2, 7) <= ActivityBookScene.PitColumns * ActivityBookScene.PitRows);
            Assert.True(N(level, 2, 3) <= N(level, 2, 4));
            Assert.InRange(N(level, 3, 2), 2, 4); // words
            Assert.InRange(N(level, 4, 2), 1, 9); // maze step
            Assert.InRange(N(level, 5, 2), 3, 6); // signs
            Assert.InRange(N(level, 5, 3), 2, 6); // sign pool
            Assert.InRange(N(level, 5, 4), 0.8f, 1.5f);
            Assert.InRange(N(level, 6, 6), 2, 5); // trays
        }
    }

    // ---- Catch the Mole ----

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void The_field_fills_to_its_caps_in_distinct_pits_and_forgets_a_stale_queue(int moles, int rabbits)
    {
        var (kit, _, mole) = InPlay();
        using (kit)
        {
            var field = mole.pitManager!;
            (field.maxMole, field.maxRabbit) = (moles, rabbits);
            field.ResetHoles();
            // The stale pit is queued after the reset, so it is InitializeHoles itself that has to
            // empty the queue.
            field.pitqueue.Enqueue(field.Pits[0]);
            field.InitializeHoles();
            Assert.Empty(field.pitqueue);
            Assert.Equal(moles, field.getCreature(CritterType.MOLE));
            Assert.Equal(rabbits, field.getCreature(CritterType.RABBIT));
            // If two critters had shared a pit, the counts would fall short of the caps.
            Assert.Equal(moles + rabbits, field.TotalCritters);
        }
    }

    [Fact]
    public void A_spawn_without_a_vacant_pit_is_skipped()
    {
        var (kit, _, mole) = InPlay();
        using (kit)
        {
            var field = mole.pitManager!;
            (field.maxMole, field.maxRabbit) = (field.Pits.Count + 2, 0);
            field.ResetHoles();
            field.InitializeHoles(); // more moles asked for than pits
            // Filling has to stop at the number of pits although two more moles are asked for; a
            // loop that waited for the cap would not end.
            Assert.Equal(field.Pits.Count, field.getCreature(CritterType.MOLE));
            field.SpawnNext();
            Assert.Equal(field.Pits.Count, field.currentMolesInScene);
        }
    }

    [Theory]
    [InlineData(false, 1, 0, 40)] // a mole gone back before any catch: a time-out, which costs nothing
    [InlineData(true, 0, 1, 30)] // after a catch: a fail, which costs its points
    public void An_escaped_mole_ends_the_round_as_a_time_out_or_a_fail(bool catchFirst, int timeouts, int failed, int score)
    {
        var (kit, book, mole) = InPlay();
        using (kit)
        {
            var field = mole.pitManager!;
            (field.maxMole, field.maxRabbit) = (2, 0);
            // Five moles are asked for so that the single catch below cannot clear the round.
            mole.molesToCatch = 5;
            field.ResetHoles();
            field.InitializeHoles();
            (book.tasksFailed, book.numOfTimeOuts) = (0, 0);
            // A score above 0 is needed to see the loss, because a score of 0 stays at 0 on a
            // fail.
            book.SetGameScore(40);
            var up = field.Pits.Where(p => p.CurrentCritter == CritterType.MOLE).ToList();
            if (catchFirst)
            {
                // The first mole is caught through a real click on the screen, so the round counts
                // as responded to. That is what turns the later escape from a time-out into a
                // fail.
                kit.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(up[0].gameObject));
                kit.Run(0.1, 0.05);
                Assert.Equal(1, field.currentCatch);
            }
            // Hiding the second mole directly stands for its going back down, without waiting for
            // its time to run out.
            up[1].Hide();
            Assert.True(kit.RunUntil(() => book.mgHandler!.currentState == GAME_STATE.TIMER_END, 1));
            kit.Run(0.1, 0.05);
            Assert.Equal((timeouts, failed), (book.numOfTimeOuts, book.tasksFailed));
            Assert.Equal(score, book.gameScore);
        }
    }

    [Fact]
    public void Catching_a_rabbit_fails_the_round_and_the_last_mole_clears_it_at_once()
    {
        var (kit, book, mole) = InPlay();
        using (kit)
        {
            var field = mole.pitManager!;
            (field.maxMole, field.maxRabbit) = (1, 1);
            // With one mole to catch, the single mole in the field is also the last one.
            mole.molesToCatch = 1;
            field.ResetHoles();
            field.InitializeHoles();
            var empty = field.Pits.First(p => p.CurrentCritter == CritterType.NONE);
            empty.Catch(); // a tap on an empty pit does nothing
            Assert.False(empty.caught);
            field.Pits.First(p => p.CurrentCritter == CritterType.MOLE).Catch();
            kit.Run(0.1, 0.05);
            Assert.Equal(GAME_STATE.TIMER_END, book.mgHandler!.currentState);
            Assert.True(mole.LevelClear());
        }
        (kit, book, mole) = InPlay();
        // The first round is over, so the rabbit case runs in a fresh book with its own kit.
        using (kit)
        {
            var field = mole.pitManager!;
            (field.maxMole, field.maxRabbit) = (1, 1);
            field.ResetHoles();
            field.InitializeHoles();
            // The count is remembered and compared by difference, so the check does not rest on
            // what the book counted before.
            int failed = book.tasksFailed;
            book.SetGameScore(40);
            field.Pits.First(p => p.CurrentCritter == CritterType.RABBIT).Catch();
            kit.Run(0.1, 0.05);
            // The rabbit is the first thing touched in this round, and it still counts as a fail
            // and costs 10 points, not as a time-out.
            Assert.Equal(failed + 1, book.tasksFailed);
            Assert.Equal(30, book.gameScore);
        }
    }

    // ---- Maze ----

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(6, 5)]
    [InlineData(31, 14)]
    public void The_maze_side_follows_the_level_step(int n, int side) => Assert.Equal(side, MazeHandler.SideFor(2 * n + 3));

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(14)]
    public void Every_maze_is_perfect_with_entrance_and_exit_apart(int side)
    {
        // Forty seeds for each size stand in for all mazes; a failure can be repeated from its
        // seed.
        for (int seed = 0; seed < 40; seed++)
        {
            var random = new System.Random(seed);
            var maze = new int[side, side];
            MazeHandler.Carve(maze, random);
            int openings = 0;
            for (int r = 0; r < side; r++)
                for (int c = 0; c < side; c++)
                    openings += System.Numerics.BitOperations.PopCount((uint)maze[r, c]);
            // For a side of 5 that is 2 * 24 = 48 openings. They are counted before the doors are
            // placed, so only carved passages enter the sum.
            Assert.Equal(2 * (side * side - 1), openings); // a tree: one passage fewer than cells, each counted from both ends
            var (start, end) = MazeHandler.PlaceDoors(maze, random);
            Assert.NotEqual(start, end);
            var way = ActivityBookBot.MazeWay(maze, start, end);
            // The count alone does not prove that the cells hang together; a way that ends at the
            // exit shows that the two doors are connected.
            Assert.Equal(end, way[^1]);
            // In a maze of side 2 all four cells are corners, so the rule can only hold from side
            // 3 up.
            if (side >= 3)
                foreach (var p in new[] { start, end })
                    Assert.False((p.x == 0 || p.x == side - 1) && (p.y == 0 || p.y == side - 1), "a door in a corner");
        }
    }

    [Fact]
    public void Tracing_follows_the_passages_steps_back_and_resumes_from_the_last_cell()
    {
        using var kit = new GameKit(Scene);
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        var maze = book.mgHandler!.MgObjectList.Select(g => g.GetComponent<MG_Maze>()).First(m => m is not null)!.mazeHandler!;
        // A size of 11 gives a side of 4, the case n = 4 in the theory above.
        maze.mazeSize = 2 * 4 + 3;
        maze.ResetMazeHandler();
        maze.InitializeMaze();
        // Tiles are keyed by (x, y), but Maze and Visited are indexed by row first, as [y, x].
        // Mixing the two still compiles and reads the wrong cell.
        var tiles = maze.mazeObjs.Select(o => o.GetComponent<RabbitTile>()!).ToDictionary(t => (t.X, t.Y));
        RabbitTile At(Vector2Int c) => tiles[(c.x, c.y)];
        // The steps below reach back to way[^3], so the way must have at least three cells.
        var way = ActivityBookBot.MazeWay(maze.Maze, maze.StartPos, maze.EndPos);

        maze.OnImagePointerEnter(At(way[1])); // not pressed: nothing
        Assert.False(maze.Visited[way[1].y, way[1].x]);
        maze.OnImagePointerDown(At(way[0]));
        // Looks for a direct neighbour of the start with no passage bit toward it. If the start is
        // open to every neighbour there is none, and the wall check is left out.
        var walled = tiles.Values.FirstOrDefault(t => Math.Abs(t.X - way[0].x) + Math.Abs(t.Y - way[0].y) == 1 && (maze.Maze[way[0].y, way[0].x] & MazeHandler.Toward(way[0].x, way[0].y, t.X, t.Y)) == 0);
        if (walled is not null)
        {
            maze.OnImagePointerEnter(walled); // across a wall
            Assert.False(maze.Visited[walled.Y, walled.X]);
        }
        // Goes from the second cell to the one before the exit: in a way of 8 cells, indexes 1 to
        // 6. The exit is kept for later so that the trace is not finished yet.
        foreach (var c in way.Skip(1).Take(way.Count - 2)) maze.OnImagePointerEnter(At(c));
        Assert.False(maze.finish);
        var last = way[^2];
        Assert.True(At(last).FootStep!.activeSelf);
        // Entering the cell before the last one takes the last one off the trace, together with
        // its footstep.
        maze.OnImagePointerEnter(At(way[^3])); // a step back
        Assert.False(maze.Visited[last.y, last.x]);
        Assert.False(At(last).FootStep!.activeSelf);
        maze.OnImagePointerUp();
        maze.OnImagePointerDown(At(way[0])); // pressing again on the trace resumes from its last cell
        // The trace now ends at way[^3], so way[^2] is its next cell. The finger went down on the
        // start, yet the trace goes on from its end.
        maze.OnImagePointerEnter(At(way[^2]));
        maze.OnImagePointerEnter(At(way[^1]));
        Assert.True(maze.finish);
        for (int i = way.Count - 2; i >= 0; i--) maze.OnImagePointerEnter(At(way[i])); // all the way back
        Assert.True(maze.Visited[way[0].y, way[0].x]);
        // The start stays visited however far the finger goes back, and it must be the only cell
        // of the way left on the trace.
        Assert.Equal(1, way.Count(c => maze.Visited[c.y, c.x]));
    }

    // ---- Sign Language ----

    static (GameKit kit, BrainTrainingActivity_ActivityBook book, MG_SignLanguage signs) SignsStarted(int pool, int length)
    {
        // The pool, the length and the show time are set before StartPlay, because the sequence is
        // already drawn when StartPlay returns. Half a second a sign keeps the watch phase short.
        var kit = new GameKit(Scene);
        var book = kit.ActivityAs<BrainTrainingActivity_ActivityBook>();
        var handler = book.mgHandler!;
        handler.SetNext(handler.minigames.FindIndex(g => g is MG_SignLanguage));
        var signs = (MG_SignLanguage)handler.CurrentGame!;
        (signs.gesturePool, signs.maxSign, signs.secToShow) = (pool, length, 0.5f);
        kit.StartPlay();
        return (kit, book, signs);
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(3, 4)]
    [InlineData(6, 3)]
    public void A_sign_sequence_draws_from_the_pool_in_play_with_repeats_allowed(int pool, int length)
    {
        var (kit, _, signs) = SignsStarted(pool, length);
        using (kit)
        {
            Assert.Equal(length, signs.Sequence.Count);
            Assert.Equal(length, signs.CueList.Count);
            // Sign values start at 1, so a pool of 3 means the values 1, 2 and 3.
            Assert.All(signs.Sequence, s => Assert.InRange(s.value, 1, pool));
            if (pool == 2) Assert.True(signs.Sequence.Select(s => s.value).Distinct().Count() < length); // six of two signs repeat
            Assert.True(kit.RunUntil(() => signs.introSequenceDone, 20));
            // Only the signs in the pool get a button; one for a sign outside it could never be
            // right.
            Assert.Equal(pool, signs.SignButtons.Count(b => b.gameObject.activeSelf));
        }
    }

    [Fact]
    public void Signs_entered_before_the_hand_over_are_ignored_and_the_sequence_then_clears_after_a_pause()
    {
        var (kit, book, signs) = SignsStarted(3, 3);
        using (kit)
        {
            kit.Run(1, 0.1);
            // The sign tapped is the right first one, so it is dropped for its timing and not for
            // being wrong.
            signs.OnClick(signs.Sequence[0].value); // still in the watch phase
            Assert.Empty(signs.PlayerSequence);
            // The early tap must not count as the first move either, or the response time would be
            // taken during the intro.
            Assert.False(signs.responded);
            Assert.True(kit.RunUntil(() => signs.introSequenceDone, 20));
            // Walks a copy, so the loop does not depend on the sequence staying untouched while
            // OnClick runs.
            foreach (var s in signs.Sequence.ToList()) signs.OnClick(s.value);
            Assert.False(signs.LevelClear()); // the last place stays asked a moment
            kit.Run(0.6, 0.05);
            // Either state is accepted, as the round is over in both; the tick checked next tells
            // that it was won.
            Assert.True(book.mgHandler!.currentState is GAME_STATE.TIMER_END or GAME_STATE.END_GAME);
            Assert.True(signs.CorrectPanel!.activeSelf);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void A_wrong_sign_at_any_place_fails_the_round_at_once(int place)
    {
        var (kit, book, signs) = SignsStarted(3, 3);
        using (kit)
        {
            Assert.True(kit.RunUntil(() => signs.introSequenceDone, 20));
            for (int i = 0; i < place; i++) signs.OnClick(signs.Sequence[i].value);
            int failed = book.tasksFailed;
            // value % 3 + 1 turns 1 into 2, 2 into 3 and 3 into 1: a sign that is in the pool of 3
            // and is never the right one.
            signs.OnClick(signs.Sequence[place].value % 3 + 1);
            // The state is read before any frame runs: a wrong sign ends the round inside OnClick,
            // unlike the last right sign, which is followed by a pause.
            Assert.Equal(GAME_STATE.TIMER_END, book.mgHandler!.currentState);
            kit.Run(0.1, 0.05);
            Assert.Equal(failed + 1, book.tasksFailed);
            Assert.True(signs.WrongPanel!.activeSelf);
        }
    }
}
