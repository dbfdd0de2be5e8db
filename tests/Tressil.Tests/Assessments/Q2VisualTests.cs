using Engine;

namespace Tressil.Tests.Assessments;

public class Q2VisualTests
{
    static float Shade(Engine.UI.Image tile) => tile.color.r;

    [Fact]
    public void Each_round_deals_every_shade_once_and_every_wrong_board_swaps_the_darkest_and_lightest()
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        var q2 = rig.item;
        var all = Enumerable.Range(0, 16).Select(i => i / 16f).ToArray();
        for (int round = 0; round < 12; round++)
        {
            q2.ResetTestItem();
            var question = q2.Tiles.Select(Shade).ToArray();
            Assert.Equal(all, question.Order());
            Assert.All(q2.Tiles, t => Assert.Equal(t.color.r, t.color.b));
            int dark = Array.IndexOf(question, 0f), light = Array.IndexOf(question, 15 / 16f);
            var swapped = question.ToArray();
            (swapped[dark], swapped[light]) = (swapped[light], swapped[dark]);
            Assert.Single(q2.Choices, c => c.GetValue());
            foreach (var choice in q2.Choices)
            {
                Assert.Equal(choice.GetValue() ? question : swapped, choice.tiles.Select(Shade));
                Assert.Equal(q2.turn, Signed(choice.tiles[0].transform.parent!.localEulerAngles.z), 3);
            }
            // The question board stays upright.
            Assert.Equal(0, q2.Tiles[0].transform.parent!.localEulerAngles.z, 3);
        }
    }

    static float Signed(float degrees) => degrees > 180.5f ? degrees - 360 : degrees;

    [Theory]
    [InlineData(-90, "Imagine the board on the left turned 90 degrees clockwise.\nTap the board that shows it after the turn.\n")]
    [InlineData(90, "Imagine the board on the left turned 90 degrees anticlockwise.\nTap the board that shows it after the turn.\n")]
    [InlineData(180, "Imagine the board on the left turned 180 degrees.\nTap the board that shows it after the turn.\n")]
    [InlineData(45, "Imagine the board on the left turned 45 degrees\nTap the board that shows it after the turn.\n")]
    public void The_instruction_names_the_turn(float turn, string expected)
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        rig.item.SetInstructionsUI(turn);
        Assert.Equal(expected, rig.item.Instructions!.text);
    }

    [Fact]
    public void Five_right_picks_score_five_and_a_second_tap_in_a_round_adds_nothing()
    {
        using var rig = new AdultItemKit<Q2Visual>(AssessmentPreviewScenes.Intro + "_Q2");
        var q2 = rig.item;
        var answerer = new ImageRotationAnswerer();
        for (int round = 1; round <= 5; round++)
        {
            Assert.Equal(round, q2.currentRound);
            answerer.AnswerRound(rig.play, q2, right: true);
            // Another tap during the pulse and pause: the handlers are gone.
            rig.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(q2.Choices.First(c => !c.GetValue()).gameObject));
            Assert.Equal(round, q2.Scores.Count);
            rig.host.Advance(1.1f);
            rig.host.Step(2);
            Assert.All(q2.Choices, c => Assert.Equal(1f, c.transform.localScale.x, 3));
        }
        Assert.Equal(5, q2.GetScore());
        Assert.Equal(Enumerable.Repeat(1, 5), q2.Scores);
    }
}
