/*
 * Tests the item in which two digits shown as symbols are added and the sum is entered on a keypad
 * of symbols. The tests read the sum and the code from the item, and Key gives the button for a
 * digit. A new round brings a new code, so keys are looked up after the round is dealt. Covered
 * are the dealt values, the filling and clearing of answer slots, the state of Done and the score.
 */
namespace Tressil.Tests.Assessments;

public class Q5AddWithSymbolsTests
{
    static AnswerButtonNumberInput Key(Q5AddWithSymbols q5, int digit) => SymbolAdditionAnswerer.Key(q5, digit);

    /// <summary>New rounds until the sum has the wanted number of digits.</summary>
    static void RoundWithDigits(Q5AddWithSymbols q5, int digits)
    {
        // digits must be 1 or 2: sums run from 1 to 18, so another number would keep the loop
        // running. A round is dealt at least once, even if the current sum already fits. These
        // resets do not move currentRound on.
        do q5.ResetTestItem(); while (q5.sum.Length != digits);
    }

    [Fact]
    public void Sums_run_from_1_to_18_under_a_new_code_the_guide_and_keypad_show()
    {
        using var rig = new AdultItemKit<Q5AddWithSymbols>(AssessmentPreviewScenes.Intro + "_Q5");
        var q5 = rig.item;
        var a = new HashSet<int>();
        var b = new HashSet<int>();
        var codes = new HashSet<string>();
        for (int round = 0; round < 300; round++)
        {
            q5.ResetTestItem();
            a.Add(q5.valueA);
            b.Add(q5.valueB);
            int sum = int.Parse(q5.sum, System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(q5.valueA + q5.valueB, sum);
            Assert.InRange(sum, 1, 18);
            // The largest sum is 9 + 9 = 18, so the tens digit can only be 1.
            if (sum >= 10) Assert.StartsWith("1", q5.sum);
            // One slot is active per digit of the sum, and -1 marks a slot as empty.
            Assert.Equal(q5.sum.Length, q5.answerSlotList.Count(s => s.gameObject.activeSelf));
            Assert.All(q5.answerSlotList, s => Assert.Equal(-1, s.Value));
            Assert.False(q5.DoneButton!.interactable);

            // The code is ordered by digit, so entry d belongs to digit d, which the guide check
            // below relies on. Keys may lie in any order, hence the sorting of their values.
            Assert.Equal(Enumerable.Range(0, 10), q5.CurrentNumberCode.Select(c => c.value));
            Assert.Equal(10, q5.CurrentNumberCode.Select(c => c.icon).Distinct().Count());
            for (int d = 0; d < 10; d++) Assert.Same(q5.CurrentNumberCode[d].icon, q5.SymbolsGuide[d].sprite);
            Assert.Equal(Enumerable.Range(0, 10), q5.AnswerButtonList.Select(k => k.GetValue()).Order());
            Assert.All(q5.AnswerButtonList, k => Assert.Same(q5.FindSymbolEquivalent(k.GetValue())!.icon, k.Icon!.sprite));
            Assert.Same(q5.FindSymbolEquivalent(q5.valueA)!.icon, q5.SymbolA!.sprite);
            Assert.Same(q5.FindSymbolEquivalent(q5.valueB)!.icon, q5.SymbolB!.sprite);
            // The icon names joined in digit order identify a code, so the set counts how many
            // different codes were dealt.
            codes.Add(string.Join(",", q5.CurrentNumberCode.Select(c => c.icon!.name)));
        }
        // valueA may be 0 but valueB starts at 1, which keeps the smallest sum at 0 + 1 = 1.
        Assert.Equal(Enumerable.Range(0, 10), a.Order());
        Assert.Equal(Enumerable.Range(1, 9), b.Order());
        Assert.True(codes.Count > 250, "the code hardly changes between rounds");
    }

    [Fact]
    public void Two_digit_answers_fill_left_then_right_and_Done_waits_for_both_slots()
    {
        using var rig = new AdultItemKit<Q5AddWithSymbols>(AssessmentPreviewScenes.Intro + "_Q5");
        var q5 = rig.item;
        RoundWithDigits(q5, 2);
        int tens = q5.sum[0] - '0', ones = q5.sum[1] - '0';
        var (left, right) = (q5.answerSlotList[0], q5.answerSlotList[1]);
        var done = q5.DoneButton!;

        rig.play.Tap(Key(q5, tens));
        Assert.Equal((tens, -1, false), (left.Value, right.Value, done.interactable));
        rig.play.Tap(Key(q5, ones));
        Assert.Equal((tens, ones, true), (left.Value, right.Value, done.interactable));
        // With both slots full, a further key is ignored. (ones + 3) % 10 always differs from
        // ones, so an overwritten right slot would be noticed.
        rig.play.Tap(Key(q5, (ones + 3) % 10));
        Assert.Equal((tens, ones, true), (left.Value, right.Value, done.interactable));

        // Tapping a filled slot empties it and leaves the other alone. The next key then goes to
        // the empty slot, wherever it is.
        rig.play.Tap(left);
        Assert.Equal((-1, ones, false), (left.Value, right.Value, done.interactable));
        Assert.True(left.questionText!.activeSelf);
        rig.play.Tap(Key(q5, tens));
        Assert.Equal((tens, ones, true), (left.Value, right.Value, done.interactable));

        // Clearing only the right slot used to leave Done on, so a half-entered sum scored 0.
        rig.play.Tap(right);
        Assert.Equal((tens, -1, false), (left.Value, right.Value, done.interactable));
        // Done is off at this point, so a click at its place must record no score.
        rig.host.ClickAt(Engine.Hosts.HeadlessHost.ScreenCentreOf(done.gameObject));
        Assert.Empty(q5.Scores);
        rig.play.Tap(Key(q5, ones));
        Assert.Equal((tens, ones, true), (left.Value, right.Value, done.interactable));

        rig.play.Tap(done);
        Assert.Equal(new[] { 2 }, q5.Scores);
        Assert.Equal(2, q5.currentRound);
    }

    [Fact]
    public void A_one_digit_answer_is_replaced_by_each_further_key()
    {
        using var rig = new AdultItemKit<Q5AddWithSymbols>(AssessmentPreviewScenes.Intro + "_Q5");
        var q5 = rig.item;
        RoundWithDigits(q5, 1);
        int sum = q5.sum[0] - '0';
        // (sum + 1) % 10 is always a wrong digit, with 9 going round to 0. The single slot is then
        // full, so Done is on although the digit is wrong, and the next key replaces it.
        rig.play.Tap(Key(q5, (sum + 1) % 10));
        Assert.True(q5.DoneButton!.interactable);
        rig.play.Tap(Key(q5, sum));
        Assert.Equal(sum, q5.answerSlotList[0].Value);
        Assert.False(q5.answerSlotList[1].gameObject.activeSelf);
        Assert.True(q5.CheckAnswer());
    }

    [Theory]
    [InlineData(true, 10)]
    [InlineData(false, 0)]
    public void Five_sums_score_two_points_each_when_right(bool right, int expected)
    {
        using var rig = new AdultItemKit<Q5AddWithSymbols>(AssessmentPreviewScenes.Intro + "_Q5");
        var answerer = new SymbolAdditionAnswerer();
        // A wrong sum is still recorded, as 0, so both cases end with five entries and only the
        // total differs: 5 * 2 = 10 or 0.
        for (int round = 1; round <= 5; round++) answerer.AnswerRound(rig.play, rig.item, right);
        Assert.Equal(5, rig.item.Scores.Count);
        Assert.Equal(expected, rig.item.GetScore());
    }
}
