/*
 * Checks the belt game's combos, belt speed, covered plates, slot arithmetic and pause against a
 * small level table of its own. The nested Game writes that table, opens the scene and offers
 * Answer, which waits for the question, finds the front plate's kind and names it or another by
 * key or click. Tests call StartPlay first, then answer or run the clock, and read the activity's
 * fields.
 */
using Engine;
using Tressil.Tests.Training;

namespace Tressil.Tests.Games;

public class SushiRecallTests
{
    /// <summary>Opens the game with one level row for every level.</summary>
    sealed class Game : IDisposable
    {
        public readonly GameKit kit;
        public readonly BrainTrainingActivity_SushiRecall game;

        public Game(int sushi, int hide = 1)
        {
            // In the header's order: 3 kinds, the given sushi and hidden counts, 10 and 5 for Inc
            // and Dec, a pass mark of 70, then speed 0.5, rising to 0.7 at 3 in a row and 0.9 at
            // 6.
            string row = $"1,3,{sushi},{hide},10,5,70,0.5,0.7,3,0.9,6";
            string table = "Level,Kinds,N,H,Inc,Dec,Pass,S1,S2,T2,S3,T3\n" + string.Join("\n", Enumerable.Repeat(row, 10)) + "\n";
            Tables.Replace(() => BrainTrainingActivity_SushiRecall.levelTable, "LevelSettings", table);
            kit = new GameKit(SushiRecallScene.SceneName);
            game = kit.ActivityAs<BrainTrainingActivity_SushiRecall>();
        }

        public void WaitForQuestion() => Assert.True(kit.RunUntil(() => game.IsWaitingForAnswer() && game.IsPlayState(), 20), "The belt never asked.");

        /// <summary>Answers the front plate, rightly or not, by its key or by a click on its selector.</summary>
        public void Answer(bool right, bool byKey)
        {
            WaitForQuestion();
            string id = game.sushiListToClear[game.sushiIndexToAnswer].id;
            int index = Array.FindIndex(game.sushiTypesToUse, s => s.id == id);
            // The next kind in use is a wrong one because the table puts three kinds in play; the
            // remainder wraps the last to the first.
            if (!right) index = (index + 1) % game.sushiTypesToUse.Length;
            if (byKey) kit.PressKey(SushiRecallScene.KeysOf(index)[0]);
            else kit.Click(SushiRecallScene.SelectorName(index));
            Assert.False(game.IsWaitingForAnswer(), "The answer was not taken.");
        }

        public void Dispose() => kit.Dispose();
    }

    [Fact]
    public void Three_right_one_wrong_and_six_right_score_ninety_and_speed_the_belt_at_the_third_and_sixth_in_a_row()
    {
        using var g = new Game(10);
        var game = g.game;
        Assert.Equal(70, game.passingGameScore);
        g.kit.StartPlay();
        bool[] answers = { true, true, true, false, true, true, true, true, true, true };
        var speeds = new List<float>();
        for (int i = 0; i < answers.Length; i++)
        {
            // Keys and clicks take turns: both answer on a desktop.
            g.Answer(answers[i], byKey: i % 2 == 0);
            speeds.Add(game.curSpeed);
        }
        // Each speed is read just after its answer. The third right answer lifts it to 0.7, the
        // miss drops it to 0.5, and the new run must reach 3 and then 6 again.
        Assert.Equal(new[] { 0.5f, 0.5f, 0.7f, 0.5f, 0.5f, 0.5f, 0.7f, 0.7f, 0.7f, 0.9f }, speeds);
        Assert.True(g.kit.RunUntil(() => g.kit.State == BrainTrainingActivityFSMModule.State.Results, 10), "The level never reached its results.");
        // The runs of 3 and 6 make 9 combo answers. There are two breaks for one wrong answer, as
        // the run still open at the end of the level counts too.
        Assert.Equal((9, 2, 6), (game.totalCombo, game.comboBreaks, game.highestCombo));
        Assert.Equal((90, 90, 90f), (game.behaviourAttentionScore, game.behaviourMemoryScore, game.behaviourScore));
        // The average is 9 / 2 = 4.5; the score factor shows it as the whole number 4, while the
        // behaviour info keeps the fraction.
        Assert.Equal("4", (string?)game.CreateGameScoreFactors()["GameStat_AvgCombo"]);
        Assert.Equal(4.5f, (float)game.CreateBehaviourInfo()["Average_Combo"]!, 3);
        Assert.Equal("9/10", (string?)game.CreateGameScoreFactors()["GameStat_Correct"]);
    }

    [Fact]
    public void A_run_of_one_is_no_combo_and_a_press_outside_the_wait_is_ignored()
    {
        using var g = new Game(4);
        var game = g.game;
        g.kit.StartPlay();
        // Pressed straight after the start, while the belt is still filling, so it must count as
        // neither right nor wrong.
        g.kit.PressKey(KeyCode.Alpha1);
        Assert.Equal(0, game.correctAnswers + game.wrongAnswers);
        g.Answer(true, byKey: true);
        g.Answer(false, byKey: false);
        Assert.Equal((0, 0, 0), (game.totalCombo, game.comboBreaks, game.combo));
        Assert.Equal(-1f, (float)game.CreateBehaviourInfo()["Speed_Of_Processing"]!);
    }

    [Fact]
    public void A_short_level_never_fills_the_belt_and_its_front_plate_still_reaches_the_front()
    {
        using var g = new Game(4, hide: 2);
        var game = g.game;
        g.kit.StartPlay();
        g.WaitForQuestion();
        // Gives the covers time to finish, since the alphas below are compared exactly.
        g.kit.Run(0.5);
        Assert.Equal(4, game.sushiPlatesOnScreen.Count);
        var front = (RectTransform)game.sushiPlatesOnScreen[0].transform;
        Assert.Equal(game.sushiPath!.GetPos(1), front.anchoredPosition);
        // The first two plates are covered, the rest still show their sushi.
        Assert.Equal(new[] { 0f, 0f, 1f, 1f }, game.sushiPlatesOnScreen.Select(p => p.sushiImg!.color.a).ToArray());
        Assert.True(game.sushiPlatesOnScreen[0].questionMark!.activeSelf);
    }

    /// <summary>
    /// The rows fit plates - 1 - index plus an offset of 5 less the sushi left, never below 0. With
    /// 18 of 20 answered, 2 are left and the offset is 3, so the front plate moves from 2 - 1 - 0 +
    /// 3 = 4 and the one behind it from 3.
    /// </summary>
    [Theory]
    // answered, total, plates on the belt, plate index: the slot it moves from
    [InlineData(0, 20, 1, 0, 0)]
    [InlineData(0, 20, 5, 0, 4)]
    [InlineData(0, 20, 5, 4, 0)]
    [InlineData(10, 20, 5, 0, 4)]
    [InlineData(18, 20, 2, 0, 4)]
    [InlineData(18, 20, 2, 1, 3)]
    [InlineData(0, 4, 1, 0, 1)]
    [InlineData(0, 4, 4, 0, 4)]
    public void The_belt_moves_each_plate_one_slot_with_the_offset_keeping_the_front_plate_at_the_front(int answered, int total, int plates, int index, int slot) =>
        Assert.Equal(slot, BrainTrainingActivity_SushiRecall.FromSlot(answered, total, plates, index));

    [Fact]
    public void In_pause_the_belt_stands_still()
    {
        using var g = new Game(10);
        var game = g.game;
        g.kit.StartPlay();
        // Stops the belt partway through its setup, so a pause that let it run on would show in
        // the positions or in levelState.
        g.kit.Run(0.3);
        var at = game.sushiPlatesOnScreen.Select(p => ((RectTransform)p.transform).anchoredPosition).ToArray();
        game.ChangeState(BrainTrainingActivityFSMModule.State.Pause);
        g.kit.Run(2);
        Assert.Equal(at, game.sushiPlatesOnScreen.Select(p => ((RectTransform)p.transform).anchoredPosition).ToArray());
        Assert.Equal(BrainTrainingActivity_SushiRecall.LEVELSTATE.ANIMATED_SETUP, game.levelState);
    }
}
