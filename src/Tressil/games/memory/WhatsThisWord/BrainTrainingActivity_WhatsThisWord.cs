/*
 * Runs the word game from level setup to the last round. OnStartState loads the tables and the
 * word list and raises hasAnswered, which ActivityUpdate takes as the request for a round: once
 * the banner is gone it calls LevelInit, which reads the level row, picks a word, labels the
 * buttons and starts the tiles. A press in ClickAnswer or the end of Timer closes the round, and
 * both lead to ShowCorrectWords. That routine shows the solution, stores the score, advances
 * gameRound and either raises hasAnswered again or ends the session.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.WhatsThisWord;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>
/// The word-recognition game: ten rounds a level of a word (or, at the top levels, a made-up string) drawn as letter
/// tiles on a board, some broken or turned, and a row of answer buttons to pick it from before the timer runs out.
/// </summary>
public partial class BrainTrainingActivity_WhatsThisWord : BrainTrainingActivity
{
    /// <summary>The answer buttons the scene carries; a level row asking for more shows this many.</summary>
    public const int MaxAnswerButtons = 5;

    /// <summary>
    /// Upper bound for the length and altered-letter columns. WordsInRange also derives its search
    /// limit from it, 4 * 12 = 48 widening steps.
    /// </summary>
    public const int LongestWord = 12;

    const float BannerHold = 1.5f;

    /// <summary>
    /// The first argument is the cell that ReadRound looks up. The row check of the level table
    /// names cells by plain number instead, with cell 0 as the level, so moving a column means
    /// changing its number there too. No column here uses cell 19.
    /// </summary>
    static readonly TableColumn Choices = new(1, "NumAnswerChoices", 3, 1, MaxAnswerButtons, Whole: true);
    static readonly TableColumn MinLength = new(2, "MinWordLength", 3, 2, LongestWord, Whole: true);
    static readonly TableColumn MaxLength = new(3, "MaxWordLength", 4, 2, LongestWord, Whole: true);
    static readonly TableColumn Increment = new(4, "Increment", 70, 1, 1000, Whole: true);
    static readonly TableColumn Decrement = new(5, "Decrement", 30, 0, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(6, "PassingPercentage", 60, 1, 100, Whole: true);
    static readonly TableColumn TimeLimit = new(7, "TimeLimit", 15, 0, 60);
    static readonly TableColumn BonusTime = new(8, "BonusTimeLimit", 3, 0, 60);
    static readonly TableColumn Bonus = new(9, "BonusIncrement", 30, 0, 1000, Whole: true);
    static readonly TableColumn Distorted = new(10, "DistortedLetters", 0, 0, LongestWord, Whole: true);
    static readonly TableColumn DistortAssist = new(11, "DistortionAssistance", 0, 0, 1, Whole: true);
    static readonly TableColumn DistortColour = new(12, "DistortionColorAssistance", 0, 0, 1, Whole: true);
    static readonly TableColumn Broken = new(13, "BrokenLetters", 0, 0, LongestWord, Whole: true);
    static readonly TableColumn BrokenAssist = new(14, "BrokenAssistance", 0, 0, 1, Whole: true);
    static readonly TableColumn BrokenColour = new(15, "BrokenColorAssistance", 0, 0, 1, Whole: true);
    static readonly TableColumn Both = new(16, "DistortedBrokenLetters", 0, 0, LongestWord, Whole: true);
    static readonly TableColumn BothColour = new(17, "DistortedBrokenColorAssistance", 0, 0, 1, Whole: true);
    static readonly TableColumn BothAssist = new(18, "DistortedBrokenAssistance", 0, 0, 1, Whole: true);
    static readonly TableColumn Gibberish = new(20, "IsGibberish", 0, 0, 1, Whole: true);

    /// <summary>
    /// The time-out penalty has its own cell, behind the columns the round reads. A table too narrow to hold it
    /// takes the decrement, so a time-out costs what a wrong answer costs.
    /// </summary>
    public static readonly TableColumn Penalty = new(21, "TimeOutPenalty", 30, 0, 1000, Whole: true);

    public static readonly TableColumn[] LevelColumns =
        { Choices, MinLength, MaxLength, Increment, Decrement, PassPercent, TimeLimit, BonusTime, Bonus, Distorted, DistortAssist, DistortColour, Broken, BrokenAssist, BrokenColour, Both, BothColour, BothAssist, Gibberish, Penalty };

    /// <summary>
    /// Sits in cell 1 of a weightage row, the cell StoreRoundBehaviourScore reads by index.
    /// </summary>
    static readonly TableColumn SpatialWeight = new(1, "SpatialWeight", 1, 0, 10);

    /// <summary>
    /// Ten rows a level; a row's length range is ordered, its altered letters fit its shortest word, and made-up
    /// strings keep to the top levels. The word lists are plain lines of one capital word each.
    /// </summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_WhatsThisWord",
        new TableSpec("LevelSettings.csv", TableLayout.CountedLevels, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * 10,
            RowCheck: row => row[2] > row[3] ? "shortest word longer than the longest"
                : row[10] + row[13] + row[16] > row[2] ? "more altered letters than the shortest word has"
                : row[7] > 0 && row[8] > row[7] ? "bonus time beyond the time limit"
                : row[20] != 0 && row[0] < 8 ? "made-up strings below level 8" : null),
        new TableSpec("WeightageSettings.csv", TableLayout.CountedWeightage, new[] { SpatialWeight }, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT),
        new TableSpec("WordList.txt", TableLayout.Plain, Array.Empty<TableColumn>(), HeaderLines: 0, MinRows: 300),
        new TableSpec("SpanishWordList.txt", TableLayout.Plain, Array.Empty<TableColumn>(), HeaderLines: 0, MinRows: 300));

    /// <summary>
    /// The four sources are delegates, so nothing is loaded until one is called, and assigning
    /// another function changes where the text comes from.
    /// </summary>
    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_WhatsThisWord/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/BrainTrainingActivity_WhatsThisWord/WeightageSettings.csv");
    public static Func<TextAsset> englishWords = () => TextAsset.FromData("activities/BrainTrainingActivity_WhatsThisWord/WordList.txt");
    public static Func<TextAsset> spanishWords = () => TextAsset.FromData("activities/BrainTrainingActivity_WhatsThisWord/SpanishWordList.txt");

    // ---- scene ----
    public TextAsset? wordList, spanishWordlist;
    /// <summary>
    /// The labels, not the buttons: a button is its label's parent object, found through Button.
    /// The array's length caps the choices a round can show, and null entries are skipped.
    /// </summary>
    public Text?[] answerText = Array.Empty<Text?>();
    /// <summary>
    /// Index 0 is the face set at the start of a round, index 1 the face of the pressed button.
    /// </summary>
    public Sprite?[] buttnStateSprite = new Sprite?[2];
    /// <summary>The distance between answer buttons; the shown ones are centred on the row.</summary>
    public float answerSpacing = 370;
    public Image? timerImage;
    public RectTransform? incrementTextPos;
    public BannerMessage? roundBanner;
    public WhatsThisWordStudentController? teacherController;
    public Text? dayText, dateText;
    public CanvasGroup? answerCanvasGroup, wordGenerationGroup, questionLettersCanvas, hintLettersCanvas, assistanceCanvas;

    // ---- level values ----
    public int MAX_ROUND = 10;
    /// <summary>
    /// ReadRound refreshes the choices and word lengths every round, but increment and decrement
    /// only in round 1.
    /// </summary>
    public int numAnswerChoices, minWordLength, maxWordLength, increment, decrement;
    /// <summary>
    /// A timeLimit of 0 means an untimed round: no bar, no bonus and no time-out, and ClickAnswer
    /// awards the points itself.
    /// </summary>
    public float timeLimit, bonusTimeLimit;
    public int bonusIncrement, timeOutPenalty;
    public int distortedLetters, brokenLetters, distortedBrokenLetters;
    public bool distortionAssistance, distortionColorAssistance, brokenAssistance, brokenColorAssistance, distortedBrokenColorAssistance, distortedBrokenAssistance;
    public bool isGibberish;

    // ---- per play ----
    public int gameRound = 1, sessionScore, roundScore;
    /// <summary>
    /// Grows by RoundMaximum as each round ends, so during play it covers the finished rounds only.
    /// </summary>
    public float maxGameScore;
    public List<string> vocabulary = new();
    public bool isUsingSpanish;
    /// <summary>
    /// Rebuilt from vocabulary each round. The question word is removed from this copy alone, so a
    /// later round can draw it again.
    /// </summary>
    public List<string> roundWordPool = new();
    public string questionWord = "";
    /// <summary>
    /// Index into answerText; -1 until a round has labelled its buttons.
    /// </summary>
    public int correctAnswerIndex = -1;
    /// <summary>
    /// The flags that keep the phases apart: answered closes a round to further presses and stops
    /// its timer, canAnswer must be true for a press to count, hasAnswered asks ActivityUpdate for
    /// the next round, and gameOver is true between rounds. sessionOver prevents another setup
    /// after the last one.
    /// </summary>
    public bool answered, timedOut, canAnswer, hasAnswered, firstRound, sessionOver, gameOver;
    /// <summary>
    /// answerTime stays 0 unless the round is answered correctly, and is measured in Time.time from
    /// startRoundTime.
    /// </summary>
    public float answerTime, startRoundTime;
    /// <summary>Seconds the timer had counted when it stopped: at the answer, or the whole limit at a time-out.</summary>
    public float timerElapsed;
    /// <summary>
    /// The two per-round values are 0 or 1. A time-out leaves both at 0 while still raising
    /// i_wrongCount.
    /// </summary>
    public int i_correctPerRound, i_wrongPerRound, i_correctCount, i_wrongCount, totalCorrectCount;
    public int totalLetters, totalBrokenLetters, totalDistortedLetters, totalBrokenDistortedLetters, totalChoices;
    public float totalTimeTakenToAnswerCorrectly, totalTimeGiven;
    /// <summary>
    /// One entry per right answer, so its length can be below the number of rounds.
    /// </summary>
    public readonly List<float> durationUntilAnsweredCorrectly = new();
    public float[] weightageData = Array.Empty<float>();
    /// <summary>The date written on the board and the years it lies back.</summary>
    public DateTime boardDate;
    /// <summary>The text of the last floating remark, as shown.</summary>
    public string lastRemark = "";

    /// <summary>
    /// A handle is null while nothing is running. Timer and ShowCorrectWords clear their own when
    /// they finish, and StopRoutine clears the one it stops.
    /// </summary>
    Coroutine? timerRoutine, showCorrectRoutine, generateRoutine;
    readonly List<Coroutine> assistanceRoutines = new();
    CountedTable? counted;
    /// <summary>
    /// Built on first use. The lambdas look up the settings fields when called, so tables assigned
    /// after construction are still found.
    /// </summary>
    CountedTable Counted => counted ??= new CountedTable(() => levelSettings, () => weightageSettings);

    /// <summary>
    /// SetupLevel empties the rows, so this has to run before GetLevelData is asked for a row;
    /// OnStartState does that.
    /// </summary>
    public void GetData() => Counted.ReadLevelTable();
    public float[] GetLevelData(int index) => Counted.GetLevelData(index);
    public void LoadWeightageData() => Counted.ReadWeightageTable();
    public float[] GetWeightageData(int index) => Counted.GetWeightageData(index);

    ObjectPoolHandler? Pools => ObjectPoolHandler.Of(this);

    // ---- lifecycle ----

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        inActivityMenu?.HideRound();
        sessionScore = roundScore = 0;
        maxGameScore = 0;
        // Both row lists are emptied here and read again in OnStartState, so a new level does not
        // work with the previous play's rows.
        Counted.levelRows.Clear();
        Counted.weightageRows.Clear();
        sessionOver = false;
        correctAnswerIndex = -1;
        answered = timedOut = canAnswer = false;
        gameRound = 1;
        maxRound = MAX_ROUND;
        numAnswerChoices = minWordLength = maxWordLength = increment = decrement = bonusIncrement = timeOutPenalty = 0;
        distortedLetters = brokenLetters = distortedBrokenLetters = 0;
        passingGameScorePercentage = timeLimit = bonusTimeLimit = 0;
        distortionAssistance = distortionColorAssistance = brokenAssistance = brokenColorAssistance = distortedBrokenColorAssistance = distortedBrokenAssistance = isGibberish = false;
        answerTime = startRoundTime = timerElapsed = 0;
        i_correctCount = i_wrongCount = i_correctPerRound = i_wrongPerRound = 0;
        totalCorrectCount = totalLetters = totalBrokenLetters = totalDistortedLetters = totalBrokenDistortedLetters = totalChoices = 0;
        totalTimeTakenToAnswerCorrectly = totalTimeGiven = 0;
        // The list is readonly and therefore cleared in place; otherwise the mean answer time
        // would mix two plays.
        durationUntilAnsweredCorrectly.Clear();
        vocabulary = new List<string>();
    }

    public override void OnStartState()
    {
        base.OnStartState();
        SetTimer(1);
        StopRoutine(ref timerRoutine);
        StopRoutine(ref showCorrectRoutine);
        StopRoutine(ref generateRoutine);
        StopAssistance();
        sessionOver = false;
        // Marks the non-existent previous round as done. Without it ActivityUpdate would not set
        // up round 1.
        hasAnswered = true;
        gameRound = 1;
        // Buttons stay hidden until SetAnswerLabels has text for them.
        foreach (var label in answerText) Button(label)?.SetActive(false);
        roundBanner?.gameObject.SetActive(false);
        GetData();
        LoadWeightageData();

        isUsingSpanish = TextManager.CurrentLanguage == Settings.Language.ES;
        var list = isUsingSpanish ? spanishWordlist : wordList;
        // A missing list is read as empty text. If no words result, LevelInit falls back to
        // made-up strings and the game can still be played.
        vocabulary = WhatsThisWordVocabulary.Read(list?.text ?? "", isUsingSpanish ? "Spanish word list" : "word list");

        // Higher levels bring the board date closer to today: level 1 gives 40 - 4 = 36 years
        // back, level 5 gives 20 and level 10 gives 0.
        int yearsBack = 40 - 4 * Math.Clamp(level, 1, 10);
        boardDate = DateTime.Today.AddYears(-yearsBack);
        Debug.Log("Board date " + yearsBack.ToString(CultureInfo.InvariantCulture) + " years back");
        // The board is written in US English whichever word list is in use.
        var us = CultureInfo.GetCultureInfo("en-US");
        if (dayText is not null) dayText.text = boardDate.ToString("dddd", us);
        if (dateText is not null) dateText.text = boardDate.ToString("dd MMM yyyy", us);

        // The upper bound is exclusive, so the teacher index runs from 0 to 4.
        teacherController?.SetTeacher(random.Next(0, 5));
        InitWeightageVariables(MAX_ROUND);
        // Levels count from 1 and rows from 0; a level outside 1 to 10 takes the nearest row.
        weightageData = GetWeightageData(Math.Clamp(level, 1, 10) - 1);
        maxGameScore = 0;
        sessionScore = 0;
        // Keeps ClickAnswer shut until ActivityUpdate has finished setting up the first round.
        gameOver = true;
        firstRound = true;
    }

    public override void OnCountdownState()
    {
        base.OnCountdownState();
        if (hintLettersCanvas is not null) hintLettersCanvas.alpha = 0;
        DestroyLetters();
    }

    public override void OnPlayState()
    {
        // Time scale 1 matters because the timer and fades advance by Time.deltaTime, which stands
        // still at scale 0.
        Time.timeScale = 1;
        if (wordGenerationGroup is not null) wordGenerationGroup.alpha = 1;
        base.OnPlayState();
    }

    public override void OnResumeState()
    {
        if (wordGenerationGroup is not null) wordGenerationGroup.alpha = 1;
        base.OnResumeState();
    }

    public override void OnPauseState()
    {
        base.OnPauseState();
        // The word cannot be studied while paused.
        if (wordGenerationGroup is not null) wordGenerationGroup.alpha = 0;
    }

    public override void ActivityUpdate()
    {
        // Runs every update, but the body acts only between rounds: hasAnswered is true from the
        // end of one round until the next is set up.
        if (fsm.currentState == State.Play && hasAnswered && !sessionOver)
        {
            // Handled before the banner check, so the banner raised here already delays the setup
            // below by the time it stays visible.
            if (firstRound)
            {
                DestroyLetters();
                UpdateGameRound(1);
                ShowBanner(Text("Game_Round") + " " + gameRound.ToString(CultureInfo.InvariantCulture));
                firstRound = false;
            }
            // An active banner postpones setup to a later update. With no banner object the round
            // starts at once.
            if (roundBanner is null || !roundBanner.gameObject.activeSelf)
            {
                Debug.Log("ROUND SETUP START");
                LevelInit();
                // Lowering the flag makes the setup happen once; left true, every update would
                // draw a new word.
                hasAnswered = false;
                answerTime = 0;
                i_correctPerRound = i_wrongPerRound = 0;
                // Taken after LevelInit, so the time spent on setup is not charged to the player's
                // answer.
                startRoundTime = Time.time;
                Debug.Log("ROUND SETUP FINISH");
                gameOver = false;
            }
        }
        base.ActivityUpdate();
    }

    // ---- the round ----

    /// <summary>The level row of a round; levels beyond the table's ten take its last.</summary>
    public int LevelRowIndex => (Math.Clamp(level, 1, 10) - 1) * MAX_ROUND + gameRound - 1;

    /// <summary>Reads the round's values: the counts every round, the level's points and times with its first round.</summary>
    public void ReadRound(float[] row)
    {
        // A cell beyond the end of the row reads as 0, and a fraction is cut off.
        int Whole(TableColumn c) => c.Cell < row.Length ? (int)row[c.Cell] : 0;
        bool On(TableColumn c) => Whole(c) != 0;
        // Bounded by the labels present: a row asking for 7 with five labels gives 5, and a row
        // with 0 gives 1. With no labels at all the limit is MaxAnswerButtons.
        numAnswerChoices = Math.Clamp(Whole(Choices), 1, Math.Max(1, answerText.Length == 0 ? MaxAnswerButtons : answerText.Length));
        minWordLength = Whole(MinLength);
        maxWordLength = Whole(MaxLength);
        distortedLetters = Math.Max(0, Whole(Distorted));
        distortionAssistance = On(DistortAssist);
        distortionColorAssistance = On(DistortColour);
        brokenLetters = Math.Max(0, Whole(Broken));
        brokenAssistance = On(BrokenAssist);
        brokenColorAssistance = On(BrokenColour);
        distortedBrokenLetters = Math.Max(0, Whole(Both));
        distortedBrokenColorAssistance = On(BothColour);
        distortedBrokenAssistance = On(BothAssist);
        isGibberish = On(Gibberish);
        // Points, times and the pass mark hold for the whole level, so those cells in the rows of
        // rounds 2 to 10 have no effect.
        if (gameRound != 1) return;
        increment = Whole(Increment);
        decrement = Whole(Decrement);
        passingGameScorePercentage = Whole(PassPercent);
        // Indexed directly, unlike the cells read through Whole, so the first row must reach at
        // least to the bonus time cell.
        timeLimit = row[TimeLimit.Cell];
        bonusTimeLimit = row[BonusTime.Cell];
        bonusIncrement = Whole(Bonus);
        // The length is tested explicitly because Whole returns 0 for a missing cell, which would
        // look like a deliberate penalty of 0.
        timeOutPenalty = row.Length > Penalty.Cell ? Math.Max(0, Whole(Penalty)) : decrement;
    }

    /// <summary>Sets up one round: its values, its word and answers, then the tiles.</summary>
    public void LevelInit()
    {
        // The order matters from here on: the row's values select the word pool, the word caps the
        // altered letters and decides the wrong answers, and the tiles come last because they need
        // all of it.
        roundScore = 0;
        inActivityMenu?.DisplayRound(gameRound, MAX_ROUND);
        teacherController?.PlayIdle();
        answered = timedOut = canAnswer = false;
        SetAnswerInput(false);
        // ShowCorrectWords makes the answers transparent between rounds; this brings them back.
        if (answerCanvasGroup is not null) answerCanvasGroup.alpha = 1;

        // Ten rows per level in round order: level 3, round 4 reads row 2 * 10 + 4 - 1 = 23.
        ReadRound(GetLevelData(LevelRowIndex));
        roundWordPool = WordsInRange(vocabulary, minWordLength, maxWordLength);
        SetTimer(1);
        ResetAnswerBtns();

        // Stays null for a word from the list, and that later selects where the wrong answers come
        // from.
        string[]? madeUpAnswers = null;
        // Spanish play ignores the gibberish setting and gets a made-up string only when its pool
        // is empty.
        if ((isGibberish && !isUsingSpanish) || roundWordPool.Count == 0)
        {
            if (roundWordPool.Count == 0 && !isGibberish) Debug.LogError("The word list has no usable word; the round shows a made-up string.");
            (questionWord, madeUpAnswers) = MadeUpString(random, minWordLength, maxWordLength, numAnswerChoices);
            Debug.Log("New word: " + questionWord);
        }
        else
        {
            int pick = random.Next(roundWordPool.Count);
            questionWord = roundWordPool[pick];
            // Taken out so that the remaining pool holds candidates for the wrong answers.
            roundWordPool.RemoveAt(pick);
        }

        // WordsInRange may have widened to shorter words than the row was written for: 5 broken
        // letters on a 4-letter word become 4. This comes before the totals so that they count the
        // capped values.
        brokenLetters = Math.Min(brokenLetters, questionWord.Length);
        distortedLetters = Math.Min(distortedLetters, questionWord.Length);
        Debug.Log("Broken Letters: " + brokenLetters.ToString(CultureInfo.InvariantCulture) + " | Distorted Letters: " + distortedLetters.ToString(CultureInfo.InvariantCulture)
            + " | Broken & Distorted: " + distortedBrokenLetters.ToString(CultureInfo.InvariantCulture));

        totalBrokenDistortedLetters += distortedBrokenLetters;
        totalChoices += numAnswerChoices;
        totalLetters += questionWord.Length + 1;
        totalBrokenLetters += brokenLetters;
        totalDistortedLetters += distortedLetters;
        totalTimeGiven += timeLimit;

        var wrong = madeUpAnswers is not null
            ? DistinctWrongAnswers(madeUpAnswers, questionWord)
            : WrongAnswerCandidates(roundWordPool, questionWord, numAnswerChoices, isUsingSpanish, maxWordLength);
        SetAnswerLabels(wrong);
        StopRoutine(ref generateRoutine);
        // Building the tiles is spread over a coroutine, and the previous one is stopped first so
        // that two never fill the same board.
        generateRoutine = StartCoroutine(GenerateLetters());
    }

    /// <summary>
    /// The answer buttons of the round: the word and as many distinct wrong answers as there are, up to the row's
    /// choices; a button without a candidate is hidden rather than left showing an older label.
    /// </summary>
    void SetAnswerLabels(List<string> wrong)
    {
        // The smallest of three limits: 4 choices, 5 labels and 2 wrong answers give 3 buttons.
        int shown = Math.Min(Math.Min(numAnswerChoices, answerText.Length), 1 + wrong.Count);
        // Random.Next(1) yields 0, so the index is still defined when no button can be shown.
        correctAnswerIndex = random.Next(Math.Max(1, shown));
        for (int i = 0; i < answerText.Length; i++)
        {
            var label = answerText[i];
            if (label is null) continue;
            label.color = new Color(0, 0, 0, 1);
            var button = Button(label);
            button?.SetActive(i < shown);
            if (i >= shown) continue;
            // Offsets are symmetrical about 0. At a spacing of 370, three buttons stand at -370, 0
            // and 370, and four at -555, -185, 185 and 555.
            if (button?.transform is RectTransform rt) rt.anchoredPosition = new Vector2((i - (shown - 1) / 2f) * answerSpacing, rt.anchoredPosition.y);
            if (i == correctAnswerIndex) label.text = questionWord;
            else
            {
                int pick = random.Next(wrong.Count);
                label.text = wrong[pick];
                // Drawing without replacement keeps labels distinct. The list cannot run out,
                // since shown is at most one more than its size. The caller's list is used up by
                // this.
                wrong.RemoveAt(pick);
            }
        }
    }

    /// <summary>
    /// The entries whose length lies in the range. When none does, the range widens a letter at a time on both
    /// sides to the nearest lengths the list has, so a row the list does not cover still gets a word.
    /// </summary>
    public static List<string> WordsInRange(IReadOnlyList<string> vocabulary, int min, int max)
    {
        // Builds a new list, so the caller may remove words without touching the vocabulary.
        var pool = vocabulary.Where(w => w.Length >= min && w.Length <= max).ToList();
        if (pool.Count > 0 || vocabulary.Count == 0) return pool;
        // For a range of 3 to 4 and a list starting at 6 letters, the first step tries 2 to 5 and
        // finds nothing, and the second tries 1 to 6 and returns the 6-letter words.
        for (int widen = 1; widen <= LongestWord * 4; widen++)
        {
            int lo = min - widen, hi = max + widen;
            pool = vocabulary.Where(w => w.Length >= lo && w.Length <= hi).ToList();
            if (pool.Count == 0) continue;
            Debug.LogWarning("No word of " + min.ToString(CultureInfo.InvariantCulture) + " to " + max.ToString(CultureInfo.InvariantCulture)
                + " letters in the word list; the round takes words of " + lo.ToString(CultureInfo.InvariantCulture) + " to " + hi.ToString(CultureInfo.InvariantCulture) + " letters.");
            return pool;
        }
        // Reached only with an empty pool, which LevelInit answers with a made-up string.
        return pool;
    }

    /// <summary>
    /// The wrong answers for a word: the pool's other words of its length (of at least two letters less for a word
    /// over ten letters) with its first letter; a Spanish row longer than twelve letters drops the first-letter rule
    /// when it leaves too few. Each text once, never the word itself.
    /// </summary>
    public static List<string> WrongAnswerCandidates(IEnumerable<string> pool, string word, int choices, bool spanish, int maxWordLength)
    {
        // A 7-letter word accepts only 7-letter candidates, an 11-letter word any from 9 letters
        // up. The pool's own length range sets the upper end.
        var byLength = pool.Where(w => w.Length > 0 && w != word && (word.Length <= 10 ? w.Length == word.Length : w.Length >= word.Length - 2)).Distinct().ToList();
        var byInitial = byLength.Where(w => word.Length > 0 && w[0] == word[0]).ToList();
        return spanish && maxWordLength > 12 && byInitial.Count < choices ? byLength : byInitial;
    }

    /// <summary>
    /// Gives SetAnswerLabels a list it can remove from, which the array out of MadeUpString does
    /// not allow.
    /// </summary>
    static List<string> DistinctWrongAnswers(IEnumerable<string> answers, string word) => answers.Where(a => a != word).Distinct().ToList();

    const int FirstMiddleLetter = 'L', LastLetter = 'Z';

    /// <summary>Redraws of a made-up answer that matches another before it is left out.</summary>
    public const int MadeUpRedraws = 20;

    /// <summary>
    /// A made-up string of min to max letters (at least two) and its wrong answers: each shares the string's first
    /// and last letter, its middle letters are drawn from L to Z, and at each middle place all answers share the
    /// string's letter with a chance of one in four. A wrong answer that matches the string or another answer is
    /// drawn again at its own places, and left out when it cannot differ (a string of two letters has no wrong answer).
    /// </summary>
    public static (string word, string[] wrong) MadeUpString(System.Random random, int min, int max, int choices)
    {
        // Accepts min and max in either order, and the + 1 makes the longer length reachable: 3
        // and 4 draw from 3 or 4.
        int k = Math.Max(2, random.Next(Math.Min(min, max), Math.Max(min, max) + 1));
        char first = (char)random.Next('A', 'Z' + 1);
        var word = new char[k];
        var wrong = Enumerable.Range(0, Math.Max(0, choices - 1)).Select(_ => new char[k]).ToArray();
        var shared = new bool[k];
        word[0] = first;
        foreach (var w in wrong) w[0] = first;
        // Covers the places between the first and last letter; at two letters the loop does not
        // run.
        for (int p = 1; p < k - 1; p++)
        {
            word[p] = MiddleLetter(random);
            shared[p] = random.NextDouble() < 0.25;
            // A shared place copies the string's letter into every wrong answer; any other place
            // draws one for each, which may still match by chance.
            foreach (var w in wrong) w[p] = shared[p] ? word[p] : MiddleLetter(random);
        }
        char last = (char)random.Next('A', 'Z' + 1);
        word[k - 1] = last;
        foreach (var w in wrong) w[k - 1] = last;

        string text = new(word);
        // Starts with the string itself, so a wrong answer equal to it is treated like any other
        // duplicate.
        var seen = new HashSet<string> { text };
        var answers = new List<string>();
        foreach (var w in wrong)
        {
            string s = new(w);
            for (int attempt = 0; attempt < MadeUpRedraws && seen.Contains(s); attempt++)
            {
                for (int p = 1; p < k - 1; p++)
                    if (!shared[p] || attempt >= MadeUpRedraws / 2) w[p] = MiddleLetter(random);
                s = new string(w);
            }
            // Add returns false for a text already present, so an answer that is still a duplicate
            // after its redraws is dropped and the round shows fewer buttons.
            if (seen.Add(s)) answers.Add(s);
        }
        return (text, answers.ToArray());
    }

    /// <summary>
    /// The + 1 is there because Next excludes its upper bound; Z can be drawn.
    /// </summary>
    static char MiddleLetter(System.Random random) => (char)random.Next(FirstMiddleLetter, LastLetter + 1);

    // ---- the timer ----

    public void SetTimer(float percent)
    {
        // The bar is shortened by its horizontal scale: 1 is full, 0 is empty.
        if (timerImage is not null) timerImage.transform.localScale = new Vector3(percent, 1, 1);
    }

    public void ResetAnswerBtns()
    {
        foreach (var label in answerText)
            if (Button(label)?.GetComponent<Image>() is { } face) face.sprite = buttnStateSprite.Length > 0 ? buttnStateSprite[0] : face.sprite;
    }

    void StartTimer()
    {
        StopRoutine(ref timerRoutine);
        // Without a limit no routine runs, so nothing can time out and the bar is hidden.
        if (timeLimit > 0) timerRoutine = StartCoroutine(Timer(timeLimit));
        else timerImage?.gameObject.SetActive(false);
    }

    IEnumerator Timer(float seconds)
    {
        float elapsed = 0;
        timerImage?.gameObject.SetActive(true);
        SetTimer(1);
        while (elapsed < seconds)
        {
            // Frames outside the play state pass without adding to elapsed, so a pause costs the
            // player no time.
            if (!IsPlayState())
            {
                yield return null;
                continue;
            }
            // Noticed on the frame after the press, since ClickAnswer only sets the flag.
            if (answered) break;
            SetTimer(1 - elapsed / seconds);
            elapsed += Time.deltaTime;
            yield return null;
        }
        timerElapsed = elapsed;
        // Timed rounds get their points here and not in ClickAnswer, because the bonus depends on
        // the elapsed time. Testing this before the time-out means a right answer on the final
        // frame still scores.
        if (i_correctPerRound == 1)
        {
            // With an increment of 70, a bonus of 30 and a bonus limit of 3 s, stopping at 2.5 s
            // earns 100 and stopping at exactly 3 s earns 70.
            if (elapsed >= bonusTimeLimit)
            {
                sessionScore += increment;
                roundScore += increment;
                Remark("+" + Num(increment), Color.white);
            }
            else
            {
                sessionScore += increment + bonusIncrement;
                roundScore += increment + bonusIncrement;
                Remark(Text("TimeBonus") + " + " + Num(bonusIncrement) + "\n+" + Num(increment), Color.white);
            }
            SetGameScore(sessionScore);
        }
        else if (!answered)
        {
            SetTimer(0);
            TimedOut();
        }
        timerRoutine = null;
    }

    // ---- answers ----

    public void ClickAnswer(int index)
    {
        // Presses between rounds, after an answer or a time-out, or before answering is allowed
        // have no effect.
        if (gameOver || answered || !canAnswer) return;
        // Set before anything else so that a second press is ignored and Timer leaves its loop.
        answered = true;
        // An index outside the labels leaves chosen null; the colour and sprite steps then skip
        // it.
        var chosen = index >= 0 && index < answerText.Length ? answerText[index] : null;
        if (index == correctAnswerIndex)
        {
            totalCorrectCount++;
            answerTime = Time.time - startRoundTime;
            totalTimeTakenToAnswerCorrectly += answerTime;
            durationUntilAnsweredCorrectly.Add(answerTime);
            teacherController?.CorrectAnim();
            // Timer reads this to award the points, and StoreRoundBehaviourScore uses it as the
            // factor that makes the spatial score non-zero.
            i_correctPerRound = 1;
            i_wrongPerRound = 0;
            i_correctCount++;
            gameRecorder?.WritePOI("BrainEvent_RightGuess", 0, false);
            if (chosen is not null) chosen.color = new Color(0, 0.7058824f, 0, 1);
            // No Timer runs in an untimed round, so the plain increment is added here, without a
            // bonus.
            if (timeLimit <= 0)
            {
                sessionScore += increment;
                roundScore += increment;
                Remark("+" + Num(increment), Color.white);
                SetGameScore(sessionScore);
            }
            Play("Correct");
        }
        else
        {
            roundScore = Math.Max(0, roundScore - decrement);
            // Scores stop at 0: 20 points less a decrement of 30 leaves 0.
            sessionScore = Math.Max(0, sessionScore - decrement);
            SetGameScore(sessionScore);
            Debug.Log("b DEIncrement");
            teacherController?.WrongAnim();
            Remark("-" + Num(decrement), Negative);
            i_correctPerRound = 0;
            i_wrongPerRound = 1;
            i_wrongCount++;
            gameRecorder?.WritePOI("BrainEvent_WrongGuess", 0, false);
            Play("Wrong");
            if (chosen is not null) chosen.color = new Color(1, 0, 0, 1);
            if (CorrectLabel is { } right) right.color = new Color(0, 1, 0, 1);
        }
        if (Button(chosen)?.GetComponent<Image>() is { } face && buttnStateSprite.Length > 1) face.sprite = buttnStateSprite[1];
        SetAnswerInput(false);
        StopRoutine(ref showCorrectRoutine);
        showCorrectRoutine = StartCoroutine(ShowCorrectWords());
    }

    public void TimedOut()
    {
        // Setting answered as well shuts out a late press. i_wrongPerRound stays 0, which is why
        // the round-end banner tests timedOut separately.
        timedOut = answered = true;
        i_wrongCount++;
        roundScore = Math.Max(0, roundScore - timeOutPenalty);
        sessionScore = Math.Max(0, sessionScore - timeOutPenalty);
        SetGameScore(sessionScore);
        Debug.Log(Num(timeOutPenalty) + " c DeIncrement");
        // A penalty of 0 shows the time-out text without a number.
        Remark(Text("TimedOut") + (timeOutPenalty > 0 ? " \n-" + Num(timeOutPenalty) : " \n"), Negative);
        Play("Wrong");
        if (CorrectLabel is { } right) right.color = new Color(0, 1, 0, 1);
        gameRecorder?.WritePOI("TimedOut", 0, false);
        SetAnswerInput(false);
        StopRoutine(ref showCorrectRoutine);
        showCorrectRoutine = StartCoroutine(ShowCorrectWords());
    }

    /// <summary>
    /// Null when the index lies outside the labels, so callers can skip the highlight.
    /// </summary>
    Text? CorrectLabel => correctAnswerIndex >= 0 && correctAnswerIndex < answerText.Length ? answerText[correctAnswerIndex] : null;

    // ---- the round end ----

    IEnumerator ShowCorrectWords()
    {
        // A copy, so the tiles restored here are the same ones that are returned to the pool after
        // the waits below.
        var tiles = spawnedLetters.ToList();
        foreach (var tile in tiles) StartCoroutine(RestoreLetter(tile));
        yield return new WaitForSeconds(1f);

        while (hintLettersCanvas is not null && questionLettersCanvas is not null && hintLettersCanvas.alpha < 1)
        {
            // At 2 per second the cross-fade from 0 to 1 takes half a second. The loop can
            // overshoot, so the exact end values are set after it.
            hintLettersCanvas.alpha += 2 * Time.deltaTime;
            questionLettersCanvas.alpha -= 2 * Time.deltaTime;
            yield return null;
        }
        if (hintLettersCanvas is not null) hintLettersCanvas.alpha = 1;
        if (questionLettersCanvas is not null) questionLettersCanvas.alpha = 0;
        yield return new WaitForSeconds(1.5f);

        foreach (var tile in tiles)
            if (tile.activeSelf) Pools?.Store(tile);
        foreach (var tile in spawnedHintLetters) Pools?.Store(tile);
        spawnedLetters.Clear();
        spawnedHintLetters.Clear();
        // Restores the canvases for the next round; otherwise its new tiles would be drawn on a
        // transparent layer.
        if (questionLettersCanvas is not null) questionLettersCanvas.alpha = 1;
        if (hintLettersCanvas is not null) hintLettersCanvas.alpha = 0;

        gameOver = true;
        // Must precede the increment below, since the score index is the number of the round just
        // played minus one.
        StoreRoundBehaviourScore(gameRound - 1);
        gameRound++;
        ShowBanner(Text(timedOut || i_wrongPerRound == 1 ? "Game_RoundEnd" : "Game_RoundCompleted"));
        while (roundBanner is not null && roundBanner.gameObject.activeSelf) yield return null;

        if (gameRound > MAX_ROUND)
        {
            // Raised before hasAnswered, so ActivityUpdate cannot take the flag as a request for
            // an eleventh round.
            sessionOver = true;
            ChangeState(State.End);
            hasAnswered = true;
            showCorrectRoutine = null;
            yield break;
        }
        UpdateGameRound(gameRound);
        ShowBanner(Text("Game_Round") + " " + gameRound.ToString(CultureInfo.InvariantCulture));
        inActivityMenu?.DisplayRound(gameRound, MAX_ROUND);
        if (answerCanvasGroup is not null) answerCanvasGroup.alpha = 0;
        while (roundBanner is not null && roundBanner.gameObject.activeSelf) yield return null;
        // Hands control back to ActivityUpdate, which sets up the next round. It comes after the
        // banner wait, so the new word does not appear behind the announcement.
        hasAnswered = true;
        showCorrectRoutine = null;
    }

    void ShowBanner(string message)
    {
        if (roundBanner is null) return;
        roundBanner.SetMessage(message, "", null);
        var go = roundBanner.gameObject;
        go.SetActive(true);
        // Callers wait for the banner object to become inactive, so it has to be switched off on
        // both paths: after the hide tween, or at once when there is no tween controller.
        // Otherwise the round loop would wait forever.
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, BannerHold, () => go.SetActive(false)));
        else go.SetActive(false);
    }

    // ---- scene controls ----

    public void OnPause()
    {
        if (wordGenerationGroup is not null) wordGenerationGroup.alpha = 0;
    }

    public void OnResume()
    {
        if (wordGenerationGroup is not null) wordGenerationGroup.alpha = 1;
    }

    public void UnPause() => Time.timeScale = 1;

    public void Restart()
    {
        // Time is set running before the menu restarts the activity, since a restart can come from
        // a paused game.
        Time.timeScale = 1;
        StopAllCoroutines();
        inActivityMenu?.Restart();
    }

    // ---- helpers ----

    void SetAnswerInput(bool on)
    {
        // Both settings go together: interactable governs the buttons' response and blocksRaycasts
        // whether the group catches pointer input.
        if (answerCanvasGroup is null) return;
        answerCanvasGroup.interactable = on;
        answerCanvasGroup.blocksRaycasts = on;
    }

    /// <summary>
    /// Null for a missing label or one without a parent, so callers use a null-conditional call.
    /// </summary>
    static GameObject? Button(Text? label) => label?.transform.parent?.gameObject;

    void Remark(string text, Color colour)
    {
        // Kept separately from the floating text, so the last remark can still be read afterwards.
        lastRemark = text;
        var at = incrementTextPos is null ? Vector2.zero : new Vector2(incrementTextPos.position.x, incrementTextPos.position.y);
        ShowFloatingRemark(text, at, colour, PoolType.PoolObject1);
    }

    static Color Negative => ColorManager.Current.GetColor(ColorManager.ColorEnum.Negative);

    static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the field by reference so that it is nulled together with the stop. A null handle is
    /// allowed, so callers need no check of their own.
    /// </summary>
    void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    /// <summary>
    /// Without an audio manager the call does nothing and the game goes on silently.
    /// </summary>
    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
