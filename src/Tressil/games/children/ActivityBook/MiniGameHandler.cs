using Engine;
using Engine.UI;
using Tressil.MentalStateHandler;

namespace Tressil.ActivityBook;

/// <summary>
/// The book's sequencer: collects the mini-games, hands each its level settings, picks them at random one after
/// another (the bonus, listed last, at most once a scene), steps the current round once a frame and averages the
/// mini-games' timing records for the book's scores.
/// </summary>
public sealed class MiniGameHandler : MonoBehaviour
{
    public static readonly string[] StartCaptions =
    {
        "", "StartOfFeedTheBears", "StartOfCatchTheMole", "StartOfWordSearch", "StartOfMaze", "StartOfSignLanguage", "StartOfTidyTheSea", "StartOfConnectTheBubbles",
    };

    public EEGGameRecorder? gameRecorder;
    public List<GameObject> MgObjectList = new();
    public readonly List<IMiniGame> minigames = new();
    public IMiniGame? CurrentGame;
    public GameObject? CurrentGameObject;
    public GAME_STATE currentState = GAME_STATE.INITIALIZE;
    public TransitionHandler? TransitionObject;
    public bool bonusMinigame = true;
    BrainTrainingActivity_ActivityBook? gameManager;
    readonly List<GameObject> gameObjects = new();

    /// <summary>The book's random source (the activity's, so a seeded run picks the same games).</summary>
    public System.Random random = new();

    public BrainTrainingActivity_ActivityBook? GameManager { get => gameManager; set => gameManager = value; }

    protected override void Awake()
    {
        gameManager = GetComponent<BrainTrainingActivity_ActivityBook>();
        bonusMinigame = true;
        gameRecorder = EEGGameRecorder.instance;
    }

    public void InitializeMinigameHandler()
    {
        minigames.Clear();
        gameObjects.Clear();
        foreach (var go in MgObjectList)
        {
            if (go.GetComponent<MinigameBase>() is not { } game) continue;
            game.MiniGameHandler = this;
            game.MG_BehaviourData.Reset();
            minigames.Add(game);
            gameObjects.Add(go);
        }
    }

    public void SetDifficulty(string[] difficulty, int gameIndex) => ById(gameIndex)?.SetDifficulty(difficulty);

    public void SetWeights(string[] weights, int gameIndex) => ById(gameIndex)?.AssignWeights(weights);

    /// <summary>The listed mini-game with the id, quietly none when it is not listed.</summary>
    public IMiniGame? ById(int id) => minigames.FirstOrDefault(g => g.GameId() == id);

    public IMiniGame? FindMinigame(int gameIndex)
    {
        var game = ById(gameIndex);
        if (game is null) Debug.LogError("INVALID GAME ID");
        return game;
    }

    public void OnStart()
    {
        if (gameManager?.activityBookTimer is { } timer) timer.pauseTimer = true;
        if (CurrentGame is { } current)
        {
            current.OnEndGame();
            CurrentGame = null;
        }
        TransitionObject?.InitializeTransition();
        TransitionObject?.TransitionAnimator?.Play("IDLE");
        if (minigames.Count > 0) SetNext(PickIndex());
        currentState = GAME_STATE.INITIALIZE;
    }

    /// <summary>
    /// Uniform over the listed mini-games, the last (the bonus) left out once it has been picked. A list without
    /// the bonus last is picked whole.
    /// </summary>
    public int PickIndex()
    {
        int n = minigames.Count;
        bool bonusListed = n > 1 && minigames[n - 1].GameId() == MinigameBase.BonusId;
        return random.Next(bonusMinigame || !bonusListed ? n : n - 1);
    }

    public void SetNext(int GameIndex)
    {
        if (GameIndex < 0 || GameIndex >= minigames.Count) return;
        if (minigames[GameIndex].GameId() == MinigameBase.BonusId) bonusMinigame = false;
        CurrentGameObject?.SetActive(false);
        CurrentGame = minigames[GameIndex];
        CurrentGameObject = gameObjects[GameIndex];
        CurrentGameObject.SetActive(true);
        currentState = GAME_STATE.INITIALIZE;
    }

    public void SetNext()
    {
        if (minigames.Count > 0) SetNext(PickIndex());
    }

    public void TransitionTo(GAME_STATE nextstate, bool val)
    {
        if (val) currentState = nextstate;
    }

    public void OnSubActivityUpdate()
    {
        if (CurrentGame is not { } game) return;
        switch (currentState)
        {
            case GAME_STATE.INITIALIZE:
                TransitionObject?.TransitionAnimator?.Play("EXIT");
                game.OnInitialize();
                WriteInterestingMinigames(game.GameId());
                currentState = GAME_STATE.GAME;
                break;
            case GAME_STATE.GAME:
                game.OnUpdate();
                break;
            case GAME_STATE.TIMER_END:
                game.OnTimerEnd();
                break;
            case GAME_STATE.END_GAME:
                TransitionObject?.TransitionAnimator?.Play("ENTER");
                game.OnEndGame();
                if (gameManager?.activityBookTimer is { } timer) timer.pauseTimer = true;
                currentState = GAME_STATE.INITIALIZE;
                break;
        }
    }

    public void WriteInterestingMinigames(int id)
    {
        var recorder = gameRecorder ?? EEGGameRecorder.instance;
        if (recorder is null || id < 1 || id >= StartCaptions.Length) return;
        recorder.WritePOI(StartCaptions[id], 0, false);
    }

    public float CalculateMinigameBehaviourScores() => Ratio.Mean(minigames.SelectMany(g => g.MG_BehaviourData.BehaviorScore).ToList());

    /// <summary>The mean over the mini-games that recorded shares in this book; the others were never timed.</summary>
    public float CalculateAveT1Percentage() => Ratio.Mean(minigames.Where(g => g.MG_BehaviourData.T1_percentage.Count > 0).Select(g => g.MG_BehaviourData.GetAveT1percentage()).ToList());

    public float CalculateAveT2Percentage() => Ratio.Mean(minigames.Where(g => g.MG_BehaviourData.T2_percentage.Count > 0).Select(g => g.MG_BehaviourData.GetAveT2percentage()).ToList());
}

/// <summary>The screen between mini-games: a background of a random colour with three random icons, slid in and out.</summary>
public sealed class TransitionHandler : MonoBehaviour
{
    public List<Color> BackgroundColorList = new();
    public List<GameObject> Icons = new();
    public Image? Background;
    public RectTransform? IconHolder;
    public Animator? transitionAnimator;
    public readonly List<GameObject> InGameIconList = new();
    public System.Random random = new();

    public Animator? TransitionAnimator => transitionAnimator;

    public void InitializeTransition()
    {
        foreach (var icon in InGameIconList) icon.SetActive(false);
        InGameIconList.Clear();
        if (Background is not null && BackgroundColorList.Count > 0) Background.color = BackgroundColorList[random.Next(BackgroundColorList.Count)];
        if (IconHolder is null) return;
        var order = getList().OrderBy(_ => random.Next()).Take(3);
        foreach (int i in order)
        {
            if (i >= IconHolder.childCount) continue;
            var icon = IconHolder.GetChild(i).gameObject;
            icon.SetActive(true);
            InGameIconList.Add(icon);
        }
    }

    public List<int> getList() => Enumerable.Range(0, Icons.Count).ToList();
}
