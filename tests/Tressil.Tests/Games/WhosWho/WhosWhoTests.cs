/*
 * Checks the rules of the game, from single calculations to whole rounds. The calculations are
 * mostly called as static methods with known results, while the other tests open the scene through
 * Play. Play swaps in a level table, starts the game and runs it to the answer phase a test wants.
 * From there Drop judges a card without a pointer, while one test makes real drags through the
 * host. Seeds fix the random draws, and tests read the game's own fields to learn which card
 * belongs to which person.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Engine.Hosts;
using Engine.UI;
using Tressil.Tests.Training;
using Tressil.WhosWho;
using Game = Tressil.BrainTrainingActivity_Whoswho;
using TrainingState = Tressil.BrainTrainingActivityFSMModule.State;

namespace Tressil.Tests.Games;

public class WhosWhoTests
{
    const string Scene = WhosWhoScene.SceneName;

    /// <summary>A counted level table whose every row gives these people, facts and show time.</summary>
    static string Table(int people, int facts, float show = 2, int increment = 70, int pass = 60)
    {
        // Three lines come before the rows, then ten rows for each of ten levels, as i / 10 + 1
        // gives level 1 for rows 0 to 9. Numbers are written with the invariant culture because a
        // decimal comma in the show time would split the column.
        var lines = new List<string> { "header", "7,10", "header" };
        for (int i = 0; i < 100; i++)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i / 10 + 1},{people},{facts},{show},{increment},0,{pass}"));
        return string.Join("\n", lines) + "\n";
    }

    /// <summary>Opens the game on a level table (the shipped one when null) at a level.</summary>
    sealed class Play : IDisposable
    {
        public readonly GameKit kit;
        public readonly Game game;

        public Play(string? table = null, int level = 1, int seed = 1)
        {
            // The table has to be in place before the kit opens the scene, or the game would start
            // on the shipped one.
            if (table is not null) Tables.Replace(() => Game.levelTable, "LevelSettings", table);
            kit = new GameKit(Scene, new GameKit.Options { Seed = seed, Level = level });
            game = kit.ActivityAs<Game>();
            kit.StartPlay();
        }

        /// <summary>Runs to the next answer phase of that mode, skipping the typing and answering the phases before it.</summary>
        public Play ToPhase(int mode = 0)
        {
            // Mode 0 asks for names and mode 1 for faces. Reaching mode 1 means answering the name
            // phase before it, and those right answers leave their mark on the scores and on the
            // slots' emoticons.
            for (int phases = 0; phases < 3; phases++)
            {
                // The condition also acts: it clicks skip whenever text is being typed, so
                // introductions take little of the 90 seconds.
                Assert.True(kit.RunUntil(() =>
                {
                    if (game.waitingToType && game.skipButton!.activeInHierarchy) kit.Click(WhosWhoScene.SkipButtonName);
                    return !game.b_gameOver && game.answerHolder!.gameObject.activeSelf;
                }, 90), "No answer phase came.");
                if (game.questionMode == mode) return this;
                AnswerAll();
            }
            throw new InvalidOperationException("The phase never came.");
        }

        public AnswerItem[] ActiveCards => game.Cards.Where(c => c.gameObject.activeSelf).ToArray();

        /// <summary>The card that stands for the person on slot s, or the extra card for -1.</summary>
        public AnswerItem CardFor(int slot) => game.Cards.First(c => c.gameObject.activeSelf && game.choiceIndex[c.index] == (slot < 0 ? -1 : game.answerIndex[slot]));

        /// <summary>Drops every card of the people asked on its person.</summary>
        public void AnswerAll()
        {
            for (int s = 0; s < game.numQuestions; s++) Drop(CardFor(s), s);
        }

        /// <summary>
        /// Sets the drag state a pointer would have set and then has the slot judge it. Since no
        /// pointer is involved, a test can drop the same card several times.
        /// </summary>
        public void Drop(AnswerItem card, int slot)
        {
            game.g_dragObj = card;
            game.dragIndex = card.index;
            game.CheckAnswer(slot);
        }

        public void Dispose() => kit.Dispose();
    }

    /// <summary>
    /// A level starts at ten times the level less one, and each round moves two rows on: level 4,
    /// round 2 gives 30 + 2 = 32. Round 0 counts as 1 and gives 20 for level 3; round 14 counts as
    /// 10 and gives 20 + 18 = 38.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 5, 8)]
    [InlineData(4, 2, 32)]
    [InlineData(10, 5, 98)]
    // Rounds are held between 1 and 10.
    [InlineData(3, 0, 20)]
    [InlineData(3, 14, 38)]
    public void A_round_reads_every_other_row_of_its_levels_block(int level, int round, int row) => Assert.Equal(row, Game.LevelRow(level, round));

    /// <summary>
    /// Each piece is one visible character. The braces and the digit after the opening one are not
    /// typed; the digit picks the colour: 0 for a name, 1 for a job, 2 for a country. Every
    /// coloured letter carries its own complete tag, so the text is well formed wherever the typing
    /// stands.
    /// </summary>
    [Theory]
    [InlineData("Hi {0Ann}.", new[] { "H", "i", " ", "<color=#0B3AC8>A</color>", "<color=#0B3AC8>n</color>", "<color=#0B3AC8>n</color>", "." })]
    [InlineData("{1Jo} {2Li}", new[] { "<color=#C8225F>J</color>", "<color=#C8225F>o</color>", " ", "<color=#22883A>L</color>", "<color=#22883A>i</color>" })]
    // A style that is no digit is the name style; an opening brace at the very end is typed as it is.
    [InlineData("{xA}", new[] { "<color=#0B3AC8>A</color>" })]
    [InlineData("ab{", new[] { "a", "b", "<color=#0B3AC8>{</color>" })]
    public void The_typewriter_types_placeholders_in_their_colours_and_the_rest_plainly(string text, string[] pieces) =>
        Assert.Equal(pieces, Game.TypePieces(text).ToArray());

    [Fact]
    public void Sentences_put_the_name_job_and_country_into_their_placeholders_and_labels_into_their_colours()
    {
        using var play = new Play(Table(1, 3));
        Assert.Equal("Hello! My name is {0Ann}.", Game.Introduction("Ann", 1, 1));
        // A facts value of 3 asks for both job and country and 1 for the job alone, in which case
        // the country passed in is left out.
        Assert.Equal("I work as a {1baker}. I live in {2Peru}.", Game.FactSentence(3, "baker", "Peru", 1, 2));
        Assert.Equal("I am a {1baker}.", Game.FactSentence(1, "baker", "Peru", 2, 1));
        Assert.Equal("Ann\n<size=30><color=#C8225F>baker</color></size>\n<size=30><color=#22883A>Peru</color></size>", Game.ProfileLabel("Ann", 3, "baker", "Peru", false));
        // With the last argument true, both facts share one size and colour block, that of the
        // job, instead of having one each.
        Assert.Equal("Ann\n<size=30><color=#C8225F>baker\nPeru</color></size>", Game.ProfileLabel("Ann", 3, "baker", "Peru", true));
    }

    [Fact]
    public void The_typewriter_shows_two_characters_a_frame_and_skip_completes_the_text_within_the_frame()
    {
        using var play = new Play(Table(1, 0));
        var game = play.game;
        var kit = play.kit;
        Assert.True(kit.RunUntil(() => game.waitingToType, 20), "Nobody spoke.");
        var text = game.speechText!;
        int before = text.visibleText.Length;
        kit.host.Step();
        // Compares the visible text, because the raw text also grows by the colour tags around the
        // letters.
        Assert.Equal(2, text.visibleText.Length - before);
        Assert.True(game.skipButton!.activeSelf);
        // Skipping only asks for the rest of the text; the typewriter completes it in the step
        // that follows, so the checks come after that step.
        game.SkipButton();
        kit.host.Step();
        Assert.False(game.waitingToType);
        Assert.False(game.skipButton.activeSelf);
        Assert.EndsWith(game.nameList[0] + ".", text.visibleText);
        Assert.Contains("<color=#0B3AC8>" + game.nameList[0][0] + "</color>", text.text);
    }

    [Fact]
    public void Listening_to_long_introductions_untouched_does_not_pause_the_game_but_cards_left_waiting_do()
    {
        // Eight people with a job and a country each talk for well over the idle limit.
        using var play = new Play(Table(8, 3));
        var game = play.game;
        var menu = game.inActivityMenu!;
        // Also stops when the game leaves play, so an early pause shows up as the wrong state on
        // the next line and not as a timeout.
        Assert.True(play.kit.RunUntil(() => game.AwaitingAnswers || play.kit.State != TrainingState.Play, 150), "The cards never came.");
        Assert.Equal(TrainingState.Play, play.kit.State);
        // Guards the test itself: if the talking were shorter than the idle limit, the absence of
        // a pause would prove nothing.
        Assert.True(game.timePlayed > menu.IdleTimeSetting + 5, "The introductions were shorter than the idle limit.");
        Assert.True(play.kit.RunUntil(() => play.kit.State == TrainingState.Pause, menu.IdleTimeSetting + 2), "Cards left waiting never paused the game.");
        Assert.True(menu.PausedDueToInactivity);
    }

    [Fact]
    public void Eight_people_take_the_three_slots_in_turn_with_a_wait_before_each_reuse_and_three_are_asked_about()
    {
        using var play = new Play(Table(8, 0, show: 1));
        var game = play.game;
        // Maps a person to the slot and the time at which their name first appeared on a plate.
        var firstOnSlot = new Dictionary<int, (int slot, float at)>();
        Assert.True(play.kit.RunUntil(() =>
        {
            if (game.waitingToType) game.SkipButton();
            // Looks at the three plates on every step. With no facts in the table a plate holds
            // just the name, so plain equality finds its person; ContainsKey keeps the first
            // sighting.
            for (int s = 0; s < 3; s++)
                for (int i = 0; i < game.nameList.Count; i++)
                    if (game.profiles[s].text == game.nameList[i] && !firstOnSlot.ContainsKey(i)) firstOnSlot[i] = (s, Time.time);
            return game.answerHolder!.gameObject.activeSelf;
        }, 90), "The name questions never came.");
        // Persons 0 to 7 must stand on slots 0, 1, 2, 0, 1, 2, 0, 1.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => i % 3), Enumerable.Range(0, 8).Select(i => firstOnSlot[i].slot));
        // Person 3 waits a sentence's show time more than person 2 did after person 1.
        float gapBefore = firstOnSlot[2].at - firstOnSlot[1].at, gapReuse = firstOnSlot[3].at - firstOnSlot[2].at;
        // The table's show time is one second, so the gap before a slot is used again should be
        // longer by about that much.
        Assert.InRange(gapReuse - gapBefore, 0.9f, 1.3f);
        Assert.Equal(3, game.numQuestions);
        // Three people are asked about and one extra card is added.
        Assert.Equal(4, play.ActiveCards.Length);
        Assert.Equal(3, game.answerIndex.Distinct().Count());
        Assert.All(game.answerIndex, p => Assert.InRange(p, 0, 7));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(1, 3)]
    [InlineData(1, 4)]
    [InlineData(5, 1)]
    [InlineData(5, 2)]
    public void The_extra_name_card_is_a_new_name_of_the_one_persons_gender_or_a_person_on_no_slot(int people, int seed)
    {
        // Level 2, so that round 1 assigns the slots as every later round does.
        using var play = new Play(Table(people, 0), level: 2, seed: seed).ToPhase();
        var game = play.game;
        // One card for each person and one extra, held to four: one person gives 2 cards and five
        // people give 4.
        Assert.Equal(people + 1 > 4 ? 4 : people + 1, play.ActiveCards.Length);
        var extra = play.CardFor(-1);
        string name = extra.answerText!.text;
        if (people == 1)
        {
            Assert.NotEqual(game.nameList[0], name);
            bool male = game.nameGender[0];
            // Localized names do not tell their gender, so the name is traced back to its key,
            // whose prefix does.
            Assert.StartsWith(male ? "Name_M_" : "Name_F_", KeyOf(name));
        }
        else
        {
            // With five people and three slots two are left over, and the extra name must be one
            // of theirs.
            var onSlots = game.answerIndex.Take(3).ToList();
            int person = game.nameList.IndexOf(name);
            Assert.True(person >= 0 && !onSlots.Contains(person), name + " is on a slot or nobody of the round.");
        }
        // The cards of the people asked stand for them, each once.
        Assert.Equal(Math.Min(people, 3), game.choiceIndex.Take(play.ActiveCards.Length).Count(c => c >= 0));
    }

    /// <summary>
    /// Finds the key of a displayed name by localizing numbers 1 to 39 under both prefixes and
    /// comparing. The men's prefix is tried first.
    /// </summary>
    static string KeyOf(string name)
    {
        foreach (var prefix in new[] { "Name_M_", "Name_F_" })
            for (int n = 1; n < 40; n++)
                if (ShellUI.Localize(Game.NumberedKey(prefix, n)) == name) return Game.NumberedKey(prefix, n);
        return "";
    }

    [Fact]
    public void With_one_person_the_extra_card_comes_first_about_half_of_the_time()
    {
        int first = 0;
        const int Plays = 12;
        // Each seed is a separate play, and fixed seeds make the count the same on every run. The
        // range of 2 to 10 out of 12 only rules out a card that nearly always or nearly never
        // comes first.
        for (int seed = 1; seed <= Plays; seed++)
        {
            using var play = new Play(Table(1, 0), level: 2, seed: seed).ToPhase();
            if (play.game.choiceIndex[0] == -1) first++;
        }
        Assert.InRange(first, 2, Plays - 2);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(3, 3)]
    public void The_extra_face_card_is_a_new_face_of_the_one_persons_gender(int people, int seed)
    {
        using var play = new Play(Table(people, 1), level: 2, seed: seed).ToPhase(1);
        var game = play.game;
        var extra = play.CardFor(-1).answerAvatar!;
        // Only the first characters, as many as there are people, belong to the round; the extra
        // face is compared with those.
        Assert.All(game.characters.Take(people), c => Assert.False(SameFace(c, extra), "The extra face is a person of the round."));
        // Men's front hair is shown on men alone, so its being active tells the gender of the
        // drawn face.
        if (people == 1) Assert.Equal(game.nameGender[0], extra.hair_front_M!.gameObject.activeSelf);
        // Every slot asks its person's job, with the name as the hint.
        for (int s = 0; s < Math.Min(people, 3); s++)
        {
            var slot = game.speechHolder[s].GetComponent<AnswerCharacter>()!;
            Assert.Equal(game.jobList[game.answerIndex[s]], slot.memoryText!.text);
            Assert.Equal(game.nameList[game.answerIndex[s]], slot.hintText!.text);
            // The slot shows the question and hides the avatar, as a visible face would give the
            // answer away.
            Assert.True(slot.question!.activeSelf);
            Assert.False(slot.avatar!.activeSelf);
        }
    }

    /// <summary>
    /// Compares face shape, skin, mouth, eyes and the front hair that is showing. Nose, beard and
    /// back hair are left out, so two faces that differ only there count as the same, which makes
    /// the check for a new face stricter.
    /// </summary>
    static bool SameFace(Character a, Character b) =>
        a.face!.sprite == b.face!.sprite && a.body!.color == b.body!.color && a.mouth!.sprite == b.mouth!.sprite && a.eyes_open == b.eyes_open
        && a.hair_front_M!.gameObject.activeSelf == b.hair_front_M!.gameObject.activeSelf
        && (a.hair_front_M.gameObject.activeSelf ? a.hair_front_M.sprite == b.hair_front_M.sprite && a.hair_front_M.color == b.hair_front_M.color
            : a.hair_front_F!.sprite == b.hair_front_F!.sprite && a.hair_front_F.color == b.hair_front_F.color);

    /// <summary>
    /// Every answer moves the slot's state by one and the state is held between -2 and 2. So "---"
    /// gives -1, -2, -2, and in "--++++" the climb starts at -2 and reaches 2 after four right
    /// answers.
    /// </summary>
    [Theory]
    // answers on one slot, right (+) or wrong (-), and the emoticon state after each; none shown at 0
    [InlineData("+++", new[] { 1, 2, 2 })]
    [InlineData("---", new[] { -1, -2, -2 })]
    [InlineData("+--+", new[] { 1, 0, -1, 0 })]
    [InlineData("--++++", new[] { -1, -2, -1, 0, 1, 2 })]
    public void Emoticons_follow_the_answers_on_a_slot_between_very_sad_and_very_happy(string answers, int[] states)
    {
        using var play = new Play(Table(2, 0), level: 2).ToPhase();
        var game = play.game;
        // Raises the number of answers the phase waits for, so that it does not end while one slot
        // is being answered again and again.
        game.numQuestions = 100;
        var slot = game.speechHolder[0].GetComponent<AnswerCharacter>()!;
        var seen = new List<int>();
        foreach (char a in answers)
        {
            // A wrong answer is made by dropping the card of the person on slot 1 onto slot 0,
            // which is why the table needs two people.
            play.Drop(play.CardFor(a == '+' ? 0 : 1), 0);
            seen.Add(game.charEmo[0]);
            int state = game.charEmo[0];
            Assert.Equal(state != 0, slot.emoticon!.gameObject.activeSelf);
            if (state != 0)
            {
                Assert.Equal(slot.emoticons[AnswerCharacter.EmoSprite(state)], slot.emoticon.sprite);
                Assert.Equal(AnswerCharacter.EmoColour(state), slot.emoticon.color);
            }
        }
        Assert.Equal(states, seen.ToArray());
    }

    [Fact]
    public void A_wrong_face_answer_leaves_the_fact_showing_and_the_next_right_one_shows_the_state_reached()
    {
        using var play = new Play(Table(2, 1), level: 2).ToPhase(1);
        var game = play.game;
        // Keeps the phase open for the four answers below, more than its two questions would
        // allow.
        game.numQuestions = 100;
        var slot = game.speechHolder[0].GetComponent<AnswerCharacter>()!;
        string fact = slot.memoryText!.text;
        // The round's right name answer on the slot left it at 1.
        Assert.Equal(1, game.charEmo[0]);
        // Starting from 1, three wrong answers lead over 0 and -1 to -2.
        for (int i = 0; i < 3; i++) play.Drop(play.CardFor(1), 0);
        Assert.Equal(-2, game.charEmo[0]);
        // In the face questions a wrong answer changes the state without showing it, so the player
        // can still read the fact.
        Assert.False(slot.emoticon!.gameObject.activeSelf);
        Assert.Equal(fact, slot.memoryText.text);
        // One right answer raises -2 to -1. The emoticon that now appears is still a sad one, at
        // index 1 of the sprites, because it shows the state reached and not the last answer.
        play.Drop(play.CardFor(0), 0);
        Assert.Equal(-1, game.charEmo[0]);
        Assert.True(slot.emoticon.gameObject.activeSelf);
        Assert.Equal(slot.emoticons[1], slot.emoticon.sprite);
        Assert.True(slot.avatar!.activeSelf);
    }

    [Fact]
    public void Every_card_dropped_on_one_slot_counts_and_only_the_right_one_scores()
    {
        using var play = new Play(Table(3, 0), level: 2).ToPhase();
        var game = play.game;
        var cards = play.ActiveCards.ToList();
        // Three drops end the phase, as answers are counted and not slots. Three of the four cards
        // are used, so the extra card may be among them.
        foreach (var card in cards.Take(3)) play.Drop(card, 1);
        Assert.True(game.b_gameOver);
        // Either 0 or 1, depending on whether the card of the person on slot 1 is among the three
        // taken.
        int rightOnes = cards.Take(3).Count(c => game.choiceIndex[c.index] == game.answerIndex[1]);
        Assert.Equal(rightOnes, game.c_correct);
        Assert.Equal(3 - rightOnes, game.c_wrong);
        // 70 is the increment that Table writes when a test gives none.
        Assert.Equal(70 * rightOnes, game.gameScore);
        Assert.All(cards.Take(3), c => Assert.True(c.b_answered));
    }

    [Fact]
    public void A_card_released_on_a_slot_is_judged_before_its_drag_ends_and_one_released_elsewhere_goes_home()
    {
        using var play = new Play(Table(2, 0), level: 2).ToPhase();
        var game = play.game;
        var host = play.kit.host;
        var away = play.CardFor(-1);
        var home = HeadlessHost.ScreenCentreOf(away.photo!.gameObject);
        // The instruction is no slot, so letting go there must leave the card unjudged and put it
        // back in its frame.
        host.Drag(home, HeadlessHost.ScreenCentreOf(game.instruction!));
        Assert.False(away.b_answered);
        Assert.Equal(away.photo, away.dragItem!.parent);
        Assert.Equal(Vector3.zero, away.dragItem.localPosition);
        Assert.Equal(-1, game.dragIndex);
        Assert.Equal(0, game.numAnswered);

        var right = play.CardFor(0);
        // The name is read before the drop because judging the card clears its label. The last
        // check shows that there was a name to clear.
        var name = right.answerText!.text;
        host.Drag(HeadlessHost.ScreenCentreOf(right.photo!.gameObject), HeadlessHost.ScreenCentreOf(host.Find(WhosWhoScene.SlotName(0))));
        Assert.True(right.b_answered);
        Assert.False(right.dragItem!.gameObject.activeSelf);
        // One answer given, it was right, and no card is being dragged any more.
        Assert.Equal((1, 1, -1), (game.numAnswered, game.c_correct, game.dragIndex));
        // The end of the drag, coming after the drop, left the used card as it was.
        Assert.Equal("", right.answerText.text);
        Assert.NotEqual("", name);
    }

    /// <summary>
    /// A weight above one half counts as one half, so 0.8 and 0.7 still give 1, while 0.3 and 0.2
    /// add up to 0.5. In the case with half the answers right the terms are about 0.3536 and 0.25.
    /// </summary>
    [Theory]
    // A facts, B people, C asked, D people asked, E right, F people right, the two weights, the value
    [InlineData(4, 2, 2, 2, 2, 2, 0.5f, 0.5f, 1f)]
    [InlineData(4, 2, 2, 2, 2, 2, 0.8f, 0.7f, 1f)]
    [InlineData(4, 2, 2, 2, 2, 2, 0.3f, 0.2f, 0.5f)]
    // Half the answers right: 0.5 x 0.5^(2/4) for the facts, 0.5 x 0.5^(2/2) for the people.
    [InlineData(4, 2, 2, 2, 1, 1, 0.5f, 0.5f, 0.6035534f)]
    [InlineData(12, 4, 6, 3, 0, 0, 0.5f, 0.5f, 0f)]
    public void The_memory_value_weighs_both_terms_and_holds_each_at_a_half(float a, float b, float c, float d, float e, float f, float w1, float w2, float value) =>
        Assert.Equal(value, Game.MemoryValue(a, b, c, d, e, f, w1, w2, out _, out _), 4);

    [Fact]
    public void A_play_with_every_answer_right_scores_100_and_shows_no_faces_row_without_facts()
    {
        using var play = new Play(Table(2, 0), level: 2);
        var game = play.game;
        for (int round = 1; round <= 5; round++)
        {
            play.ToPhase().AnswerAll();
            // Waits for either the next round or the end of play, since the last round has no
            // round after it to wait for.
            Assert.True(play.kit.RunUntil(() => game.fsm.currentState != BrainTrainingActivityFSMModule.State.Play || game.gameRound > round, 30));
        }
        Assert.True(play.kit.RunUntil(() => game.fsm.currentState != BrainTrainingActivityFSMModule.State.Play, 30));
        Assert.Equal(100f, game.behaviourScore, 3);
        Assert.Equal(100, game.behaviourMemoryScore);
        Assert.Equal(100f, game.behaviourGameScore);
        Assert.Equal(5, game.perfectRound);
        // The table has no facts, so no face question was asked and the faces row must be missing
        // here and among the score factors.
        Assert.Equal(new[] { "GameStat_Names", "GameStat_Perfect" }, game.GameStatRows().Select(r => r.key));
        Assert.False(game.CreateGameScoreFactors().ContainsKey("GameStat_Faces"));
        Assert.Equal("100%", game.behaviourStatistic2);
    }

    [Fact]
    public void A_play_without_a_timed_answer_gives_a_speed_of_0()
    {
        using var play = new Play(Table(2, 0));
        // Taken straight after the start, before any card has been judged. Both values must then
        // be a plain 0, which a division of zero by zero would not give.
        var info = play.game.CreateBehaviourInfo();
        Assert.Equal(0f, info["Speed_Of_Processing"]!.GetValue<float>());
        Assert.Equal(0f, info["Information_Recall_Accuracy"]!.GetValue<float>());
    }

    /// <summary>
    /// The cases are none used, one left, none left, and more used than exist. With 38 of 39 used
    /// every draw must be the one number left. Once all are used a repeat is accepted, as the draw
    /// has to return.
    /// </summary>
    [Theory]
    [InlineData(39, 0)]
    [InlineData(39, 38)]
    [InlineData(39, 39)]
    [InlineData(2, 5)]
    public void A_number_draw_ends_even_when_every_number_is_used(int highest, int used)
    {
        var taken = Enumerable.Range(1, used).ToList();
        var random = new System.Random(3);
        for (int i = 0; i < 20; i++)
        {
            // The upper bound is exclusive, hence the 1 added. The draw must not add its number to
            // the list itself, or the check below would find it there.
            int n = Game.DrawUnused(random, highest + 1, taken);
            Assert.InRange(n, 1, highest);
            if (used < highest) Assert.DoesNotContain(n, taken);
        }
    }

    [Fact]
    public void A_row_with_more_people_than_faces_is_held_to_the_faces_and_names_jobs_and_countries_do_not_repeat()
    {
        using var play = new Play(Table(60, 3));
        var game = play.game;
        // The lists are filled when a round is set up, so the test waits for the first name.
        Assert.True(play.kit.RunUntil(() => game.nameList.Count > 0, 20));
        Assert.Equal(Game.SourceCharacters, game.i_character);
        // These lists hold the numbers already drawn; a number appearing twice would mean a
        // repeated name, job or country.
        foreach (var list in new[] { game.previousJobIndex, game.previousCountryIndex, game.previousNameIndex, game.previousFemaleNameIndex })
            Assert.Equal(list.Count, list.Distinct().Count());
        Assert.Equal(game.i_character, game.jobList.Distinct().Count());
        Assert.Equal(game.i_character, game.countryList.Distinct().Count());
    }

    [Fact]
    public void Increment_and_pass_mark_come_from_the_first_rounds_row_only()
    {
        var lines = new List<string> { "header", "7,10", "header" };
        // Only the first row of each level carries an increment and a pass mark; the other rows
        // leave those cells blank.
        for (int i = 0; i < 100; i++) lines.Add(i % 10 == 0 ? "1,1,0,1,50,0,80" : "1,1,0,1,,,");
        using var play = new Play(string.Join("\n", lines) + "\n");
        var game = play.game;
        play.ToPhase().AnswerAll();
        // Round 2 reads row 2, whose cells are blank. Waiting until it has its people makes sure
        // the values from row 0 are checked after that row could have replaced them.
        Assert.True(play.kit.RunUntil(() => game.gameRound == 2 && game.nameList.Count > 0, 60));
        Assert.Equal((50, 80f), (game.increment, game.passingGameScorePercentage));
    }
}
