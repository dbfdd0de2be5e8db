/*
 * Checks the scoring, clocks and rounds of a two-slot multitask game and its small tasks, without
 * a player. Tests of live play build a Bare, which brings a game to Play in a headless host, then
 * put tasks into its slots by hand and report, click or drag on them. Time moves as a test steps
 * the host, so waits are written as counted steps. Rules for building rounds are checked through
 * static methods such as Make, Draw and Carve, run over a fixed range of seeds. Tests that need
 * real prefabs, texts or layout load the scene through GameKit. Bare replaces a static random
 * source, so each one has to be disposed.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.Tests.Training;
using Tressil.VadarozozOzaviz;
using VOTask = Tressil.VadarozozOzaviz.Task;

namespace Tressil.Tests.Games;

public class VadarozozOzavizTests
{
    /// <summary>The game on its own in a headless world: no scene, no pools, in Play; tasks are placed by hand.</summary>
    sealed class Bare : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the headless world exists by the
        /// time the game object is created in it.
        /// </summary>
        public readonly HeadlessHost host = new();
        public readonly BrainTrainingActivity_VadarozozOzaviz game;
        /// <summary>
        /// Read before the constructor replaces the static source, so Dispose can put back what was
        /// there and later tests don't inherit seed 7.
        /// </summary>
        readonly Func<System.Random> previous = BrainTrainingActivity.randomSource;

        public Bare()
        {
            // Each call hands out a new generator with the same seed, so whatever asks for one
            // starts the same sequence in every run.
            BrainTrainingActivity.randomSource = () => new System.Random(7);
            game = new GameObject("Game").AddComponent<BrainTrainingActivity_VadarozozOzaviz>();
            host.Step();
            Assert.True(game.ChangeState(State.Countdown));
            // The countdown has already given way to Play here, with no step in between; a
            // countdown that took time would fail every test built on Bare.
            Assert.Equal(State.Play, game.fsm.currentState);
        }

        /// <summary>
        /// Puts a fresh task into one slot without InitTask or RunTask, so a test decides itself
        /// what the round holds. The slot fields are how a test says which side an answer came
        /// from. A task placed earlier in that slot is replaced there but not destroyed.
        /// </summary>
        public T Task<T>(bool firstSlot = true) where T : VOTask, new()
        {
            var go = new GameObject(typeof(T).Name, typeof(RectTransform));
            var task = go.AddComponent<T>();
            task.manager = game;
            // Set by hand because several tests report or click without ever calling RunTask,
            // which would otherwise start the round.
            task.Running = true;
            if (firstSlot) game.firstTask = task;
            else game.secondTask = task;
            return task;
        }

        public void Dispose()
        {
            BrainTrainingActivity.randomSource = previous;
            host.Dispose();
        }
    }

    // ---- answers and switches ----

    [Theory]
    // 1 and 2 are the slots; s solved, f failed, t timed out.
    [InlineData("1s 2s 1s 2s", 3, 3)]
    [InlineData("1s 1f 1s", 0, 2)]
    [InlineData("1s 2t 2s", 1, 1)]
    [InlineData("2f 2t 1t 1s 1f", 1, 2)]
    [InlineData("1t 2t", 0, 0)]
    public void A_switch_is_an_answer_in_the_other_slot_and_a_time_out_counts_neither_way(string answers, int switches, int possible)
    {
        // In "1s 2t 2s" the time-out is passed over: the answers are slot 1, then slot 2, which
        // makes one switch out of one possible. In "2f 2t 1t 1s 1f" the answers are 2, 1, 1, so
        // one switch out of two. The first answer has nothing before it to switch from.
        using var b = new Bare();
        foreach (var a in answers.Split(' '))
        {
            // Each answer gets a new task, since a task's first report closes it and a second one
            // on the same object would not count.
            var task = b.Task<Math_Task>(a[0] == '1');
            if (a[1] == 's') b.game.OnTaskSuccess(task);
            else if (a[1] == 'f') b.game.OnTaskFail(task);
            else b.game.OnTaskTimeout(task);
        }
        Assert.Equal((switches, possible), (b.game.crossCompleted, b.game.maxCrossPossible));
        // Counting letters in the whole string works because s, f and t occur nowhere but as the
        // second character of an answer.
        Assert.Equal(answers.Count(c => c == 's'), b.game.correctTasks);
        Assert.Equal((answers.Count(c => c == 'f'), answers.Count(c => c == 't')), (b.game.failCount, b.game.timeoutCount));
    }

    [Fact]
    public void The_first_report_of_a_run_decides_it_and_the_score_never_drops_below_zero()
    {
        using var b = new Bare();
        b.game.incrementPoints = 10;
        b.game.decrementPoints = 5;
        // The failure comes first, at a score of 0, so the 5 points it costs must leave 0 and not
        // -5. The time-out and the success that follow on the same task must then change nothing.
        var task = b.Task<Stroop_Task>();
        b.game.OnTaskFail(task);
        b.game.OnTaskTimeout(task);
        b.game.OnTaskSuccess(task);
        Assert.Equal((0, 1, 1, 0, 0), (b.game.correctTasks, b.game.wrongTasks, b.game.failCount, b.game.timeoutCount, b.game.gameScore));
        b.game.OnTaskSuccess(b.Task<Stroop_Task>());
        b.game.OnTaskTimeout(b.Task<Stroop_Task>(false));
        // From 0 the success adds 10 and the time-out takes 5, so a time-out costs points although
        // it is no switch. Three attempts are the failure, the success and the time-out; the two
        // ignored reports are not among them.
        Assert.Equal((10 - 5, 3), (b.game.gameScore, b.game.TasksAttempted));
    }

    [Fact]
    public void Pausing_hides_both_slots_and_holds_the_task_clock_and_its_bar()
    {
        using var b = new Bare();
        var groups = new[] { new GameObject("S1").AddComponent<CanvasGroup>(), new GameObject("S2").AddComponent<CanvasGroup>() };
        (b.game.firstTaskCanvasGroup, b.game.secondTaskCanvasGroup) = (groups[0], groups[1]);
        var bar = new GameObject("Bar", typeof(RectTransform));
        var task = b.Task<Math_Task>();
        task.timerBar = bar;
        // A limit of 2 seconds: two steps of a quarter second leave about 0.5 used, so the bar
        // stands near 0.75 of its length. The range below leaves room for a clock that starts a
        // step late.
        task.RunTask(1, 2f);
        b.host.StepSeconds(0.25f);
        b.host.StepSeconds(0.25f);
        float elapsed = task.ElapsedTime, scale = bar.transform.localScale.x;
        Assert.InRange(scale, 0.7f, 0.9f);
        Assert.True(b.game.ChangeState(State.Pause));
        Assert.All(groups, g => Assert.Equal(0f, g.alpha));
        // Five seconds of pause, more than twice the limit, so a clock that kept running would
        // have timed out. The comparison after it is exact: not even one frame may leak in.
        for (int i = 0; i < 20; i++) b.host.StepSeconds(0.25f);
        Assert.Equal((elapsed, scale), (task.ElapsedTime, bar.transform.localScale.x));
        Assert.True(b.game.ChangeState(State.Play));
        Assert.All(groups, g => Assert.Equal(1f, g.alpha));
        // About 1.5 seconds remain, so eight quarter steps are enough, and the loop ends early
        // once the task closes.
        for (int i = 0; i < 8 && task.Running; i++) b.host.StepSeconds(0.25f);
        Assert.False(task.Running);
        Assert.Equal(1, b.game.timeoutCount);
        // The time booked is the limit plus at most about one step; the five seconds of pause must
        // not be part of it.
        Assert.InRange(b.game.totalTimeForTasks, 2f, 2.3f);
    }

    [Fact]
    public void Placing_a_running_task_again_restarts_its_clock_and_the_old_one_never_reports()
    {
        using var b = new Bare();
        var task = b.Task<Math_Task>();
        task.RunTask(1, 1f);
        // Three quarter steps before the restart and three after make 1.5 seconds, beyond the 1
        // second limit. Had the first clock survived the second RunTask, it would have closed the
        // task by now.
        for (int i = 0; i < 3; i++) b.host.StepSeconds(0.25f);
        task.RunTask(1, 1f);
        for (int i = 0; i < 3; i++) b.host.StepSeconds(0.25f);
        Assert.True(task.Running);
        Assert.InRange(task.ElapsedTime, 0.7f, 1.01f);
        // One more second takes the new clock past its limit. A count of exactly one shows that
        // the first run left no report behind.
        for (int i = 0; i < 4; i++) b.host.StepSeconds(0.25f);
        Assert.Equal((1, false), (b.game.timeoutCount, task.Running));
    }

    [Theory]
    [InlineData(typeof(Shell_Task))]
    [InlineData(typeof(Bubble_Task))]
    public void A_task_clock_starts_when_the_task_takes_its_answer_not_while_the_shells_shuffle_or_the_bubbles_come_out(Type kind)
    {
        using var b = new Bare();
        // Both kinds go through the shared base type, so the loop below relies on nothing but
        // AcceptsInput, ElapsedTime and Running.
        VOTask task = kind == typeof(Shell_Task) ? b.Task<Shell_Task>() : b.Task<Bubble_Task>();
        if (task is Shell_Task shells)
            for (int i = 0; i < 3; i++) shells.Shells[i] = (RectTransform)new GameObject("Shell" + i, typeof(RectTransform)).transform;
        // The hardest show (six swaps, eight bubbles) against a task time far shorter than it.
        task.RunTask(12, 1f);
        // At most 40 seconds of show. Elapsed time is checked after each step, including the one
        // in which input opens, so the clock may not have advanced when the task first takes an
        // answer.
        for (int i = 0; i < 400 && !task.AcceptsInput; i++)
        {
            b.host.StepSeconds(0.1f);
            Assert.Equal(0f, task.ElapsedTime);
        }
        // Tells a show that ended from a loop that merely ran out of steps.
        Assert.True(task.AcceptsInput);
        Assert.True(task.Running);
        // Eight tenths of the 1 second limit have passed and the task is still open; four more
        // steps make 1.2 seconds and close it. The limit is thus counted from the moment input
        // opens.
        for (int i = 0; i < 8; i++) b.host.StepSeconds(0.1f);
        Assert.True(task.Running);
        for (int i = 0; i < 4; i++) b.host.StepSeconds(0.1f);
        Assert.Equal((1, false), (b.game.timeoutCount, task.Running));
    }

    // ---- scores ----

    [Theory]
    [InlineData(10, 5, 7, 12, 51, 76)]
    [InlineData(10, 5, 0, 12, 0, 0)]
    [InlineData(3, 0, 2, 2, 80, 91)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    public void The_multitask_value_weighs_accuracy_switching_and_the_share_of_a_full_session(int correct, int wrong, int switches, int possible, int d, int score)
    {
        // The second argument is the number of attempts, not of mistakes, hence the sum. Ten right
        // answers without a switch still give 0, and three right out of three with both switches
        // made give 80, not 100, because so short a play is a small share of a session.
        Assert.Equal(d, BrainTrainingActivity_VadarozozOzaviz.MultitaskValue(correct, correct + wrong, switches, possible));
        // The rows fit a power of 0.4 with the fraction cut off: 0.51^0.4 is about 0.764 and gives
        // 76, 0.80^0.4 is about 0.915 and gives 91. The curve lifts middling values and keeps 0 at
        // 0.
        Assert.Equal(score, BrainTrainingActivity_VadarozozOzaviz.Eased(d));
    }

    [Fact]
    public void The_scores_follow_the_answers_and_a_play_without_any_task_gives_zeros_not_NaN()
    {
        using var b = new Bare();
        var g = b.game;
        // Fifteen attempts at 10 points make 150 possible points, and 50 percent of them is the
        // passing score of 75. The counters are the first row of the multitask test, so the value
        // 51 eases to 76 here too. The game score comes to about 75.8 and is cut to 75.
        g.incrementPoints = 10;
        g.passingGameScorePercentage = 50;
        (g.correctTasks, g.wrongTasks, g.crossCompleted, g.maxCrossPossible, g.gameScore) = (10, 5, 7, 12, 75);
        g.CalculateBehaviourScore();
        Assert.Equal((75, 76, 76, 76f), (g.passingGameScore, g.behaviourMultitaskScore, g.behaviourAttentionScore, g.behaviourScore));
        // 75 of 150 points: 0.5^0.4.
        Assert.Equal(75f, g.behaviourGameScore);

        // With the counters cleared there are no attempts, no possible switches and no possible
        // points, so each ratio would be zero over zero. Comparing with 0 is enough to catch that,
        // as NaN does not equal 0.
        g.ResetBehaviourCounters();
        g.gameScore = 0;
        g.CalculateBehaviourScore();
        Assert.Equal((0, 0, 0f), (g.passingGameScore, g.behaviourMultitaskScore, g.behaviourGameScore));
        var info = g.CreateBehaviourInfo();
        // An empty play reports a speed of 99 beside an average time of 0, so the two values do
        // not go to zero together.
        Assert.Equal(99f, (float)info["Speed_Of_Processing"]!);
        Assert.Equal(0f, (float)info["Average_Time_For_Each_Task"]!);
        Assert.Equal("0/0", (string)g.CreateGameScoreFactors()["GameStat_TaskDone"]!);
    }

    // ---- the task kinds' rounds ----

    static IEnumerable<System.Random> Seeds(int count = 300) => Enumerable.Range(1, count).Select(s => new System.Random(s));

    [Theory]
    [InlineData(0, new[] { 0 }, false)]
    [InlineData(4, new[] { 0 }, false)]
    [InlineData(5, new[] { 0, 1 }, false)]
    [InlineData(10, new[] { 0, 1, 2 }, false)]
    [InlineData(11, new[] { 0, 1, 2 }, true)]
    [InlineData(15, new[] { 0, 1, 2, 3 }, true)]
    [InlineData(30, new[] { 0, 1, 2, 3 }, true)]
    public void A_sum_question_gains_operators_every_five_steps_and_number_words_above_ten(int d, int[] operators, bool words)
    {
        // Gathers the operators met over 300 seeds. The final comparison works both ways: an
        // operator that comes too early fails it, and so does one that is allowed but never drawn.
        var seen = new HashSet<int>();
        bool anyWord = false;
        foreach (var r in Seeds())
        {
            var q = Math_Task.Make(r, d);
            seen.Add(q.Operator);
            bool hasWord = Math_Task.Numbers.Any(n => q.Question.Contains(n, StringComparison.Ordinal));
            anyWord |= hasWord;
            // Answer is an index into Buttons, not the value itself. Together with the check for
            // three distinct buttons, this leaves exactly one right button.
            Assert.Equal(q.Result, q.Buttons[q.Answer]);
            Assert.Equal(3, q.Buttons.Distinct().Count());
            // With a result of 24 and a Multiplier of 6, the wrong buttons may show 12, 18, 30 or
            // 36; with a Multiplier of 1 they lie within two of the result. Zero is ruled out,
            // since it would repeat the right answer.
            var offsets = q.Buttons.Where((_, i) => i != q.Answer).Select(v => v - q.Result).ToList();
            // A product's distractors lie a multiple of one operand away; the others one or two away.
            Assert.All(offsets, o => Assert.True(o != 0 && o % q.Multiplier == 0 && Math.Abs(o / q.Multiplier) <= 2));
            if (q.Operator == 3) Assert.True(char.IsDigit(q.Question[0]), "A dividend shown as a word: " + q.Question);
        }
        Assert.Equal(operators, seen.Order().ToArray());
        Assert.Equal(words, anyWord);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void A_stroop_round_with_ink_and_word_apart_offers_the_word_as_a_lure_and_inks_the_buttons_only_above_eight(int d)
    {
        foreach (var r in Seeds())
        {
            var s = Stroop_Task.Make(r, d);
            // The right name is Ink for both questions, because the round swaps what it shows and
            // not what it expects. With Ink 2 and Word 5, question 0 shows the name 5 in ink 2,
            // and the other question shows the name 2 in ink 5; the answer is 2 each time.
            Assert.Equal(s.Ink, s.Names[s.Answer]);
            Assert.Equal(3, s.Names.Distinct().Count());
            // The lure is the name the eye reads (ink question) or the ink it sees (meaning question): w either way.
            if (s.Ink != s.Word) Assert.Contains(s.Word, s.Names);
            else Assert.Equal(1, s.Names.Count(n => n == s.Ink));
            Assert.Equal(s.Question == 0 ? (s.Word, s.Ink) : (s.Ink, s.Word), (s.ShownName, s.ShownInk));
            if (d > Stroop_Task.COLOR_THRESHOLD) Assert.Equal(3, s.Inks!.Distinct().Count());
            else Assert.Null(s.Inks);
        }
    }

    [Fact]
    public void Every_ink_of_the_colour_tasks_gets_a_plate_it_reads_well_on()
    {
        // Takes in the palettes as they stand, so a colour added to either one must also reach a
        // contrast of 3.5 with the plate chosen for it.
        foreach (var ink in Stroop_Task.Colors.Concat(Semantic_Task.Colors).Append(Color.white))
            Assert.True(InkPlate.Contrast(ink, InkPlate.For(ink)) >= 3.5f, "ink " + ink + " on " + InkPlate.For(ink));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_words_of_the_colour_tasks_stand_on_plates_that_follow_their_inks(int d)
    {
        using var kit = new GameKit(VadarozozOzavizScene.SceneName);
        var pools = ObjectPoolHandler.Of(kit.Activity)!;
        // The index into TaskPools has to match the task kind: 1 holds the stroop task, 2 the word
        // task. A reordered list would make GetComponent find nothing here.
        var stroop = pools.Spawn(VadarozozOzavizScene.TaskPools[1], kit.Activity.transform)!.GetComponent<Stroop_Task>()!;
        var words = pools.Spawn(VadarozozOzavizScene.TaskPools[2], kit.Activity.transform)!.GetComponent<Semantic_Task>()!;
        stroop.Rng = new System.Random(5);
        words.Rng = new System.Random(6);
        // The same two objects are initialised again and again, as pooled tasks are reused, so a
        // plate left over from the previous round's ink shows up as a mismatch.
        for (int round = 0; round < 30; round++)
        {
            stroop.InitTask(d);
            words.InitTask(d);
            // Pairs each text with the plate behind it. The lookups include inactive children, so
            // word objects that the round does not use are compared as well.
            var shown = new[] { (stroop.MatchText, stroop.MatchPlate), (stroop.LeftText, stroop.ButtonPlates[0]),
                    (stroop.MiddleText, stroop.ButtonPlates[1]), (stroop.RightText, stroop.ButtonPlates[2]) }
                .Concat(words.wordObjs.Select(w => (w.GetComponentInChildren<Text>(true), w.GetComponentInChildren<InkPlate>(true))));
            Assert.All(shown, s => Assert.Equal(InkPlate.For(s.Item1!.color), s.Item2!.Face!.color));
        }
    }

    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(6, 3, 4)]
    [InlineData(9, 3, 5)]
    [InlineData(20, 3, 5)]
    public void A_word_round_has_one_odd_word_among_distinct_words_of_another_category(int d, int fewest, int most)
    {
        var counts = new HashSet<int>();
        foreach (var r in Seeds())
        {
            var s = Semantic_Task.Make(r, d);
            counts.Add(s.Keys.Length);
            Assert.NotEqual(s.Majority, s.OddCategory);
            Assert.Contains(s.Keys[s.Odd], Semantic_Task.Words[s.OddCategory]);
            // Leaves out the odd word by its index, not by its value, so a majority word equal to
            // it would stay in the list and be checked.
            var rest = s.Keys.Where((_, j) => j != s.Odd).ToList();
            Assert.All(rest, k => Assert.Contains(k, Semantic_Task.Words[s.Majority]));
            Assert.Equal(rest.Count, rest.Distinct().Count());
            // The smallest ink group has one member, so at least one word carries an ink that no
            // other word has.
            if (d > Semantic_Task.COLOR_THRESHOLD) Assert.Equal(1, s.Inks!.GroupBy(i => i).Min(g => g.Count()));
            else Assert.Null(s.Inks);
            // Five words of the seasons take all four seasons and one odd word.
            if (s.Majority == 6 && s.Keys.Length == 5) Assert.Equal(Semantic_Task.Words[6].Order(), rest.Order());
        }
        // Turns the bounds into the full list of sizes, such as 3, 4, 5 for a range of 3 to 5. A
        // size that never came up in 300 rounds fails just like one outside the range.
        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), counts.Order());
    }

    [Theory]
    [InlineData(0, 4, 4, 0)]
    [InlineData(4, 4, 5, 0)]
    [InlineData(5, 4, 5, 1)]
    [InlineData(12, 4, 9, 2)]
    [InlineData(20, 4, 9, 3)]
    public void An_odd_one_out_round_varies_one_more_trait_every_five_steps_and_only_the_odd_item_has_its_value(int d, int fewest, int most, int varying)
    {
        var counts = new HashSet<int>();
        foreach (var r in Seeds())
        {
            var v = Visual_Task.Make(r, d, 6, 4);
            counts.Add(v.Items.Length);
            // One trait per five steps with a ceiling of three: 12 / 5 gives 2, while 20 / 5 would
            // give 4 and is held to 3.
            Assert.Equal(varying, v.Varying.Length);
            var odd = v.Items[v.Answer];
            var others = v.Items.Where((_, i) => i != v.Answer).ToList();
            // The numbers 0, 1 and 2 have to mean the same here as in OddTrait and Varying; a new
            // trait needs its own case, or it would be read as the colour.
            int Trait(Visual_Task.Item item, int t) => t == 0 ? item.Shape : t == 1 ? item.Fill : item.Color;
            Assert.DoesNotContain(Trait(odd, v.OddTrait), others.Select(o => Trait(o, v.OddTrait)));
            // A trait that does not vary must be equal across the other items. The odd item stays
            // out of this check because its own trait may be one of those. At difficulty 0 nothing
            // varies, so the others are all alike.
            for (int t = 0; t < 3; t++)
                if (!v.Varying.Contains(t)) Assert.Single(others.Select(o => Trait(o, t)).Distinct());
        }
        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), counts.Order());
    }

    [Theory]
    [InlineData(0, 10, 4, 4)]
    [InlineData(5, 10, 4, 4)]
    [InlineData(6, 26, 4, 5)]
    [InlineData(9, 8, 4, 6)]
    [InlineData(30, 10, 4, 6)]
    // A Japanese row holds five letters: a hard round is held to them.
    [InlineData(10, 5, 4, 5)]
    public void A_sorting_round_draws_four_to_six_different_values_and_never_more_than_its_pool(int d, int poolSize, int fewest, int most)
    {
        var counts = new HashSet<int>();
        var pool = Enumerable.Range(0, poolSize).ToList();
        foreach (var r in Seeds())
        {
            // The pool size caps the draw: difficulty 9 can reach six values from a pool of eight,
            // but a pool of five stops at five even at difficulty 10.
            int n = NumberSort_Task.DrawCount(r, d, poolSize);
            counts.Add(n);
            var drawn = NumberSort_Task.Draw(r, n, pool);
            // The draw takes without putting back. A repeated value or a list that is too short
            // would both bring the distinct count below n.
            Assert.Equal(n, drawn.Distinct().Count());
        }
        Assert.Equal(Enumerable.Range(fewest, most - fewest + 1), counts.Order());
    }

    [Fact]
    public void A_Japanese_letter_round_takes_one_hiragana_row_and_asks_for_no_more_letters_than_it_has()
    {
        // The scene is loaded for its text manager, which supplies the letter rows that the task
        // and this test read.
        using var kit = new GameKit(VadarozozOzavizScene.SceneName);
        var rows = Enumerable.Range(1, LetterSort_Task.HiraganaRows).Select(i => TextManager.instance!.GetLocalizedText("Sort_HiraganaRow" + i)).ToList();
        Assert.All(rows, row => Assert.Equal(5, row.Length));
        var task = new GameObject("Letters", typeof(RectTransform)).AddComponent<LetterSort_Task>();
        task.language = Settings.Language.JP;
        task.Rng = new System.Random(3);
        // Difficulty 12 is high enough for six letters, so the cap of five is really put to work
        // over the 40 rounds.
        for (int round = 0; round < 40; round++)
        {
            task.InitTask(12);
            Assert.InRange(task.Count, 4, 5);
            Assert.Equal(task.Count, task.Items.Distinct().Count());
            // One row has to contain every letter of the round; letters mixed from two rows would
            // satisfy none of them.
            Assert.Contains(rows, row => task.Items.All(row.Contains));
        }
    }

    [Fact]
    public void A_bubble_is_drawn_only_inside_its_task_card_as_it_comes_up_and_floats_off()
    {
        using var kit = new GameKit(VadarozozOzavizScene.SceneName);
        var game = kit.ActivityAs<BrainTrainingActivity_VadarozozOzaviz>();
        var slot = game.firstTaskContainer!;
        var go = ObjectPoolHandler.Of(game)!.Spawn(VadarozozOzavizScene.TaskPools[7], slot)!;
        ((RectTransform)go.transform).Stretch();
        go.SetActive(true);
        var task = go.GetComponent<Bubble_Task>()!;
        task.InitTask(12);
        var r = new System.Random(4);
        // ToList makes the six spawns happen once, here. Without it, each pass over the sequence
        // would spawn six more bubbles.
        var bubbles = Enumerable.Range(0, 6).Select(_ => task.Spawn(r)!).ToList();
        var panel = UITraversal.ScreenRectOf((RectTransform)slot.parent!.Find("Card")!.Find("Face")!);
        // Where they come in at the bottom edge, and where they float off at the top.
        foreach (float height in new[] { 0f, ((RectTransform)go.transform).rect.height })
        {
            // Moves the bubbles in height alone and keeps the x that Spawn gave them, so the side
            // edges of the card are tested with real positions.
            foreach (var b in bubbles) ((RectTransform)b.transform).anchoredPosition = new Vector2(((RectTransform)b.transform).anchoredPosition.x, height);
            kit.host.Step();
            var drawn = UITraversal.Collect().Where(d => d.graphic.gameObject.name == "Circle" && d.graphic.transform.parent?.name == "Bubble").ToList();
            // Without this count the loop below would pass on an empty list, for instance after a
            // rename of the objects it filters by.
            Assert.Equal(bubbles.Count, drawn.Count);
            foreach (var d in drawn)
            {
                var on = UITraversal.ScreenRectOf(d.graphic.rectTransform);
                var clip = d.clip ?? on;
                // The part that is really drawn is the overlap of the graphic with its clip; a
                // graphic without a clip counts with its full rectangle. The check allows half a
                // unit for rounding at the edges.
                float x0 = MathF.Max(on.xMin, clip.xMin), x1 = MathF.Min(on.xMax, clip.xMax), y0 = MathF.Max(on.yMin, clip.yMin), y1 = MathF.Min(on.yMax, clip.yMax);
                Assert.True(x0 >= panel.xMin - 0.5f && x1 <= panel.xMax + 0.5f && y0 >= panel.yMin - 0.5f && y1 <= panel.yMax + 0.5f,
                    $"A bubble at height {height} is drawn from ({x0}, {y0}) to ({x1}, {y1}), outside its card's face {panel}.");
            }
        }
    }

    [Fact]
    public void Sorting_taps_a_selected_item_again_to_no_effect_and_fails_on_a_wrong_one()
    {
        using var b = new Bare();
        var task = b.Task<NumberSort_Task>();
        // The list is in the order in which the items must be tapped, and Progress counts how far
        // the player has come in it.
        task.Items = new List<int> { 9, 5, 2, 0 };
        // One object stands in for each tapped item, so the repeated 9 and the following 5 can be
        // told apart by their values alone.
        var item = new GameObject("Item");
        task.OnClickButton(9, item);
        task.OnClickButton(9, item);
        task.OnClickButton(5, item);
        Assert.Equal((2, true), (task.Progress, task.Running));
        // After 9 and 5 the next item due is 2, so 0 is wrong although it belongs to the round.
        task.OnClickButton(0, item);
        Assert.False(task.Running);
        Assert.Equal(1, b.game.failCount);

        var next = b.Task<NumberSort_Task>(false);
        next.Items = new List<int> { 9, 5, 2, 0 };
        // Walks a copy, because a change to Items during a click would break the enumeration of
        // the list itself.
        foreach (int v in next.Items.ToList()) next.OnClickButton(v, item);
        Assert.Equal(1, b.game.correctTasks);
    }

    /// <summary>
    /// Three plus half the difficulty, rounded down: 5 gives 3 + 2 = 5 and 11 gives 3 + 5 = 8. At
    /// 12 the sum is 9 and the ceiling of eight takes over.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(5, 5)]
    [InlineData(11, 8)]
    [InlineData(12, 8)]
    [InlineData(30, 8)]
    public void A_bubble_round_has_three_bubbles_and_one_more_every_two_steps_up_to_eight(int d, int bubbles) =>
        Assert.Equal(bubbles, Bubble_Task.BubblesFor(d));

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_bubble_reaching_the_top_times_the_round_out_before_any_pop_and_fails_it_after_one(int popped, bool failed)
    {
        using var b = new Bare();
        var task = b.Task<Bubble_Task>();
        ((RectTransform)task.transform).sizeDelta = new Vector2(800, 700);
        // Set directly instead of popping a bubble. It is what separates a player who took part,
        // whose round fails, from one who did nothing, whose round times out and so does not count
        // as an answer for switches.
        task.poppedBubbles = popped;
        var bubble = new GameObject("Bubble", typeof(RectTransform));
        bubble.transform.SetParent(task.transform, false);
        ((RectTransform)bubble.transform).sizeDelta = new Vector2(100, 100);
        ((RectTransform)bubble.transform).anchoredPosition = new Vector2(0, 690);
        task.Bubbles.Add(bubble);
        // The bubble starts 10 units short of the task's height of 700. A hundredth of a second
        // must not yet end the round; the further tenth takes it over the top.
        task.Rise(0.01f);
        Assert.True(task.Running);
        task.Rise(0.1f);
        Assert.False(task.Running);
        Assert.Equal(failed ? (1, 0) : (0, 1), (b.game.failCount, b.game.timeoutCount));
    }

    // ---- maze ----

    [Theory]
    [InlineData(0, 5)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    [InlineData(10, 7)]
    [InlineData(19, 8)]
    [InlineData(25, 8)]
    public void A_maze_is_perfect_and_opens_two_different_sides_away_from_the_corners(int d, int size)
    {
        // Five cells a side and one more for every five steps, up to eight: 19 gives 5 + 3 = 8,
        // and 25 would give 10 but stays at 8.
        Assert.Equal(size, Maze_Task.SizeFor(d));
        foreach (var r in Seeds(60))
        {
            var maze = Maze_Task.Carve(r, size);
            // Counts east and north openings only, so a passage between two cells is counted once
            // and not from both ends.
            int passages = 0;
            for (int x = 0; x < size; x++)
                for (int y = 0; y < size; y++)
                {
                    // Every opening is shared by both cells it joins.
                    if (x + 1 < size) Assert.Equal((maze[x, y] & Maze_Task.MASK_EAST) != 0, (maze[x + 1, y] & Maze_Task.MASK_WEST) != 0);
                    if (y + 1 < size) Assert.Equal((maze[x, y] & Maze_Task.MASK_NORTH) != 0, (maze[x, y + 1] & Maze_Task.MASK_SOUTH) != 0);
                    passages += ((maze[x, y] & Maze_Task.MASK_EAST) != 0 ? 1 : 0) + ((maze[x, y] & Maze_Task.MASK_NORTH) != 0 ? 1 : 0);
                }
            // Connected with one passage fewer than cells: a tree, so exactly one path joins any two cells.
            Assert.Equal(size * size - 1, passages);
            // The passage count alone would also fit a maze with a loop and a cut-off cell.
            // Reaching every cell as well rules that out. This runs before the sides are opened,
            // because Reachable cannot handle an opening in the outer wall.
            Assert.Equal(size * size, Reachable(maze, size));
            Assert.Equal(0, maze[0, 0] & Maze_Task.MASK_WEST);

            // Adding 1 to 3 and wrapping at four can never land on the entrance again: from side 3
            // with a draw of 2, (3 + 1 + 2) % 4 is 2.
            int entrance = r.Next(4), exit = (entrance + 1 + r.Next(3)) % 4;
            var a = Maze_Task.OpenSide(r, maze, entrance);
            var z = Maze_Task.OpenSide(r, maze, exit);
            foreach (var p in new[] { a, z })
                Assert.False((p.x == 0 || p.x == size - 1) && (p.y == 0 || p.y == size - 1), "A corner opened.");
        }
    }

    /// <summary>
    /// Counts the cells that can be reached from (0, 0) through open passages, by a flood fill with
    /// a stack. It does no bounds check and relies on a closed outer wall; a bit that leads
    /// outwards would index past the array.
    /// </summary>
    static int Reachable(int[,] maze, int size)
    {
        var seen = new HashSet<(int, int)> { (0, 0) };
        var todo = new Stack<(int x, int y)>();
        todo.Push((0, 0));
        while (todo.Count > 0)
        {
            var (x, y) = todo.Pop();
            // The literal bits 1, 2, 4 and 8 are north, south, east and west and have to agree
            // with the MASK constants. Add returns false for a cell already seen, which keeps each
            // cell from being pushed twice and ends the loop.
            foreach (var (dx, dy, bit) in new[] { (0, 1, 1), (0, -1, 2), (1, 0, 4), (-1, 0, 8) })
                if ((maze[x, y] & bit) != 0 && seen.Add((x + dx, y + dy))) todo.Push((x + dx, y + dy));
        }
        return seen.Count;
    }

    /// <summary>
    /// A 3 x 3 maze, entrance at the west of (0, 1), exit at the east of (2, 1):
    /// (0,1)-(1,1)-(1,2)-(2,2)-(2,1)->exit, and a dead end (1,1)-(1,0)-(0,0), (1,0)-(2,0), (0,1)-(0,2).
    /// </summary>
    static Maze_Task Maze(Bare b)
    {
        var m = b.Task<Maze_Task>();
        m.MazeSize = 3;
        m.Maze = new int[3, 3];
        // Opens a passage from both cells at once. A bit set on one side only would make a maze
        // that can be walked one way, which Carve never yields.
        void Open(int x, int y, int bit, int dx, int dy, int back)
        {
            m.Maze[x, y] |= bit;
            m.Maze[x + dx, y + dy] |= back;
        }
        Open(0, 1, 4, 1, 0, 8);
        Open(1, 1, 1, 0, 1, 2);
        Open(1, 2, 4, 1, 0, 8);
        Open(2, 2, 2, 0, -1, 1);
        Open(1, 1, 2, 0, -1, 1);
        Open(1, 0, 8, -1, 0, 4);
        Open(1, 0, 4, 1, 0, 8);
        Open(0, 1, 1, 0, 1, 2);
        // The entrance and exit lead out of the maze, so there is no neighbour to receive a
        // matching bit.
        m.Maze[0, 1] |= 8;
        m.Maze[2, 1] |= 4;
        m.StartPos = new Vector2(0, 1);
        m.EndPos = new Vector2(2, 1);
        m.Visited = new bool[3, 3];
        // The entrance counts as visited from the start, which is why it shows up in each path
        // below.
        m.Visited[0, 1] = true;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                var go = new GameObject("Tile", typeof(RectTransform));
                go.AddComponent<Image>();
                var t = go.AddComponent<MazeTile>();
                (t.X, t.Y, t.maze) = (x, y, m);
                m.mazeObjs.Add(go);
            }
        return m;
    }

    static MazeTile Tile(Maze_Task m, int x, int y) => m.mazeObjs.Select(g => g.GetComponent<MazeTile>()!).Single(t => t.X == x && t.Y == y);

    /// <summary>
    /// Lists the visited cells row by row from y = 0, not in the order they were drawn, then the
    /// path's end after the @. The coordinates have no separator, so "@-1-1" means that both are
    /// -1.
    /// </summary>
    static string Path(Maze_Task m)
    {
        var cells = new List<string>();
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
                if (m.Visited[x, y]) cells.Add(x + "" + y);
        return string.Join(" ", cells) + " @" + m.lastX + m.lastY;
    }

    [Fact]
    public void Dragging_follows_open_passages_only_takes_back_the_cells_left_behind_and_ends_at_the_exit()
    {
        using var b = new Bare();
        var m = Maze(b);
        // The press alone takes no step: the end of the path still reads -1, -1 until the first
        // cell is entered.
        Tile(m, 0, 1).OnPointerDown(null!);
        Assert.True(m.Down);
        void Enter(int x, int y) => m.OnImagePointerEnter(Tile(m, x, y));
        Enter(0, 0);            // through a wall
        Assert.Equal("01 @-1-1", Path(m));
        Enter(1, 1);
        Enter(1, 0);
        Enter(0, 0);
        Assert.Equal("00 10 01 11 @00", Path(m));
        Enter(2, 2);            // no neighbour of the path's end
        Assert.Equal("00 10 01 11 @00", Path(m));
        Enter(1, 0);
        Enter(1, 1);            // back out of the dead end, one cell a step
        Assert.Equal("01 11 @11", Path(m));
        Enter(0, 1);
        Assert.Equal("01 @01", Path(m));
        // This passage is open, so (0, 2) joins the path and going back removes it again, while
        // the entrance itself stays visited.
        Enter(0, 2);            // the entrance stays: nothing to take back before it
        Enter(0, 1);
        Assert.Equal("01 @01", Path(m));

        // Lifted and put down again on the path: drawing goes on from its end.
        Tile(m, 0, 1).OnPointerUp(null!);
        // An open neighbour, but the pointer is up, so entering it must not draw.
        Enter(1, 1);
        Assert.Equal("01 @01", Path(m));
        Tile(m, 0, 1).OnPointerDown(null!);
        // The round is won on entering the exit cell; no release of the pointer is needed.
        foreach (var (x, y) in new[] { (1, 1), (1, 2), (2, 2), (2, 1) }) Enter(x, y);
        Assert.Equal(1, b.game.correctTasks);
        Assert.False(m.Running);
    }

    // ---- shells ----

    [Theory]
    [InlineData(0, 1, 1f)]
    [InlineData(6, 4, 0.8f)]
    [InlineData(12, 6, 0.6f)]
    [InlineData(30, 6, 0f)]
    public void A_shell_round_swaps_more_and_faster_with_difficulty(int d, int rotations, float seconds)
    {
        // The rows fit one swap plus one for every two steps, held at six: 6 gives 1 + 3 = 4, and
        // 12 would give 7. The time falls by a thirtieth of a second per step and reaches zero at
        // 30.
        Assert.Equal(rotations, Shell_Task.RotationsFor(d));
        Assert.Equal(seconds, Shell_Task.ShuffleSpeedFor(d), 4);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void A_swap_moves_the_two_shells_along_opposite_half_ellipses_into_each_others_places(int l, int r)
    {
        // At angle 0 the first position is at r's place and the second at l's, and at pi each has
        // reached the other end. The first result therefore belongs to the shell that finishes at
        // l.
        var (startL, startR) = Shell_Task.SwapPositions(l, r, 0);
        Assert.Equal((Shell_Task.X(r), Shell_Task.X(l)), (startL.x, startR.x));
        var (midL, midR) = Shell_Task.SwapPositions(l, r, MathF.PI / 2);
        Assert.Equal(Shell_Task.SHELL_DOWN_HEIGHT + 150, midL.y, 3);
        Assert.Equal(Shell_Task.SHELL_DOWN_HEIGHT - 150, midR.y, 3);
        var (endL, endR) = Shell_Task.SwapPositions(l, r, MathF.PI);
        Assert.Equal(Shell_Task.X(l), endL.x, 3);
        Assert.Equal(Shell_Task.X(r), endR.x, 3);
        // The ball follows its shell; the shell left out keeps it.
        int other = 3 - l - r;
        Assert.Equal((r, l, other), (Shell_Task.AfterSwap(l, l, r), Shell_Task.AfterSwap(r, l, r), Shell_Task.AfterSwap(other, l, r)));
    }

    [Fact]
    public void A_shell_tapped_early_does_nothing_and_a_wrong_tap_lifts_both_shells_before_the_failure()
    {
        using var b = new Bare();
        var task = b.Task<Shell_Task>();
        for (int i = 0; i < 3; i++) task.Shells[i] = (RectTransform)new GameObject("Shell" + i, typeof(RectTransform)).transform;
        task.Ball = (RectTransform)new GameObject("Ball", typeof(RectTransform)).transform;
        // The limit of 60 seconds is far beyond the time this test steps through, so a time-out
        // cannot stand in for the failure it waits for. Difficulty 4 gives 1 + 4 / 2 = 3 swaps.
        task.RunTask(4, 60);
        Assert.Equal(3, task.Rotations);
        b.host.StepSeconds(0.25f);
        // A quarter second in, the show is still running, so the tap must not be kept as an answer
        // for later either.
        task.OnShellClick(0);
        Assert.False(task.Answered);
        for (int i = 0; i < 100 && !task.Done; i++) b.host.StepSeconds(0.1f);
        Assert.True(task.Done);
        Assert.True(task.Ball.gameObject.activeSelf);
        Assert.Equal(Shell_Task.X(task.Answer), task.Ball.anchoredPosition.x);
        Assert.All(task.Shells, s => Assert.Equal(Shell_Task.SHELL_DOWN_HEIGHT, s!.anchoredPosition.y));

        // The next place round the circle, which always differs from the answer: an answer of 2
        // gives 0.
        int wrong = (task.Answer + 1) % 3;
        task.OnShellClick(wrong);
        // After 0.6 seconds the tapped shell is up but the task still runs; after another 0.6 the
        // right shell is up too and the failure is counted. The report waits until the player has
        // seen where the ball was.
        for (int i = 0; i < 6; i++) b.host.StepSeconds(0.1f);
        Assert.Equal(Shell_Task.SHELL_UP_HEIGHT, task.Shells[wrong]!.anchoredPosition.y);
        Assert.True(task.Running);
        for (int i = 0; i < 6; i++) b.host.StepSeconds(0.1f);
        Assert.Equal(Shell_Task.SHELL_UP_HEIGHT, task.Shells[task.Answer]!.anchoredPosition.y);
        Assert.Equal(1, b.game.failCount);
    }
}
