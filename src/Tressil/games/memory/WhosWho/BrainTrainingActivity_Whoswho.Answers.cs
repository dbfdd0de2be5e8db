/*
 * Sets up and judges the matching phases of a round through two shared arrays: answerIndex holds
 * the person standing on each slot, choiceIndex the person each card belongs to, or -1 for the odd
 * card that fits nobody. RandomizeAnswerHolders fills answerIndex first, because both question
 * builders draw their cards from it. GenerateNameQuestions or GenerateFaceQuestions then fills
 * choiceIndex and dresses the cards. A card dropped on a slot reaches CheckAnswer, which compares
 * the two arrays, updates points and the round's tracking, and sets b_gameOver once the last
 * question is answered.
 */
using System.Globalization;
using Engine;
using Tressil.WhosWho;

namespace Tressil;

/// <summary>Who stands on which slot, the name and face cards with their extra card, and judging a dropped card.</summary>
public partial class BrainTrainingActivity_Whoswho
{
    /// <summary>
    /// Index of the card being dragged, -1 when there is none. AnswerItem.OnDrag sets it; DragEnd,
    /// CheckAnswer and ResetScores put it back to -1.
    /// </summary>
    public int dragIndex = -1;
    /// <summary>
    /// Stays set after a drag ends, so dragIndex is what tells whether a drag is under way.
    /// </summary>
    public AnswerItem? g_dragObj;
    /// <summary>
    /// The phase is over when numAnswered reaches numQuestions; right and wrong answers both count.
    /// </summary>
    public int numQuestions, numAnswered;
    public int roundScore, roundCorrect, roundQuestions;
    public int totalQuestions, c_correct, c_wrong;
    public int numNames, namesRecalled, numFaces, facesRecalled, perfectRound;
    public float roundGameStartTime;
    public bool responseDone;
    /// <summary>
    /// Seconds from roundGameStartTime to an answer, added only while responseDone is false.
    /// </summary>
    public readonly List<float> responseTimePerRound = new();
    /// <summary>Per slot, one entry per card dropped on it in the round: 1 right, -1 wrong.</summary>
    public readonly List<List<int>> tracking_PeopleRight = new();
    /// <summary>
    /// Running counts for the current round; StoreRoundMemoryScore reads them and sets them back to
    /// 0.
    /// </summary>
    public int tracking_QuestionsCorrectPerRound, tracking_PeopleCorrectPerRound;

    /// <summary>People asked about in a phase: the round's people, held to the slots.</summary>
    int Asked => Math.Min(i_character, Slots);

    Character? SlotFace(int slot) => speechHolder[slot].GetComponent<Character>();

    AnswerCharacter? SlotAnswer(int slot) => speechHolder[slot].GetComponent<AnswerCharacter>();

    /// <summary>
    /// In the first round of level 1 the slots keep the faces of the introductions; in every other round the slots
    /// show people drawn without repeats, a random choice of them when there are more people than slots.
    /// </summary>
    public void RandomizeAnswerHolders()
    {
        if (Slots == 0) return;
        if (level == 1 && gameRound == 1)
        {
            // With more people than slots the index wraps and a later person replaces an earlier
            // one: 4 people on 3 slots leave person 3 on slot 0.
            for (int i = 0; i < i_character; i++) answerIndex[i % Slots] = i;
        }
        else
        {
            var shown = new List<int>();
            for (int i = 0; i < Math.Min(i_character, Slots); i++)
            {
                // Leaving out the people already shown keeps answerIndex free of repeats, and the
                // loop bound means somebody is still free at each draw.
                int a = DrawFrom(Enumerable.Range(0, i_character).Where(p => !shown.Contains(p)).ToList());
                shown.Add(a);
                answerIndex[i] = a;
                if (SlotFace(i) is { } face && a < characters.Length) Face_resources.CloneCharacter(characters[a], face, true);
            }
        }
        var cards = Cards;
        // One card a person plus the extra card: 2 people show 3 cards.
        for (int k = 0; k < cards.Length; k++) cards[k].gameObject.SetActive(k < i_character + 1);
    }

    /// <summary>
    /// An empty list gives 0, which is also the index of the first person, so callers pass a list
    /// with someone in it when the result matters.
    /// </summary>
    int DrawFrom(List<int> free) => free.Count == 0 ? 0 : free[random.Next(free.Count)];

    /// <summary>The people on the slots in a random order, one a card, for the first m cards.</summary>
    List<int> DrawCardPeople()
    {
        var onSlots = Enumerable.Range(0, Asked).Select(a => answerIndex[a]).ToList();
        var drawn = new List<int>();
        for (int k = 0; k < Asked; k++)
        {
            // Example: slots holding people 2, 0, 1 may give cards for 1, 2, 0.
            int p = DrawFrom(onSlots.Where(x => !drawn.Contains(x)).Distinct().ToList());
            drawn.Add(p);
        }
        return drawn;
    }

    /// <summary>The card the extra card swaps with: the first when the round has one person, else one of the first m.</summary>
    int SwapCard() => i_character == 1 ? 0 : random.Next(Asked);

    /// <summary>
    /// Deals one name card for each person on a slot and one card with a name that fits no slot.
    /// The slots show faces, and answerIndex must already be filled.
    /// </summary>
    public void GenerateNameQuestions()
    {
        for (int j = 0; j < Slots; j++) SlotAnswer(j)?.SetMode(0);
        var cards = Cards;
        var people = DrawCardPeople();
        int m = Asked;
        for (int k = 0; k < cards.Length; k++)
        {
            var card = cards[k];
            // Set before Reset, which passes answerType on to SetType.
            card.answerType = 0;
            card.Reset();
            // A card judged in an earlier phase had its picture switched off by Drop; Reset does
            // not switch it on again.
            card.ShowPicture();
            if (k < m)
            {
                int p = people[k];
                choiceIndex[k] = p;
                if (card.answerAvatar is { } avatar && p < characters.Length) Face_resources.CloneCharacter(characters[p], avatar);
                SetCardName(card, nameList[p]);
                card.SetType(0);
            }
            else if (k == m)
            {
                string extra;
                if (i_character > Slots)
                {
                    // Spare people exist, so the extra name is that of someone introduced but not
                    // on a slot. The first m entries of choiceIndex are already filled, as the
                    // loop reaches k == m after them. With 4 people on 3 slots it is the one left
                    // out.
                    var free = Enumerable.Range(0, i_character).Where(p => !choiceIndex.Take(m).Contains(p)).ToList();
                    extra = nameList[DrawFrom(free)];
                }
                else
                {
                    // With one person the extra name follows that person's gender; otherwise it is
                    // an even draw.
                    bool male = i_character == 1 ? nameGender[0] : random.NextDouble() > 0.5;
                    int n = DrawUnused(random, male ? NUM_NAMES_M : NUM_NAMES_F, male ? previousNameIndex : previousFemaleNameIndex);
                    extra = Text(NumberedKey(male ? "Name_M_" : "Name_F_", n));
                    charSex = male ? Gender.Male : Gender.Female;
                }
                charName = extra;
                // CheckAnswer accepts only indices from 0 up, so -1 is wrong on any slot.
                choiceIndex[k] = -1;
                SetCardName(card, extra);
                card.SetType(0);
                // Half the time the extra name trades places with an earlier card, so the last
                // card is not a giveaway. With choiceIndex 2, 0, 1, -1 and j = 1 the result is 2,
                // -1, 1, 0. Card j's name and person are copied before being overwritten.
                if (random.NextDouble() < 0.5 && m > 0)
                {
                    int j = SwapCard();
                    SetCardName(card, CardName(cards[j]));
                    choiceIndex[k] = choiceIndex[j];
                    choiceIndex[j] = -1;
                    SetCardName(cards[j], extra);
                }
            }
        }
        // Clears the memory text and emoticon an earlier phase left on the slots.
        for (int j = 0; j < Slots; j++) SlotAnswer(j)?.HideEmo();
    }

    static string CardName(AnswerItem card) => card.answerText?.text ?? "";

    static void SetCardName(AnswerItem card, string name)
    {
        if (card.answerText is not null) card.answerText.text = name;
    }

    /// <summary>The fact a slot asks about in the face questions.</summary>
    public string FactOf(int person, int facts) => facts switch
    {
        1 => jobList[person],
        2 => countryList[person],
        _ => jobList[person] + "\n" + countryList[person],
    };

    /// <summary>
    /// The reverse of the name phase: slots show facts, with the name as a hint, and the cards
    /// carry faces. One card bears a newly generated face. It too relies on answerIndex being
    /// filled.
    /// </summary>
    public void GenerateFaceQuestions()
    {
        for (int i = 0; i < Slots; i++)
        {
            if (SlotAnswer(i) is not { } slot) continue;
            int p = answerIndex[i];
            if (p < i_character)
            {
                slot.SetMemoryText(FactOf(p, i_extraItem));
                slot.SetHintText(nameList[p]);
            }
            slot.SetMode(1);
        }
        var cards = Cards;
        var people = DrawCardPeople();
        int m = Asked;
        for (int k = 0; k < cards.Length; k++)
        {
            var card = cards[k];
            card.answerType = 1;
            card.Reset();
            card.ShowPicture();
            card.SetType(1);
            if (k < m)
            {
                int p = people[k];
                choiceIndex[k] = p;
                if (card.answerAvatar is { } avatar && p < characters.Length) Face_resources.CloneCharacter(characters[p], avatar);
            }
            else if (k == m)
            {
                choiceIndex[k] = -1;
                // The card that will receive the generated face: the last one, unless the swap
                // below picks another.
                var stranger = card;
                if (random.NextDouble() < 0.5 && m > 0)
                {
                    int j = SwapCard();
                    int p = choiceIndex[j];
                    // Copies the person's face onto the last card before card j gets its new face
                    // below.
                    if (card.answerAvatar is { } avatar && p >= 0 && p < characters.Length) Face_resources.CloneCharacter(characters[p], avatar);
                    choiceIndex[k] = p;
                    choiceIndex[j] = -1;
                    stranger = cards[j];
                }
                // The extra face is always a new one, never a person of the round.
                bool male = i_character == 1 ? nameGender[0] : random.NextDouble() > 0.5;
                if (stranger.answerAvatar is { } face)
                {
                    if (male) resources.MaleCharacterGeneration(face);
                    else resources.FemaleCharacterGeneration(face);
                }
            }
        }
    }

    /// <summary>Judges the dragged card on slot <paramref name="s"/>: the drop event comes before the card's end of drag.</summary>
    public void CheckAnswer(int s)
    {
        // Without a card in hand, or with a slot out of range, nothing is judged.
        if (dragIndex < 0 || g_dragObj is null || s < 0 || s >= Slots) return;
        var cards = Cards;
        // Drop marks the card answered, which makes the end-of-drag event that follows return
        // early instead of giving the card its name back.
        if (dragIndex < cards.Length && !cards[dragIndex].b_answered) cards[dragIndex].Drop();
        // The extra card holds -1 and so never matches, whatever the slot.
        bool right = dragIndex < choiceIndex.Length && choiceIndex[dragIndex] >= 0 && choiceIndex[dragIndex] == answerIndex[s];
        // Points, tracking and numAnswered change only when the slot's alpha is at least 1.
        bool inUse = SlotAlpha(speechHolder[s]) >= 1;
        var slot = SlotAnswer(s);
        if (right)
        {
            if (inUse)
            {
                Play("Correct");
                SetSpeechAlpha(1);
                Feedback(s, "AnswerCorrect_");
                // The mood moves one step per answer and stays within -2 to 2. A right answer at
                // -1 gives 0, for which SetEmo shows no emoticon.
                charEmo[s] = Math.Min(2, charEmo[s] + 1);
                slot?.SetEmo(charEmo[s]);
                // Turns a fact slot back to its face, revealing who was meant.
                slot?.SetMode(0);
                if (s < tracking_PeopleRight.Count) tracking_PeopleRight[s].Add(1);
                tracking_QuestionsCorrectPerRound++;
                if (questionMode == 0) namesRecalled++;
                else facesRecalled++;
                roundCorrect++;
                gameRecorder?.WritePOI("CorrectWhwh", 0, false);
                c_correct++;
                roundScore += increment;
                AddGameScore(increment);
                numAnswered++;
                TimeFirstAnswer();
            }
        }
        else
        {
            SetSpeechAlpha(1);
            if (inUse)
            {
                Play("Wrong");
                if (s < tracking_PeopleRight.Count) tracking_PeopleRight[s].Add(-1);
                Feedback(s, "AnswerWrongCharacter_");
                charEmo[s] = Math.Max(-2, charEmo[s] - 1);
                // SetEmo empties the memory text, which in the face questions holds the fact still
                // being asked, so there the mood changes without being shown.
                if (questionMode == 0) slot?.SetEmo(charEmo[s]);
                gameRecorder?.WritePOI("Wrong", 0, false);
                c_wrong++;
                numAnswered++;
                TimeFirstAnswer();
            }
        }
        // From here AnswerItem and AnswerCharacter ignore further drags and drops.
        if (numAnswered == numQuestions) b_gameOver = true;
        // The card's own DragEnd returns early once it is answered, so the index is cleared here.
        dragIndex = -1;
    }

    /// <summary>
    /// Records the time of the first counted answer, right or wrong; later ones are skipped until
    /// responseDone is cleared.
    /// </summary>
    void TimeFirstAnswer()
    {
        if (responseDone) return;
        responseTimePerRound.Add(Time.time - roundGameStartTime);
        responseDone = true;
    }

    void Feedback(int s, string prefix)
    {
        PlaceSpeech(s);
        // Stops the previous hide timer and typing, so that an older answer's routines cannot hide
        // or overwrite the new line.
        StopRoutine(ref hideRoutine);
        StopRoutine(ref typeRoutine);
        hideRoutine = StartCoroutine(DelayHideSpeech(SHOW_DURATION));
        // The upper bound of Next is exclusive, so the suffix is 1, 2 or 3, as in
        // "AnswerCorrect_2".
        StartTyping(Text(prefix + random.Next(1, 4).ToString(CultureInfo.InvariantCulture)));
    }

    /// <summary>
    /// Labels each slot with its person's name and facts, and returns the slots to plain faces
    /// before the profiles appear.
    /// </summary>
    public void ShowProfiles()
    {
        for (int i = 0; i < Slots; i++)
        {
            int p = answerIndex[i];
            if (i < profiles.Length && p < nameList.Count)
                profiles[i].text = ProfileLabel(nameList[p], i_extraItem, jobList[p], countryList[p], true);
            SlotAnswer(i)?.HideEmo();
            SlotAnswer(i)?.SetMode(0);
        }
        profileHolder?.gameObject.SetActive(true);
    }
}
