/*
 * Runs the rounds of the people memory game as one coroutine, BeginGame, with most other methods
 * serving as its steps. OnStartState reads the tables and collects the scene's objects, and
 * OnCountdownState starts the coroutine. For each round it reads the settings in LevelUpdate,
 * draws the people in InitGame, plays the introductions and then waits on b_gameOver through a
 * name phase and, when facts were given, a face phase. The people live in parallel lists sharing
 * one index, so LevelUpdate must set their number before InitGame fills the lists, and ClearLevel
 * must empty them before the next round. Typing runs in a second coroutine, which BeginGame waits
 * for through waitingToType.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Tressil.BrainTrainingActivityFSMModule;
using Tressil.WhosWho;

namespace Tressil;

/// <summary>
/// The people memory game: five rounds a level in which cartoon people introduce themselves one after another in a
/// speech bubble (a name and, on the higher levels, a job, a country or both); the player then drags name cards
/// onto the faces and, when facts were given, face cards onto the facts.
/// </summary>
public partial class BrainTrainingActivity_Whoswho : BrainTrainingActivity
{
    public enum Gender { Male = 0, Female = 1 }

    /// <summary>
    /// DrawUnused takes these as exclusive upper ends and starts at 1, so 40 names mean the keys 1
    /// to 39 and 30 countries mean 1 to 29.
    /// </summary>
    public const int NUM_NAMES_M = 40, NUM_NAMES_F = 40, NUM_JOBS = 70, NUM_COUNTRIES = 30;
    /// <summary>
    /// Fixed pauses in seconds, not to be confused with the field showDuration, which comes from
    /// the level table and times the introductions. SHOW_DURATION is the empty screen before the
    /// name questions, and DELAY_DURATION follows the last introduction and each answer phase.
    /// </summary>
    public const float SHOW_DURATION = 2f, DELAY_DURATION = 2f, BannerHold = 1.5f;
    /// <summary>
    /// Both prefixes begin with a line break, which is what puts a fact under the name. Their
    /// colours equal entries 1 and 2 of emphasizeFormat, so a fact keeps its colour from bubble to
    /// label; change them together.
    /// </summary>
    public const string PROFILE_PREFIX = "\n<size=30><color=#C8225F>", PROFILE_PREFIX2 = "\n<size=30><color=#22883A>", PROFILE_SUFFIX = "</color></size>";

    /// <summary>The typewriter's emphasis styles: names, jobs, countries.</summary>
    public static readonly string[] emphasizeFormat = { "<color=#0B3AC8>", "<color=#C8225F>", "<color=#22883A>" };

    /// <summary>The source characters the scene builds: the most people a round can introduce.</summary>
    public const int SourceCharacters = 8;

    /// <summary>
    /// The first argument is the cell LevelUpdate reads in a row, and the third is the value it
    /// falls back on when the row is too short. The cells used are 1 to 4 and 6, so the numbers do
    /// not simply follow the order of LevelColumns.
    /// </summary>
    static readonly TableColumn People = new(1, "People", SourceCharacters, 1, SourceCharacters, Whole: true);
    static readonly TableColumn Facts = new(2, "Facts", 0, 0, 3, Whole: true);
    static readonly TableColumn ShowSeconds = new(3, "ShowDuration", 2, 0.5f, 10);
    static readonly TableColumn Increment = new(4, "Increment", 70, 1, 1000, Whole: true);
    static readonly TableColumn PassPercent = new(6, "PassingPercentage", 60, 1, 100, Whole: true);
    public static readonly TableColumn[] LevelColumns = { People, Facts, ShowSeconds, Increment, PassPercent };

    static readonly TableColumn[] WeightColumns = { new(1, "FactsWeight", 0.5f, 0, 1), new(2, "PeopleWeight", 0.5f, 0, 1) };

    /// <summary>Ten rows a level (the even ones are read, one a round); the two memory weights sum to 1.</summary>
    public static readonly ActivityTables Tables = new("BrainTrainingActivity_WhosWho",
        new TableSpec("LevelSettings.csv", TableLayout.CountedLevels, LevelColumns, MinRows: BrainTrainingActivityProgress.LEVELS_COUNT * 10),
        new TableSpec("WeightageSettings.csv", TableLayout.CountedWeightage, WeightColumns,
            RowCheck: row => MathF.Abs(row[1] + row[2] - 1f) > 0.001f ? "memory weights do not sum to 1" : null));

    public static Func<TextAsset> levelTable = () => TextAsset.FromData("activities/BrainTrainingActivity_WhosWho/LevelSettings.csv");
    public static Func<TextAsset> weightageTable = () => TextAsset.FromData("activities/BrainTrainingActivity_WhosWho/WeightageSettings.csv");

    // ---- scene ----
    public Face_resources resources = new();
    public Transform? characterList, characterHolder, emoHolder, profileHolder, answerHolder;
    public GameObject? speech, skipButton, instruction;
    public Text? speechText;
    public Transform? speechOffset;
    public BannerMessage? roundBanner;
    public Image? bg;
    public Sprite?[] backgroundSprites = Array.Empty<Sprite?>();
    /// <summary>How far right of its slot's centre an emoticon stands.</summary>
    public float EmoticonOffsetX = 125;

    // ---- per play ----
    public int levelMaxRound = 5;
    public int increment = 70;
    public int displayRound = 1, gameRound = 1;
    /// <summary>
    /// i_extraItem says which facts a round gives: 0 none, 1 the job, 2 the country, 3 both. The
    /// same number becomes the questionMode of the face phase.
    /// </summary>
    public int i_character = SourceCharacters, i_extraItem;
    public float showDuration = 2;
    public float tracking_WeightageOne, tracking_WeightageTwo;
    public Character[] characters = Array.Empty<Character>();
    public GameObject[] speechHolder = Array.Empty<GameObject>();
    /// <summary>
    /// Emoticons and profiles are matched to slots by index, and either array may be shorter than
    /// speechHolder, hence the length checks wherever they are used.
    /// </summary>
    public GameObject[] emo = Array.Empty<GameObject>();
    public Text[] profiles = Array.Empty<Text>();
    /// <summary>
    /// charEmo and answerIndex have one entry a slot, choiceIndex one entry a card; OnStartState
    /// sizes them once it has counted both.
    /// </summary>
    public int[] charEmo = Array.Empty<int>(), answerIndex = Array.Empty<int>(), choiceIndex = Array.Empty<int>();
    /// <summary>
    /// Entry i of nameList, jobList, countryList and nameGender describes the person whose face is
    /// characters[i]. InitGame adds to them together and ClearLevel empties them together; adding
    /// to one alone would give people the wrong facts.
    /// </summary>
    public readonly List<string> nameList = new(), jobList = new(), countryList = new();
    public readonly List<bool> nameGender = new();
    /// <summary>
    /// Numbers already drawn in the current round, so that two people never share a name, job or
    /// country while free numbers remain. Male and female names are numbered separately and need a
    /// list each.
    /// </summary>
    public readonly List<int> previousNameIndex = new(), previousFemaleNameIndex = new(), previousJobIndex = new(), previousCountryIndex = new();
    public string charName = "";
    public Gender charSex;
    /// <summary>
    /// waitingToType is true from StartTyping until DisplayText has put out its last character, and
    /// BeginGame polls it. skipText is raised by SkipButton and lowered when the next text starts.
    /// </summary>
    public bool waitingToType, skipText;
    public int questionMode;
    /// <summary>
    /// Ends one answer phase, not the whole game: BeginPhase lowers it, and BeginGame waits until
    /// it is raised.
    /// </summary>
    public bool b_gameOver;
    public Coroutine? gameLoopCoroutine;
    Coroutine? typeRoutine, hideRoutine;

    /// <summary>
    /// Made on first use. It gets the two tables as functions, so they are looked up when it asks
    /// for them and not when it is built.
    /// </summary>
    CountedTable? counted;
    CountedTable Counted => counted ??= new CountedTable(() => levelSettings, () => weightageSettings);

    public int MAX_ROUND => levelMaxRound;

    public void GetLevelDataStart() => Counted.ReadLevelTable();
    public float[] GetLevelData(int index) => Counted.GetLevelData(index);
    public void LoadWeightageData() => Counted.ReadWeightageTable();
    public float[] GetWeightageData(int index) => Counted.GetWeightageData(index);
    /// <summary>
    /// Mind the numbering: dataList2 holds the level rows and dataList the memory weights.
    /// </summary>
    public List<float[]> dataList2 => Counted.levelRows;
    public List<float[]> dataList => Counted.weightageRows;

    /// <summary>
    /// Zero until OnStartState has collected the slots, and also when the scene has none, so
    /// divisions by it need a check.
    /// </summary>
    int Slots => speechHolder.Length;

    // ---- lifecycle ----

    public override void OnStartState()
    {
        roundBanner?.gameObject.SetActive(false);
        inActivityMenu?.HideRound();
        base.OnStartState();
        // Faces draw from the activity's own random source, so names and faces come from one
        // sequence and a change in the order of draws alters both.
        resources.random = random;
        GetLevelDataStart();
        LoadWeightageData();
        // Cell 0 is passed over; the weights stand in cells 1 and 2, as WeightColumns says. A row
        // too short for a weight gives 0 for it.
        var w = GetWeightageData(0);
        tracking_WeightageOne = w.Length > 1 ? w[1] : 0;
        tracking_WeightageTwo = w.Length > 2 ? w[2] : 0;
        rd_scoreGame = new float[levelMaxRound];
        rd_memoryScore = new List<float>();
        for (int i = 0; i < 3; i++) tracking_PeopleRight.Add(new List<int>());

        // Children without the component are dropped, which moves the later ones down an index.
        // The profile children therefore each need a Text to stay in line with their slots.
        characters = Children(characterList).Select(t => t.GetComponent<Character>()).OfType<Character>().ToArray();
        speechHolder = Children(characterHolder).Select(t => t.gameObject).ToArray();
        // Slots start transparent and are revealed one at a time by BeginGame as their people
        // speak; ClearLevel makes them transparent again.
        foreach (var slot in speechHolder) SetSlotAlpha(slot, 0);
        emo = Children(emoHolder).Select(t => t.gameObject).ToArray();
        profiles = Children(profileHolder).Select(t => t.GetComponentInChildren<Text>(true)).OfType<Text>().ToArray();
        foreach (var p in profiles) p.text = "";
        // Must follow the filling of speechHolder, from which Slots is counted.
        charEmo = new int[Slots];
        answerIndex = new int[Slots];
        var cards = Cards;
        choiceIndex = new int[cards.Length];
        // A card's index is its place under answerHolder, and so its place in choiceIndex too.
        for (int k = 0; k < cards.Length; k++) cards[k].index = k;

        foreach (var go in new[] { answerHolder?.gameObject, characterHolder?.gameObject, profileHolder?.gameObject, instruction, speech })
            go?.SetActive(false);
        skipButton?.SetActive(false);
    }

    public override void SetupLevel(int level)
    {
        base.SetupLevel(level);
        // The routines stop before anything is reset; a round still running would go on indexing
        // the lists that are cleared below.
        StopRoutine(ref gameLoopCoroutine);
        StopRoutine(ref typeRoutine);
        StopRoutine(ref hideRoutine);
        maxRound = levelMaxRound;
        showDuration = 2;
        increment = 70;
        i_character = SourceCharacters;
        i_extraItem = 0;
        displayRound = gameRound = 1;
        charName = "";
        nameList.Clear();
        jobList.Clear();
        countryList.Clear();
        nameGender.Clear();
        previousNameIndex.Clear();
        previousFemaleNameIndex.Clear();
        previousJobIndex.Clear();
        previousCountryIndex.Clear();
        waitingToType = skipText = false;
        questionMode = 0;
        ResetScores();
        // Empties the rows of both tables; OnStartState calls the readers that fill them.
        Counted.levelRows.Clear();
        Counted.weightageRows.Clear();
    }

    public override void OnCountdownState()
    {
        base.OnCountdownState();
        // Entering the countdown again must not leave an earlier round routine alive, or two would
        // drive the same slots and scores.
        StopRoutine(ref gameLoopCoroutine);
        gameLoopCoroutine = StartCoroutine(BeginGame());
    }

    public override void OnPlayState() => base.OnPlayState();

    public override void OnPauseState() => base.OnPauseState();

    public override void ActivityUpdate()
    {
        base.ActivityUpdate();
        // Time stands still in Pause and is set going again in Play only if it is exactly 0, so
        // any other time scale is left alone.
        if (fsm.currentState == State.Pause) Time.timeScale = 0;
        else if (fsm.currentState == State.Play && Time.timeScale == 0) Time.timeScale = 1;
        // Nothing is asked of the player while people introduce themselves, the answers show or a banner runs (a
        // level's introductions outlast the idle limit): the idle pause counts only while cards wait to be dragged.
        if (fsm.currentState == State.Play && !AwaitingAnswers && inActivityMenu is not null) inActivityMenu.LastIdleTime = Time.time;
    }

    /// <summary>An answer phase is under way: its cards wait to be dragged.</summary>
    public bool AwaitingAnswers => !b_gameOver && answerHolder is { gameObject.activeSelf: true };

    /// <summary>Stops every routine of the activity; kept for the scene's restart binding.</summary>
    public void RestartGame()
    {
        // Dropping the handles as well keeps a later StopRoutine from stopping a routine that is
        // already gone.
        StopAllCoroutines();
        gameLoopCoroutine = typeRoutine = hideRoutine = null;
    }

    public static void UpdateAnchor(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
    }

    public void UpdateLayout() { }

    public void UpdateText() { }

    // ---- the round routine ----

    IEnumerator BeginGame()
    {
        yield return new WaitForSeconds(3f);
        for (int r = 1; ; r++)
        {
            // The check sits at the top of the loop, so the End state comes only after the last
            // round's closing banner has gone: with five rounds, when r reaches 6.
            if (r > levelMaxRound)
            {
                ChangeState(State.End);
                gameLoopCoroutine = null;
                yield break;
            }
            // Totals of this round alone. BeginPhase adds to roundQuestions in both phases, and
            // the sum is compared with roundCorrect at the end.
            roundCorrect = roundScore = roundQuestions = 0;
            displayRound = gameRound = r;
            ShowBanner(Text("Game_Round") + " " + r.ToString(CultureInfo.InvariantCulture));
            while (roundBanner is not null && roundBanner.gameObject.activeSelf) yield return null;

            // The order matters: LevelUpdate reads gameRound, set above, and fixes i_character and
            // i_extraItem, which InitGame and the introductions then rely on.
            LevelUpdate();
            speech?.SetActive(false);
            UpdateGameRound(r);
            InitGame();

            while (Time.timeScale == 0) yield return null;
            // The holders go off while their children are switched, so the player does not see the
            // slots change one by one. Slots beyond the number of people stay off for the round.
            foreach (var holder in new[] { answerHolder, emoHolder, profileHolder }) holder?.gameObject.SetActive(false);
            for (int j = 0; j < Slots; j++)
            {
                bool used = j < i_character;
                speechHolder[j].SetActive(used);
                if (j < emo.Length) emo[j].SetActive(used);
                if (j < profiles.Length && profiles[j].transform.parent is { } label) label.gameObject.SetActive(used);
            }
            foreach (var holder in new[] { emoHolder, profileHolder, characterHolder }) holder?.gameObject.SetActive(true);
            yield return null;

            // Introductions: the people take the slots in turn, starting again at the first when they run out.
            for (int i = 0; i < i_character; i++)
            {
                // With 4 slots and 6 people, the fifth person (i = 4) gets slot 0 and the sixth
                // slot 1, replacing the faces shown there. Without slots the index is 0 and the
                // loop breaks just below.
                int s = Slots == 0 ? 0 : i % Slots;
                // On starting again at the first slot, the full row stays one showDuration longer
                // before its first face is replaced.
                if (i != 0 && s == 0) yield return new WaitForSeconds(showDuration);
                if (s >= Slots) break;
                var slot = speechHolder[s];
                slot.GetComponent<AnswerCharacter>()?.SetMode(0);
                // The hidden source face is copied onto the slot with its size and place, so a
                // slot can show several people in turn.
                if (slot.GetComponent<Character>() is { } shown && i < characters.Length) Face_resources.CloneCharacter(characters[i], shown, true);
                SetSlotAlpha(slot, 1);
                PlaceSpeech(s);
                if (s < profiles.Length) profiles[s].text = "";

                // Next excludes its upper end: this picks greeting 1 to 3 and name pattern 1 or 2.
                StartTyping(Introduction(nameList[i], random.Next(1, 4), random.Next(1, 3)));
                while (waitingToType) yield return null;
                yield return new WaitForSeconds(showDuration);
                // The label appears only after the spoken name has had its time, and stays under
                // the face while later people speak.
                if (s < profiles.Length) profiles[s].text = nameList[i];

                if (i_extraItem >= 1)
                {
                    if (speechText is not null) speechText.text = "";
                    // Both pattern numbers are drawn even if only one fact is spoken, so the count
                    // of random draws is the same for 1, 2 and 3.
                    StartTyping(FactSentence(i_extraItem, jobList[i], countryList[i], random.Next(1, 3), random.Next(1, 5)));
                    while (waitingToType) yield return null;
                    yield return new WaitForSeconds(showDuration);
                    if (speechText is not null) speechText.text = "";
                    if (s < profiles.Length) profiles[s].text = ProfileLabel(nameList[i], i_extraItem, jobList[i], countryList[i], false);
                }
            }

            // The bubble is only made transparent here; PlaceSpeech sets its alpha back to 1 for
            // the next speaker.
            SetSpeechAlpha(0);
            yield return new WaitForSeconds(DELAY_DURATION);
            profileHolder?.gameObject.SetActive(false);
            characterHolder?.gameObject.SetActive(false);
            yield return new WaitForSeconds(SHOW_DURATION);

            // Name questions.
            roundGameStartTime = Time.time;
            responseDone = false;
            RandomizeAnswerHolders();
            GenerateNameQuestions();
            BeginPhase(0);
            // Has to follow BeginPhase, which sets numQuestions for the phase; before it, the
            // count of an earlier phase would be added.
            numNames += numQuestions;
            gameRecorder?.WritePOI("AnsweringWhwh", 0, false);
            while (!b_gameOver) yield return null;
            EndPhase();
            ShowProfiles();

            if (i_extraItem >= 1)
            {
                yield return new WaitForSeconds(DELAY_DURATION);
                // The names and faces just revealed go off while the cards are dealt anew.
                // BeginPhase brings back the characters and the line after it the emoticons, but
                // the labels stay hidden because they show the facts asked for.
                foreach (var holder in new[] { characterHolder, emoHolder, profileHolder }) holder?.gameObject.SetActive(false);
                RandomizeAnswerHolders();
                GenerateFaceQuestions();
                BeginPhase(i_extraItem);
                numFaces += numQuestions;
                emoHolder?.gameObject.SetActive(true);
                while (!b_gameOver) yield return null;
                EndPhase();
            }

            ShowProfiles();
            // r counts from 1, while the round is passed on counted from 0, as the entries of
            // rd_scoreGame are.
            StoreRoundBehaviourScore(r - 1);
            StoreRoundMemoryScore();
            yield return new WaitForSeconds(DELAY_DURATION);
            characterHolder?.gameObject.SetActive(false);
            profileHolder?.gameObject.SetActive(false);
            // Only after the scores are stored and the people hidden, since it empties the lists
            // and the labels.
            ClearLevel();
            // Both phases count: five people with facts make 3 + 3 = 6 questions, and only 6
            // correct answers give a perfect round.
            bool perfect = roundCorrect == roundQuestions;
            if (perfect) perfectRound++;
            ShowBanner(Text(perfect ? "Game_RoundCompleted" : "Game_RoundEnd"));
            while (roundBanner is not null && roundBanner.gameObject.activeSelf) yield return null;
        }
    }

    void BeginPhase(int mode)
    {
        numAnswered = 0;
        // At most three questions a phase, and fewer if fewer people were introduced: two people
        // give 2.
        numQuestions = Math.Min(i_character, 3);
        roundQuestions += numQuestions;
        totalQuestions += numQuestions;
        characterHolder?.gameObject.SetActive(true);
        questionMode = mode;
        SetInstruction(mode == 0 ? "WhosWho_DragNames" : "WhosWho_DragFaces");
        instruction?.SetActive(true);
        answerHolder?.gameObject.SetActive(true);
        // Lowered before BeginGame starts waiting; left raised from the phase before, it would end
        // this one at once.
        b_gameOver = false;
    }

    void EndPhase()
    {
        instruction?.SetActive(false);
        answerHolder?.gameObject.SetActive(false);
    }

    void SetInstruction(string key)
    {
        if (instruction?.GetComponentInChildren<Text>(true) is { } t) t.text = Text(key);
    }

    void ShowBanner(string message)
    {
        if (roundBanner is null) return;
        roundBanner.SetMessage(message, "", null);
        var go = roundBanner.gameObject;
        // BeginGame waits for as long as the banner is active, so it has to be switched on here
        // and off again on every path: by the callback once the hide tween is done, or at once if
        // there is no tween controller.
        go.SetActive(true);
        if (roundBanner.tweenController is { } tween) tween.OnShow(go, 0, () => tween.OnHide(go, BannerHold, () => go.SetActive(false)));
        else go.SetActive(false);
    }

    /// <summary>The round's row: level L and round R take row 10 L + 2 R - 12, with R held between 1 and 10.</summary>
    public static int LevelRow(int level, int round) => 10 * level + 2 * Math.Clamp(round, 1, 10) - 12;

    /// <summary>People of a row, held to the source characters the scene has (and to one at least).</summary>
    public int PeopleOf(float cell) => Math.Clamp((int)cell, 1, Math.Max(1, Math.Min(characters.Length > 0 ? characters.Length : SourceCharacters, MaxPeople)));

    /// <summary>The most people a round can introduce without running out of countries, the smallest pool.</summary>
    public const int MaxPeople = NUM_COUNTRIES - 1;

    public void LevelUpdate()
    {
        // Level 3 in round 2 reads row 30 + 4 - 12 = 22, and level 1 in round 1 reads row 0.
        var row = GetLevelData(LevelRow(Math.Clamp(level, 1, 10), gameRound));
        float Cell(TableColumn c) => c.Cell < row.Length ? row[c.Cell] : c.Default;
        // A cell of 12 with 8 source faces gives 8 people, and a cell of 0 gives 1.
        i_character = PeopleOf(Cell(People));
        i_extraItem = Math.Clamp((int)Cell(Facts), 0, 3);
        showDuration = Math.Max(0, Cell(ShowSeconds));
        // The increment and the pass mark are taken from the first round's row and hold for the
        // whole level; the other settings may change each round.
        if (displayRound == 1)
        {
            increment = Math.Max(1, (int)Cell(Increment));
            passingGameScorePercentage = (int)Cell(PassPercent);
        }
    }

    /// <summary>
    /// A number from 1 to <paramref name="count"/> - 1 that is not in <paramref name="used"/>: a draw among the free
    /// numbers, which is the same as drawing again until it differs but ends when none is free (then any number).
    /// </summary>
    public static int DrawUnused(System.Random random, int count, IReadOnlyCollection<int> used)
    {
        // With a count of 30 and 1 and 2 used, the free numbers are 3 to 29, and one draw among
        // these 27 settles it. The inner maximum keeps at least the number 1 in the pool for a
        // count of 1 or less.
        var free = Enumerable.Range(1, Math.Max(1, count - 1)).Where(n => !used.Contains(n)).ToList();
        return free.Count > 0 ? free[random.Next(free.Count)] : random.Next(1, Math.Max(2, count));
    }

    /// <summary>A text key of a numbered name, job or country: the prefix and at least four digits.</summary>
    public static string NumberedKey(string prefix, int number) => prefix + number.ToString("D4", CultureInfo.InvariantCulture);

    public void InitGame()
    {
        inActivityMenu?.DisplayRound(displayRound, levelMaxRound);
        if (bg is not null)
        {
            bg.gameObject.SetActive(false);
            if (backgroundSprites.Length > 0) bg.sprite = backgroundSprites[random.Next(backgroundSprites.Length)];
            // Background and slots are mirrored together about half the time, so people keep their
            // places in the picture. Without a background the slots keep the scale they had.
            var scale = random.NextDouble() > 0.5 ? new Vector3(-1, 1, 1) : Vector3.one;
            bg.transform.localScale = scale;
            if (characterHolder is not null) characterHolder.localScale = scale;
            bg.gameObject.SetActive(true);
        }
        // Must come after the scale is set, since it reads the mirroring from characterHolder.
        KeepTextsReadable();
        for (int i = 0; i < i_character; i++)
        {
            bool male = random.NextDouble() > 0.5;
            charSex = male ? Gender.Male : Gender.Female;
            // This is the list itself and not a copy, so adding to it below marks the number as
            // used for the next person.
            var used = male ? previousNameIndex : previousFemaleNameIndex;
            int n = DrawUnused(random, male ? NUM_NAMES_M : NUM_NAMES_F, used);
            used.Add(n);
            charName = Text(NumberedKey(male ? "Name_M_" : "Name_F_", n));
            nameList.Add(charName);
            nameGender.Add(male);
            if (i < characters.Length)
            {
                if (male) resources.MaleCharacterGeneration(characters[i]);
                else resources.FemaleCharacterGeneration(characters[i]);
                characters[i].RandomizeBody(male, random);
            }
            // Job and country are drawn even when the round gives no facts, which keeps the lists
            // equally long.
            int job = DrawUnused(random, NUM_JOBS, previousJobIndex);
            previousJobIndex.Add(job);
            jobList.Add(Text(NumberedKey("Job_", job)));
            int country = DrawUnused(random, NUM_COUNTRIES, previousCountryIndex);
            previousCountryIndex.Add(country);
            countryList.Add(Text(NumberedKey("Country_", country)));
        }
    }

    /// <summary>The greeting with the name sentence; "@" becomes the name in the name emphasis.</summary>
    public static string Introduction(string name, int greeting, int pattern) =>
        Text("Greeting_" + greeting.ToString(CultureInfo.InvariantCulture)) + " "
        + Text("CharName_" + pattern.ToString(CultureInfo.InvariantCulture)).Replace("@", "{0" + name + "}.");

    /// <summary>The fact sentence of an introduction: the job (1), the country (2) or both (3), each in its emphasis.</summary>
    public static string FactSentence(int facts, string job, string country, int jobPattern, int countryPattern)
    {
        string Job() => Text("CharJob_" + jobPattern.ToString(CultureInfo.InvariantCulture)).Replace("@", "{1" + job + "}");
        string Country() => Text("CharCountry_" + countryPattern.ToString(CultureInfo.InvariantCulture)).Replace("@", "{2" + country + "}");
        return facts switch
        {
            1 => Job() + ".",
            2 => Country() + ".",
            _ => Job() + ". " + Country() + ".",
        };
    }

    /// <summary>
    /// A name label: the name with the job line and the country line under it in their colours. The answer reveal
    /// puts both facts in the job colour, one under the other.
    /// </summary>
    public static string ProfileLabel(string name, int facts, string job, string country, bool reveal) => facts switch
    {
        1 => name + PROFILE_PREFIX + job + PROFILE_SUFFIX,
        2 => name + (reveal ? PROFILE_PREFIX : PROFILE_PREFIX2) + country + PROFILE_SUFFIX,
        3 when reveal => name + PROFILE_PREFIX + job + "\n" + country + PROFILE_SUFFIX,
        3 => name + PROFILE_PREFIX + job + PROFILE_SUFFIX + PROFILE_PREFIX2 + country + PROFILE_SUFFIX,
        _ => name,
    };

    // ---- the typewriter and the bubble ----

    void StartTyping(string text)
    {
        // Only one text may be typed at a time; two routines would mix their characters in the
        // same bubble.
        StopRoutine(ref typeRoutine);
        // Raised before the routine starts, so that the caller's wait cannot pass early, and not
        // after, which would undo the lowering if the text ended at once.
        waitingToType = true;
        typeRoutine = StartCoroutine(DisplayText(text));
    }

    /// <summary>
    /// The pieces the typewriter appends one by one: "{" and a style digit turn the emphasis on, "}" off; an
    /// emphasised character is wrapped in its style's colour.
    /// </summary>
    public static IEnumerable<string> TypePieces(string text)
    {
        foreach (var (piece, _) in TypeSteps(text)) if (piece is not null) yield return piece;
    }

    /// <summary>Each step of the typewriter: the piece appended (or none) and the position it was read at.</summary>
    static IEnumerable<(string? piece, int p)> TypeSteps(string text)
    {
        // For "Hi {0Ann}." the steps are H at 0, i at 1, the space at 2, A at 5, n at 6, n at 7
        // and the full stop at 9. The markers produce no step of their own: the character behind
        // one is put out in the same step.
        bool emphasis = false;
        int style = 0;
        for (int p = 0; p < text.Length; p++)
        {
            if (text[p] == '{')
            {
                emphasis = true;
                if (p + 1 < text.Length)
                {
                    char d = text[p + 1];
                    // Something other than a digit after the brace counts as style 0 and is passed
                    // over just the same.
                    style = d is >= '0' and <= '9' ? d - '0' : 0;
                    p += 2;
                }
            }
            else if (text[p] == '}')
            {
                emphasis = false;
                p++;
            }
            // Stays null when a marker ends the text and no character is left behind it.
            string? piece = null;
            if (p < text.Length)
            {
                char c = text[p];
                // Every character gets its own pair of colour tags, so the bubble's text is well
                // formed at any moment of the typing. Styles beyond the last one use the last.
                piece = emphasis ? emphasizeFormat[Math.Min(style, emphasizeFormat.Length - 1)] + c + "</color>" : c.ToString();
            }
            yield return (piece, p);
        }
    }

    public IEnumerator DisplayText(string text)
    {
        if (speechText is not null) speechText.text = "";
        skipText = false;
        waitingToType = true;
        skipButton?.SetActive(true);
        foreach (var (piece, p) in TypeSteps(text))
        {
            if (piece is not null && speechText is not null) speechText.text += piece;
            // Waiting a frame only at even positions types about two characters a frame. Once
            // skipText is set there are no more waits, and the rest appears within the same frame.
            if (p % 2 == 0 && !skipText) yield return null;
        }
        skipButton?.SetActive(false);
        waitingToType = false;
        typeRoutine = null;
    }

    public IEnumerator DelayHideSpeech(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        speech?.SetActive(false);
        hideRoutine = null;
    }

    /// <summary>
    /// Shortens the typing alone; BeginGame still waits showDuration after it so the text can be
    /// read.
    /// </summary>
    public void SkipButton() => skipText = true;

    /// <summary>The bubble over a slot: the slot's place (as the slots' mirroring shows it) plus the bubble's offset.</summary>
    void PlaceSpeech(int s)
    {
        if (speech is null || s >= Slots) return;
        var at = SlotPosition(s);
        if (speechOffset is not null) at += new Vector2(speechOffset.localPosition.x, speechOffset.localPosition.y);
        var rt = (RectTransform)speech.transform;
        rt.anchoredPosition = at;
        // The jitter moves the bubble around a centre of its own, which has to follow the bubble
        // to the new slot.
        if (speech.GetComponent<FloatingJitter>() is { } jitter) jitter.SetCenterPosition(at);
        SetSpeechAlpha(1);
        speech.SetActive(true);
    }

    /// <summary>Where slot <paramref name="s"/> stands on the screen, in the slots' parent's parent.</summary>
    public Vector2 SlotPosition(int s)
    {
        var local = speechHolder[s].transform.localPosition;
        // The bubble, labels and emoticons are placed by code and not by the holder's scale, so
        // the mirroring is worked out here: a slot at x = -300 stands at 300 when the holder is
        // mirrored.
        float mirror = characterHolder is not null && characterHolder.localScale.x < 0 ? -1 : 1;
        return new Vector2(local.x * mirror, local.y);
    }

    void SetSpeechAlpha(float alpha)
    {
        if (speechText?.transform.parent?.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    /// <summary>
    /// With the slots mirrored, the name labels and emoticons stand under and beside the mirrored slots, and the
    /// slots' own texts are turned back so they read the right way.
    /// </summary>
    void KeepTextsReadable()
    {
        float mirror = characterHolder is not null && characterHolder.localScale.x < 0 ? -1 : 1;
        for (int j = 0; j < Slots; j++)
        {
            float x = SlotPosition(j).x;
            if (j < profiles.Length && profiles[j].transform.parent is RectTransform label) label.anchoredPosition = new Vector2(x, label.anchoredPosition.y);
            // The offset is added after the mirroring, so an emoticon is to the right of its slot
            // either way: 300 + 125 = 425.
            if (j < emo.Length && emo[j].transform is RectTransform e) e.anchoredPosition = new Vector2(x + EmoticonOffsetX, e.anchoredPosition.y);
            // Two mirrorings cancel out: -1 from the holder times -1 here shows the text the right
            // way round.
            if (speechHolder[j].GetComponent<AnswerCharacter>()?.question is { } q) q.transform.localScale = new Vector3(mirror, 1, 1);
        }
    }

    public void ClearLevel()
    {
        dragIndex = -1;
        // The used numbers are forgotten each round. Kept for a whole level, five rounds of 8
        // people would need 40 countries where 29 can be drawn, and repeats would follow.
        previousNameIndex.Clear();
        previousFemaleNameIndex.Clear();
        previousJobIndex.Clear();
        previousCountryIndex.Clear();
        nameGender.Clear();
        nameList.Clear();
        jobList.Clear();
        countryList.Clear();
        for (int j = 0; j < Slots; j++)
        {
            SetSlotAlpha(speechHolder[j], 0);
            charEmo[j] = 0;
            speechHolder[j].GetComponent<AnswerCharacter>()?.HideEmo();
            if (j < profiles.Length) profiles[j].text = "";
        }
    }

    // ---- helpers ----

    public static float SlotAlpha(GameObject slot) => slot.GetComponent<CanvasGroup>()?.alpha ?? 1;

    static void SetSlotAlpha(GameObject slot, float alpha)
    {
        if (slot.GetComponent<CanvasGroup>() is { } group) group.alpha = alpha;
    }

    /// <summary>
    /// A missing parent gives no children instead of an error, so OnStartState ends up with empty
    /// arrays for parts the scene lacks.
    /// </summary>
    static IEnumerable<Transform> Children(Transform? parent)
    {
        if (parent is null) yield break;
        for (int i = 0; i < parent.childCount; i++) yield return parent.GetChild(i);
    }

    /// <summary>
    /// Walks the children again at each call and returns a new array, so keep the result when
    /// looping over it.
    /// </summary>
    public AnswerItem[] Cards => Children(answerHolder).Select(t => t.GetComponent<AnswerItem>()).OfType<AnswerItem>().ToArray();

    void StopRoutine(ref Coroutine? routine)
    {
        if (routine is not null) StopCoroutine(routine);
        routine = null;
    }

    static void Play(string clip) => AudioManager.instance?.PlayAudioClip(clip);
}
