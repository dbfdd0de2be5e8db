/*
 * Drives the adult assessment through its buttons and keys and checks what the items show, accept
 * and score. Most tests open the scene with AssessmentKit, pass the intro and the words with
 * AtFirstItem, and reach a later item with PlayUntil, which answers the earlier ones right. Taps
 * go through a fresh AssessmentPlay on the kit's host and controller. The category test needs no
 * scene, as it reads the word files directly. Expected answers are taken from the live items, so
 * the tests don't depend on which digits or words were drawn.
 */
using System.Text.RegularExpressions;
using Engine;
using static Tressil.TrainingAndAssessment;

namespace Tressil.Tests.Assessments;

/// <summary>The word recall, mirrored digits and digit span items as a user meets them in the assessment scene.</summary>
public class AdultItemTests
{
    /// <summary>
    /// Takes the first item of the type in the controller's list, and throws if there is none.
    /// </summary>
    static T ItemOf<T>(AssessmentKit a) where T : TestItem => a.Adult.AssessmentItems.OfType<T>().First();

    /// <summary>The run with the intro and the ten words behind it: the first item is on screen.</summary>
    static AssessmentKit AtFirstItem(out AdultAssessmentPlayer player)
    {
        // The kit passes to the caller, who must dispose it; the player comes back already past
        // the words.
        var a = new AssessmentKit();
        player = new AdultAssessmentPlayer(a.host, a.Adult);
        player.Memorise();
        return a;
    }

    /// <summary>Answers every round of the items before the first of the type, right, as the scripted player does.</summary>
    static void PlayUntil(AssessmentKit a, TEST_TYPE type)
    {
        var play = new AssessmentPlay(a.host, a.Adult);
        // Stops at the wanted item without answering it, or when no item is left. A type that
        // never comes up therefore ends the loop silently, and the caller's cast fails instead.
        while (a.Adult.currentItem is { } item && item.GetTestType() != type)
        {
            // Read before answering, because the answer itself moves the round on.
            int round = item.currentRound;
            AdultAssessmentPlayer.AnswererFor(item.GetTestType()).AnswerRound(play, item, true);
            // A middle round shows as a new round number, but the last round of an item shows only
            // as a change of item, so both are watched.
            Assert.True(a.host.RunUntil(() => a.Adult.currentItem != item || item.currentRound != round, 5), item.GetTestType() + " did not move on.");
            a.host.Step(2);
        }
    }

    static void Tap(AssessmentKit a, Component c) => new AssessmentPlay(a.host, a.Adult).Tap(c);

    static void Tap(AssessmentKit a, GameObject go) => new AssessmentPlay(a.host, a.Adult).Tap(go);

    [Fact]
    public void The_pool_draws_ten_distinct_words_of_a_drawable_category_and_counts_through_them()
    {
        using var a = new AssessmentKit();
        var pool = a.Adult.WordPool!;
        var seen = new HashSet<Q1Q6WordPool.Category>();
        // Two hundred seeds give each of the ten drawable categories ample chance to turn up,
        // which the count after the loop relies on.
        for (int seed = 0; seed < 200; seed++)
        {
            AssessmentRandom.Seed(seed);
            pool.InitializeWordBank(a.Adult);
            seen.Add(pool.category);
            Assert.Equal(10, pool.AnswerList.Distinct().Count());
            // The ten words to memorise lie within a bank of twenty distinct ones, which leaves
            // ten others as wrong choices.
            Assert.Subset(pool.wordBank.ToHashSet(), pool.AnswerList.ToHashSet());
            Assert.Equal(20, pool.wordBank.Distinct().Count());
        }
        Assert.DoesNotContain(Q1Q6WordPool.Category.Fruit, seen);
        Assert.Equal(10, seen.Count);
        // The source is static and still seeded by the loop, so an unseeded one replaces it before
        // the run goes on and for later tests.
        AssessmentRandom.source = new Random();

        a.host.Click(AssessmentScene.StartButtonName);
        var counts = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            // The counter is read before the click, so the first entry is 1/10. The tenth click
            // closes the pool, which is why no item may be current until then.
            counts.Add(pool.Counter!.text);
            Assert.Null(a.Adult.currentItem);
            a.host.Click("WordPoolNext");
        }
        Assert.Equal(Enumerable.Range(1, 10).Select(n => n + "/10"), counts);
        Assert.IsType<Q1ImmediateRecall>(a.Adult.currentItem);
        Assert.Equal(0, pool.cg!.alpha);
    }

    [Theory]
    [InlineData("EN")]
    [InlineData("CN")]
    public void Every_drawable_category_has_twenty_words_and_all_two_hundred_differ(string language)
    {
        // The first line of the file is a header and is skipped.
        var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "data", "text", "AssessmentWords", language + ".csv")).Skip(1).ToList();
        var words = new Dictionary<string, string>();
        // Cuts at the first comma only, so a word that contains a comma stays whole. A repeated
        // key keeps its last word.
        foreach (var line in lines) words[line[..line.IndexOf(',')]] = line[(line.IndexOf(',') + 1)..];
        // Builds a key for each category and each number from 1 to 20; the 200 expected below
        // means ten categories times twenty words.
        var keys = Enumerable.Range(0, Q1Q6WordPool.DrawnCategories)
            .SelectMany(c => Enumerable.Range(1, 20).Select(n => Q1Q6WordPool.WordKey((Q1Q6WordPool.Category)c, n))).ToList();
        // The number must be 1 to 20 without a leading zero: 7 and 20 match, 07 and 21 do not.
        Assert.All(keys, k => Assert.Matches(new Regex("^T_Q1_[A-Za-z]+_([1-9]|1[0-9]|20)$"), k));
        Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(words.GetValueOrDefault(k)), k));
        // Compared across all categories, trimmed and without regard to case, so one word in two
        // categories fails even if its capitals differ.
        Assert.Equal(200, keys.Select(k => words[k].Trim()).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Recall_takes_exactly_ten_picks_and_scores_the_memorised_ones()
    {
        using var a = AtFirstItem(out _);
        var q1 = (Q1ImmediateRecall)a.Adult.currentItem!;
        var shown = q1.wordBankManager!.AnswerList;
        // Splits the twenty buttons by whether their word was memorised; the test needs at least
        // seven right ones and four wrong ones below.
        var right = q1.AnswerButtons.Where(b => shown.Contains(b.GetValue())).ToList();
        var wrong = q1.AnswerButtons.Where(b => !shown.Contains(b.GetValue())).ToList();
        Assert.Equal((10, 10), (right.Count, wrong.Count));
        Assert.Equal(20, q1.AnswerButtons.Select(b => b.GetValue()).Distinct().Count());

        // A word picked twice leaves no trace; Done waits at zero and at nine picks.
        Tap(a, right[0]);
        Tap(a, right[0]);
        Assert.Empty(q1.currentAnswers);
        Assert.False(q1.doneBtn!.interactable);
        // Seven right and two wrong make nine picks, one short of what Done needs.
        var picks = right.Take(7).Concat(wrong.Take(2)).ToList();
        foreach (var b in picks) Tap(a, b);
        Assert.False(q1.doneBtn.interactable);
        Tap(a, wrong[2]);
        Assert.True(q1.doneBtn.interactable);
        // An eleventh word changes nothing but its sound; un-picking one frees a place.
        int sounds = a.host.AudioLog.Count(s => s.clip == "pick");
        Tap(a, wrong[3]);
        // The count is taken before the refused tap, so that exactly one more sound can be told
        // apart from those of the earlier picks.
        Assert.False(wrong[3].pressed);
        Assert.Equal(sounds + 1, a.host.AudioLog.Count(s => s.clip == "pick"));
        Assert.Equal(10, q1.currentAnswers.Count);
        Tap(a, wrong[2]);
        Assert.False(q1.doneBtn.interactable);
        // Takes the place just freed, so the ten picks are seven right and three wrong, which
        // gives the score of 7 below.
        Tap(a, wrong[3]);

        Tap(a, q1.doneBtn);
        Assert.Equal(7, q1.GetScore());
        Assert.Same(a.Adult.AssessmentItems[1], a.Adult.currentItem);
    }

    [Fact]
    public void Each_mirrored_digits_round_mirrors_five_digits_from_one_to_seven_and_takes_exactly_five_picks()
    {
        using var a = AtFirstItem(out var player);
        PlayUntil(a, TEST_TYPE.ImageFlip);
        var q3 = (Q3VisualImageFlip)a.Adult.currentItem!;
        for (int round = 1; round <= 2; round++)
        {
            // Read anew in each round, because the choices then carry other digits and mirror
            // states.
            var mirrored = q3.Choices.Where(c => c.GetValue()).ToList();
            Assert.Equal(5, mirrored.Count);
            Assert.All(q3.Choices, c => Assert.Contains(c.txt!.text, new[] { "1", "2", "3", "4", "5", "6", "7" }));
            // Mirroring is a negative horizontal scale: -0.7 for a mirrored digit and 0.7 for a
            // plain one, compared to three decimals. The vertical scale stays positive, so no
            // digit is upside down.
            Assert.All(q3.Choices, c => Assert.Equal(c.GetValue() ? -0.7f : 0.7f, c.txt!.transform.localScale.x, 3));
            Assert.All(q3.Choices, c => Assert.Equal(0.7f, c.txt!.transform.localScale.y, 3));
            if (round == 1)
            {
                // A sixth pick changes nothing; un-picking one re-enables picking and disables Done.
                var plain = q3.Choices.Where(c => !c.GetValue()).ToList();
                foreach (var c in mirrored) Tap(a, c);
                Assert.True(q3.doneBtn!.interactable);
                Tap(a, plain[0]);
                Assert.False(plain[0].pressed);
                Tap(a, mirrored[4]);
                Assert.False(q3.doneBtn.interactable);
                // Picks the fifth one again, so that Done is enabled for the tap that ends the
                // round.
                Tap(a, mirrored[4]);
            }
            else
            {
                foreach (var c in mirrored) Tap(a, c);
            }
            Tap(a, q3.doneBtn!);
            // A round adds five entries, one for each pick: 5 after the first and 10 after the
            // second.
            Assert.Equal(5 * round, q3.Scores.Count);
        }
        Assert.Equal(10, q3.GetScore());
        Assert.IsType<Q4RememberNumbers>(a.Adult.currentItem);
    }

    [Fact]
    public void Digit_spans_run_four_eight_four_eight_with_the_last_two_typed_backwards()
    {
        using var a = AtFirstItem(out _);
        PlayUntil(a, TEST_TYPE.RememberNumbers);
        var q4 = (Q4RememberNumbers)a.Adult.currentItem!;
        var counts = new List<int>();
        for (int round = 1; round <= 4; round++)
        {
            var shown = q4.numberDisplayText!.text;
            counts.Add(shown.Length);
            // CurrentAnswer holds the digits in the order they must be typed. In rounds 3 and 4
            // that is the reverse of the display, so a shown 4719 is answered 9174.
            var expected = q4.CurrentAnswer.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(round > 2 ? string.Concat(Enumerable.Reverse(expected)) : string.Concat(expected), shown);
            // The number panel stays hidden until the memorised button is tapped, which also
            // blanks the digits.
            Assert.Equal(0, q4.NumberPanel!.alpha);
            Tap(a, q4.memorisedButton!);
            Assert.Equal(ShellUI.Localize(round > 2 ? "Ins_DigitSpan_Reversed" : "Ins_DigitSpan_Normal"), q4.InstructionLabel!.text);
            Assert.Equal("", q4.numberDisplayText.text);
            Assert.False(q4.DoneButton!.interactable);
            if (round == 1)
            {
                // Three right, then a fifth tap beyond the four expected does nothing; delete frees a place.
                foreach (int d in q4.CurrentAnswer.Take(3)) Tap(a, q4.NumberButtons[d]);
                // Adding one modulo ten always gives a different digit, so the fourth is surely
                // wrong: 3 becomes 4 and 9 becomes 0.
                Tap(a, q4.NumberButtons[(q4.CurrentAnswer[3] + 1) % 10]);
                Tap(a, q4.NumberButtons[0]);
                Assert.Equal(4, q4.PlayerGuess.Count);
                a.host.Click("Q4_Delete");
                Assert.Equal(3, q4.PlayerGuess.Count);
                // Done is taken with three of the four digits entered. Only those three are
                // scored, so the missing one adds no entry.
                Tap(a, q4.DoneButton);
                Assert.Equal(new[] { 1, 1, 1 }, q4.Scores);
            }
            else
            {
                foreach (int d in q4.CurrentAnswer.ToList()) Tap(a, q4.NumberButtons[d]);
                Tap(a, q4.DoneButton);
            }
            // After round 4 the item itself is replaced, so waiting for a higher round alone would
            // run out of time.
            Assert.True(a.host.RunUntil(() => q4.currentRound > round || a.Adult.currentItem != q4, 3));
        }
        Assert.Equal(new[] { 4, 8, 4, 8 }, counts);
        // One point for each right digit: three in the shortened first round, then full spans of
        // 8, 4 and 8, or 23 in all.
        Assert.Equal(3 + 8 + 4 + 8, q4.GetScore());
    }

    /// <summary>
    /// Joins digits into the text to type, so 4, 7, 1 becomes 471.
    /// </summary>
    static string Text(IEnumerable<int> digits) => string.Concat(digits.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Digit_span_and_the_symbol_sums_take_digits_delete_and_enter_from_the_keyboard()
    {
        using var a = AtFirstItem(out _);
        PlayUntil(a, TEST_TYPE.RememberNumbers);
        var q4 = (Q4RememberNumbers)a.Adult.currentItem!;
        // While the digits are up to be memorised, typing enters nothing.
        a.host.Type("12");
        Assert.Empty(q4.PlayerGuess);
        Tap(a, q4.memorisedButton!);
        var answer = q4.CurrentAnswer.ToList();
        // Types three right digits and a wrong fourth: for the answer 4719 the keys are 4710, and
        // Backspace then leaves 471.
        a.host.Type(Text(answer.Take(3)) + (answer[3] + 1) % 10);
        a.host.PressKey(KeyCode.Backspace);
        Assert.Equal(answer.Take(3), q4.PlayerGuess);
        a.host.Type(Text(answer.Skip(3)));
        // While answering, the display shows the digits typed so far.
        Assert.Equal(Text(answer), q4.numberDisplayText!.text);
        a.host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { 1, 1, 1, 1 }, q4.Scores);
        Assert.True(a.host.RunUntil(() => q4.currentRound == 2, 3));
        a.host.Step(2);

        PlayUntil(a, TEST_TYPE.AdditionWithSymbols);
        var q5 = (Q5AddWithSymbols)a.Adult.currentItem!;
        // A wrong first digit, taken back, then the sum.
        a.host.Type(((q5.sum[0] - '0' + 1) % 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
        a.host.PressKey(KeyCode.Backspace);
        // An empty slot holds -1. Only as many slots as the sum has digits are checked.
        Assert.All(q5.answerSlotList.Take(q5.sum.Length), slot => Assert.Equal(-1, slot.Value));
        a.host.Type(q5.sum);
        Assert.True(q5.DoneButton!.interactable);
        a.host.PressKey(KeyCode.Return);
        Assert.Equal(new[] { 2 }, q5.Scores);
    }

    [Fact]
    public void The_question_counter_runs_from_one_to_the_total_of_the_rounds()
    {
        using var a = new AssessmentKit();
        var controller = a.Adult;
        int total = controller.AssessmentItems.Sum(i => i.numberOfRounds);
        Assert.Equal(total, controller.totalNoOfQuestions);
        if (controller.AssessmentItems.Count == 7) Assert.Equal(28, total);
        var player = new AdultAssessmentPlayer(a.host, controller);
        player.Memorise();
        var seen = new List<int> { controller.currentQuestionNo };
        Assert.Equal("Question 1 of " + total, controller.RoundUI!.text);
        // The old rule is kept in its own variable because the new one calls it; calling
        // player.right from inside would recurse without end.
        var answered = player.right;
        player.right = (item, round) =>
        {
            // Noted as each round is about to be answered, while the counter still stands at that
            // round.
            seen.Add(controller.currentQuestionNo);
            return answered(item, round);
        };
        player.PlayItems();
        // The extra 1 in front is the reading taken before play began, so with 28 rounds the list
        // is 1, 1, 2 and on to 28.
        Assert.Equal(Enumerable.Range(1, total).Prepend(1), seen);
        Assert.Equal("Question " + total + " of " + total, controller.RoundUI.text);
    }
}
