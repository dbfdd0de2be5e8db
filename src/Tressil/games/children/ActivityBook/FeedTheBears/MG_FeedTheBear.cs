using System.Collections;
using Engine;
using Engine.UI;

namespace Tressil.ActivityBook.FeedTheBears;

/// <summary>
/// Feed the Bears: candies drop onto the page and each bear wants a number of candies of its colour or, in type
/// mode, of its shape. Every bear fed clears the round; the first wrong candy given to any bear fails it.
/// </summary>
public sealed class MG_FeedTheBear : MinigameBase
{
    public const int Id = 1;
    public const ObjectPoolHandler.PoolType BearPool = ObjectPoolHandler.PoolType.PoolObject1;

    public GameObject? PopupObject;
    /// <summary>The hint's pictures for each mode: matching colours, or matching the shape a bear thinks of.</summary>
    public Sprite? HintByColour, HintByShape;
    public GameObject? CheckColorObject, CheckShapeObject;
    public float CandyDropDelay = 0.036f;
    public List<CandyColorData> ColorTemplates = new();
    public List<PoolData> CandyPoolReference = new();
    public List<Vector3> CandySpawnPointLocation = new();
    public Transform? CandyHolder;
    public RectTransform? CandyBearHolder;
    public GameObject? CandyBearPrefab;
    public readonly List<GameObject> CandiesInScene = new();
    public readonly List<GameObject> BearsInScene = new();
    public int satisfiedBears;
    public bool checkByColor;
    public int bears = 2;
    public int candyTypes = 2;
    public int colorPool = 2;
    public int MaxCandyToFeed = 1;
    public int instancesOfColor = 1;
    public ObjectPoolHandler? poolHandler;
    public List<CandyType> candyTypeList = new();
    public List<CandyColorData> colorDataList = new();
    public List<CandyColorData> colorDataListdebug = new();
    public List<CandyType> candyTypeOnscene = new();

    /// <summary>Distance between two bears' centres on the page.</summary>
    public float bearSpacing = 420;

    public System.Random random = new();

    public IEnumerable<CandyBearBehaviour> Bears => BearsInScene.Select(b => b.GetComponent<CandyBearBehaviour>()!);
    public IEnumerable<CandyDrag> Candies => CandiesInScene.Select(c => c.GetComponent<CandyDrag>()!);

    public override int GameId() => Id;

    /// <summary>
    /// Takes the level row, held to what the page can lay out: a bear's colour is its own, so there are never
    /// more bears than colours in the pool, nor more colours than the templates.
    /// </summary>
    public override void SetDifficulty(string[] difficulty)
    {
        int colours = Math.Max(1, ColorTemplates.Count);
        timeLimit = RowCell.Number(difficulty, 1, 20);
        bears = Math.Clamp((int)RowCell.Number(difficulty, 2, 2), 1, colours);
        candyTypes = Math.Clamp((int)RowCell.Number(difficulty, 3, 2), 1, Enum.GetValues<CandyType>().Length);
        colorPool = Math.Clamp((int)RowCell.Number(difficulty, 4, 2), bears, colours);
        MaxCandyToFeed = Math.Max(1, (int)RowCell.Number(difficulty, 5, 1));
        instancesOfColor = Math.Max(1, (int)RowCell.Number(difficulty, 6, 1));
    }

    /// <summary>
    /// A bear's wish: drawn up to the level's most, but never more than the candies dropped for it, which are the
    /// ones sure to suit it (candies of another bear may be shared, never counted on).
    /// </summary>
    public int Wish(int drawn) => Math.Clamp(drawn, 1, Math.Max(1, instancesOfColor));

    public override void Initialize()
    {
        if (miniGameHandler is not null) random = miniGameHandler.random;
        base.Initialize();
        if (gameTimer is not null) gameTimer.duration = timeLimit;
        SetUpRound();
        StartCoroutine(CandyDropRoutine());
    }

    /// <summary>Draws the round's colours and types, sets out the bears and their candies, and the extra ones.</summary>
    public void SetUpRound()
    {
        candyTypeList = Enum.GetValues<CandyType>().ToList();
        Shuffle(candyTypeList);
        candyTypeList = candyTypeList.Take(candyTypes).ToList();
        colorDataList = ColorTemplates.ToList();
        Shuffle(colorDataList);
        colorDataList = colorDataList.Take(colorPool).ToList();
        colorDataListdebug = colorDataList.ToList();
        candyTypeOnscene = new List<CandyType>();
        first = true;
        poolHandler ??= ObjectPoolHandler.Of(this);
        satisfiedBears = 0;
        CorrectPanel?.SetActive(false);
        WrongPanel?.SetActive(false);
        SetStageType();
        for (int i = 0; i < bears; i++) PopulateCandyBear();
        if (colorPool > bears) SpawnCandy();
        ArrangeBears();
    }

    void Shuffle<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1;)
        {
            int k = random.Next(n--);
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    T Pick<T>(IList<T> list) => list[random.Next(list.Count)];

    public void SetStageType()
    {
        checkByColor = random.Next(0, 2) == 1;
        CheckColorObject?.SetActive(checkByColor);
        CheckShapeObject?.SetActive(!checkByColor);
        if (PopupObject?.GetComponent<Image>() is { } hint && (checkByColor ? HintByColour : HintByShape) is { } picture) hint.sprite = picture;
    }

    // Types run out only when the level asks for fewer types than bears; later bears then share.
    CandyType NextType()
    {
        if (candyTypes < bears && candyTypeList.Count == 0) return Pick(candyTypeOnscene);
        var type = Pick(candyTypeList);
        candyTypeOnscene.Add(type);
        return type;
    }

    public void PopulateCandyBear()
    {
        var go = poolHandler?.Spawn(BearPool, CandyBearHolder);
        if (go is null) return;
        BearsInScene.Add(go);
        var bear = go.GetComponent<CandyBearBehaviour>()!;
        var type = NextType();
        bear.myCandyType = type;
        bear.checkColor = checkByColor;
        var colour = Pick(colorDataList);
        bear.Initialize(colour, this, Wish(random.Next(0, MaxCandyToFeed) + 1));
        go.SetActive(true);

        for (int i = 0; i < instancesOfColor; i++)
        {
            var candyType = checkByColor ? (candyTypeList.Count > 0 ? Pick(candyTypeList) : Pick(candyTypeOnscene)) : type;
            var candy = TakeCandy(candyType, RandomSpawnPoint());
            candy?.InitializeCandy(checkByColor ? colour : Pick(colorDataList));
        }
        colorDataList.Remove(colour);
        if (candyTypeList.Count > 0) candyTypeList.Remove(type);
    }

    /// <summary>Candies in a colour no bear has, all of one type, dropped from one spawn point.</summary>
    public void SpawnCandy()
    {
        var type = candyTypeList.Count == 0 ? Pick(candyTypeOnscene) : NextType();
        var at = RandomSpawnPoint();
        for (int i = 0; i < instancesOfColor; i++)
            TakeCandy(type, at)?.InitializeCandy(colorDataList[^1]);
        if (candyTypeList.Count > 0) candyTypeList.Remove(type);
    }

    Vector3 RandomSpawnPoint() => CandySpawnPointLocation.Count == 0 ? Vector3.zero : Pick(CandySpawnPointLocation);

    CandyDrag? TakeCandy(CandyType type, Vector3 at)
    {
        var go = poolHandler?.Spawn(FindPoolId(type), CandyHolder);
        if (go is null) return null;
        go.transform.localPosition = at;
        go.transform.localRotation = Quaternion.Euler(0, 0, random.Next(0, 360));
        CandiesInScene.Add(go);
        return go.GetComponent<CandyDrag>();
    }

    public ObjectPoolHandler.PoolType FindPoolId(CandyType type) =>
        CandyPoolReference.FirstOrDefault(p => p.Candytype == type)?.PoolType ?? ObjectPoolHandler.PoolType.None;

    void ArrangeBears()
    {
        for (int i = 0; i < BearsInScene.Count; i++)
            if (BearsInScene[i].transform is RectTransform rt) rt.anchoredPosition = new Vector2((i - (BearsInScene.Count - 1) / 2f) * bearSpacing, 0);
    }

    /// <summary>Lets the candies go one after another, then hands the round over to play.</summary>
    public IEnumerator CandyDropRoutine()
    {
        foreach (var candy in CandiesInScene.ToList())
        {
            candy.SetActive(true);
            Play("CandyDrop");
            yield return new WaitForSeconds(CandyDropDelay);
        }
        TimerObject?.SetActive(true);
        PopupObject?.SetActive(true);
        yield return StartCoroutine(base.IntroSequence());
    }

    public override bool LevelClear() => satisfiedBears == bears;

    public void SatisfiedBear() => satisfiedBears++;

    public bool DelayedEnd()
    {
        timeElapsed -= Time.deltaTime;
        return timeElapsed <= 0;
    }

    /// <summary>Gives this round's bears and candies back to their pools.</summary>
    public void ClearRound()
    {
        foreach (var bear in BearsInScene) Store(bear);
        // Candies not dropped yet (a book that ended mid-drop) go back too, not only the active ones.
        foreach (var candy in CandiesInScene)
            if (CandyHolder is not null && ReferenceEquals(candy.transform.parent, CandyHolder)) Store(candy);
        BearsInScene.Clear();
        CandiesInScene.Clear();
    }

    void Store(GameObject go)
    {
        if (poolHandler is not null) poolHandler.Store(go);
        else go.SetActive(false);
    }

    public override void OnEndGame()
    {
        ClearRound();
        TimerObject?.SetActive(false);
        PopupObject?.SetActive(false);
        base.OnEndGame();
    }
}
