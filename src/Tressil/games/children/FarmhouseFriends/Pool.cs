using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil.FarmhouseFriendsHelper;

/// <summary>
/// Lays out a level of the farmyard: how many new animals each round brings (25 at most), the farm props without
/// overlaps, a size that lets the animals fit the free yard, and the animals themselves at spots clear of each other.
/// </summary>
public sealed class Pool : MonoBehaviour
{
    public const int maxAnimals = 25;
    /// <summary>The yard area the animal size is fitted into, props taken off.</summary>
    public const float FreeArea = 640000;
    public const float StartSide = 150;
    /// <summary>Spots drawn for one animal before it is made smaller; a shrunk animal always finds room in time.</summary>
    public const int MaxSpotDraws = 200, MaxShrinks = 12;
    public const int MaxTypeDraws = 100, MaxPropRetries = 30;

    public static Pool? instance;
    public static float AreaWidth = 1100, AreaHeight = 1080;
    public static float control = 1;
    public static bool choose_control = true;

    readonly List<GameObject> displayShapes = new();

    /// <summary>The animals of the current level in placement order; an animal's index is its place here.</summary>
    public static List<GameObject> ShapesList => instance?.displayShapes ?? new List<GameObject>();

    public BrainTrainingActivity_FarmhouseFriends? game;
    public RectTransform? spawnParent;
    public int uniqueSpawnCount = 5;
    /// <summary>Element 0 is the barn, which stands at a side edge.</summary>
    public GameObject[] EnvironmentObjects = Array.Empty<GameObject>();
    public RectTransform? environmentPanel;
    public readonly List<RectTransform> environmentList = new();
    public readonly List<GameObject> largeProps = new();
    public int maxNumberOfShapes;
    public float f_MinRadius, f_MaxRadius;
    public float f_MinSpawnArea_X, f_MaxSpawnArea_X, f_MinSpawnArea_Y, f_MaxSpawnArea_Y;
    public readonly List<RectTransform> totalObjectsToCompare = new();
    public readonly List<int> spawnNumberPerRound = new();
    public List<int> swapEnabledRounds = new(), hideEnabledRounds = new(), animalSpawnTypes = new();
    public int roundSpawnThreshold;
    public float disappearProbability;
    public int numberOfRounds, gameType, environmentSpawnCount, incrementScore, penaltyScore, maxScorePossible;
    public bool environmentSpawned;

    System.Random Rnd => game?.random ?? fallbackRandom;
    readonly System.Random fallbackRandom = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void InitParameters()
    {
        if (game is null) return;
        environmentSpawnCount = game.EnvironmentSpawnCount;
        f_MinRadius = game.MinRadius;
        f_MaxRadius = game.MaxRadius;
        control = game.Control;
        choose_control = game.OnOffControl;
        disappearProbability = game.DisappearProbability;
        animalSpawnTypes = game.AnimalSpawnTypes.ToList();
        roundSpawnThreshold = game.RoundSpawnThreshold;
        numberOfRounds = game.NumberOfRounds;
        gameType = game.GameType;
        swapEnabledRounds = game.SwapEnabledRounds.ToList();
        hideEnabledRounds = game.HideEnabledRounds.ToList();
        maxNumberOfShapes = game.MaxNumberOfShapes;
        incrementScore = game.IncrementScore;
        penaltyScore = game.PenaltyScore;
        if (spawnParent is not null && spawnParent.rect.width > 0 && spawnParent.rect.height > 0)
        {
            AreaWidth = spawnParent.rect.width;
            AreaHeight = spawnParent.rect.height;
        }
        f_MinSpawnArea_X = -AreaWidth / 2;
        f_MaxSpawnArea_X = AreaWidth / 2;
        f_MinSpawnArea_Y = -AreaHeight / 2;
        f_MaxSpawnArea_Y = AreaHeight / 2;
    }

    /// <summary>Sets up a level: the round plan, the props, the animal size and every animal of the level, hidden.</summary>
    public void InitPool()
    {
        InitParameters();
        spawnNumberPerRound.Clear();
        totalObjectsToCompare.Clear();
        ClearPool(displayShapes);
        ClearEnvironmentPool();
        if (gameType == 0) CalculateShapePoolCount();
        maxScorePossible = maxNumberOfShapes * incrementScore;
        SpawnConstantEnvironment(environmentSpawnCount);
        FitSize();
        PlaceSet(levelSetUp: true);
        for (int i = 0; i < displayShapes.Count; i++)
        {
            string suffix = " _" + i.ToString(CultureInfo.InvariantCulture);
            if (!displayShapes[i].name.Contains(suffix, StringComparison.Ordinal)) displayShapes[i].name += suffix;
        }
        foreach (var animal in displayShapes) animal.SetActive(gameType != 0);
    }

    /// <summary>The largest side (within the level's largest) at which all the level's animals cover no more than the free yard.</summary>
    void FitSize()
    {
        float free = FreeArea;
        foreach (var rt in totalObjectsToCompare) free -= rt.rect.width * rt.rect.height;
        float s = MathF.Min(StartSide, f_MaxRadius > 0 ? f_MaxRadius : StartSide);
        while (s * s * maxNumberOfShapes > free && s * s > 0) s -= 2;
        f_MaxRadius = MathF.Max(0, s);
        if (f_MinRadius > f_MaxRadius) f_MinRadius = f_MaxRadius;
    }

    /// <summary>Round 1 brings one animal, later rounds 1 to the level's most; trimmed to at most 25 in all.</summary>
    public void CalculateShapePoolCount()
    {
        spawnNumberPerRound.Clear();
        int most = Math.Max(1, game?.MaxSpawnPerWave ?? 1);
        for (int r = 0; r < Math.Max(1, numberOfRounds); r++) spawnNumberPerRound.Add(r == 0 ? 1 : Rnd.Next(1, most + 1));
        TrimPlan(spawnNumberPerRound, maxAnimals);
        if (spawnNumberPerRound.Count != numberOfRounds) SetRounds(spawnNumberPerRound.Count);
        maxNumberOfShapes = spawnNumberPerRound.Sum();
    }

    /// <summary>Later rounds give up one animal each, pass after pass back to round 2, and only when every one of
    /// them brings a single animal are whole rounds dropped from the end.</summary>
    public static void TrimPlan(List<int> plan, int limit)
    {
        bool gave = true;
        while (plan.Sum() > limit && gave)
        {
            gave = false;
            for (int r = plan.Count - 1; r >= 1 && plan.Sum() > limit; r--)
                if (plan[r] > 1)
                {
                    plan[r]--;
                    gave = true;
                }
        }
        while (plan.Count > 1 && plan.Sum() > limit) plan.RemoveAt(plan.Count - 1);
    }

    void SetRounds(int rounds)
    {
        numberOfRounds = rounds;
        if (game is not null) game.NumberOfRounds = rounds;
    }

    /// <summary>Places the set one animal at a time; a set cut short by the size limit is the level's whole set,
    /// so the plan, the rounds and the maximum score follow the animals that were made.</summary>
    void PlaceSet(bool levelSetUp)
    {
        int planned = maxNumberOfShapes;
        for (int n = 0; n < planned; n++)
        {
            int type = ChooseType();
            float side = n == 0 ? f_MaxRadius : f_MaxRadius * MathF.Pow(Rnd.Next(1, Math.Max(2, planned)), -control / 2);
            bool last = false;
            if (side < f_MinRadius + 1 && choose_control)
            {
                Debug.Log("Change 'control_choose' accordingly if this is not intended!\n Ended spawn at: " + n.ToString(CultureInfo.InvariantCulture));
                last = true;
            }
            var animal = SpawnObject(type);
            if (animal is null) break;
            Place(animal, side, n, levelSetUp);
            if (last) break;
        }
        if (displayShapes.Count < planned) EndedEarly(displayShapes.Count);
    }

    void EndedEarly(int made)
    {
        Debug.LogWarning("The farm made " + made.ToString(CultureInfo.InvariantCulture) + " of " + maxNumberOfShapes.ToString(CultureInfo.InvariantCulture) + " animals; the later rounds are cut to them.");
        maxNumberOfShapes = made;
        if (gameType == 0)
        {
            CutPlan(spawnNumberPerRound, made);
            SetRounds(spawnNumberPerRound.Count);
        }
        maxScorePossible = maxNumberOfShapes * incrementScore;
    }

    /// <summary>Keeps the rounds the animals made can fill, the last one partly.</summary>
    public static void CutPlan(List<int> plan, int animals)
    {
        int sum = 0;
        for (int r = 0; r < plan.Count; r++)
        {
            if (sum >= animals)
            {
                plan.RemoveRange(r, plan.Count - r);
                break;
            }
            plan[r] = Math.Min(plan[r], animals - sum);
            sum += plan[r];
        }
        if (plan.Count == 0) plan.Add(0);
    }

    /// <summary>An allowed kind; a level whose kinds are all unknown gets every kind, with a warning.</summary>
    int ChooseType()
    {
        for (int i = 0; i < MaxTypeDraws; i++)
        {
            int t = Rnd.Next(0, uniqueSpawnCount);
            if (animalSpawnTypes.Contains(t)) return t;
        }
        var allowed = animalSpawnTypes.Where(t => t >= 0 && t < uniqueSpawnCount).Distinct().ToList();
        if (allowed.Count > 0) return allowed[Rnd.Next(allowed.Count)];
        Debug.LogWarning("The farm's level allows no known animal; every animal may come.");
        animalSpawnTypes = Enumerable.Range(0, uniqueSpawnCount).ToList();
        return Rnd.Next(0, uniqueSpawnCount);
    }

    public GameObject? SpawnObject(int type)
    {
        if (type < 0 || type > 4 || type >= uniqueSpawnCount) return null;
        var animal = ObjectPoolHandler.Of(this)?.Spawn(ObjectPoolHandler.PoolType.PoolObject1 + type, spawnParent);
        if (animal?.GetComponent<ButtonIndex>() is { } button)
        {
            button.game = game;
            if (animal.GetComponent<Button>() is { } click)
            {
                click.onClick.RemoveAllListeners();
                click.onClick.AddListener(button.OnClick);
            }
        }
        if (animal?.GetComponent<CanvasGroup>() is { } group) group.alpha = 1;
        return animal;
    }

    /// <summary>Draws spots until one keeps clear of the other animals; after many draws the animal gets smaller, and
    /// once it has shrunk enough times it takes the last spot drawn.</summary>
    void Place(GameObject animal, float side, int n, bool levelSetUp)
    {
        float x = 0, y = 0;
        bool found = false;
        for (int shrink = 0; shrink <= MaxShrinks && !found; shrink++)
        {
            float half = side / 2;
            for (int i = 0; i < MaxSpotDraws && !found; i++)
            {
                x = Uniform(f_MinSpawnArea_X + half, f_MaxSpawnArea_X - half);
                y = Uniform(f_MinSpawnArea_Y + half, f_MaxSpawnArea_Y - half);
                found = Clear(x, y, half, levelSetUp);
            }
            if (!found && shrink < MaxShrinks)
            {
                side *= 0.9f;
                Debug.LogWarning("No room on the farm for animal " + n.ToString(CultureInfo.InvariantCulture) + "; it is made smaller.");
            }
        }
        if (levelSetUp && animal.transform.childCount > 0)
        {
            var art = animal.transform.GetChild(0);
            var s = art.localScale;
            art.localScale = new Vector3(Rnd.Next(2) == 0 ? -MathF.Abs(s.x) : MathF.Abs(s.x), s.y, s.z);
        }
        var rt = (RectTransform)animal.transform;
        rt.sizeDelta = new Vector2(side, side);
        rt.anchoredPosition = new Vector2(x, y);
        if (animal.GetComponent<ButtonIndex>() is { } button)
        {
            button.Index = n;
            button.IsClicked = false;
        }
        animal.SetActive(true);
        displayShapes.Add(animal);
        totalObjectsToCompare.Add(rt);
    }

    bool Clear(float x, float y, float half, bool levelSetUp)
    {
        foreach (var other in totalObjectsToCompare)
        {
            if (levelSetUp && other.GetComponent<ButtonIndex>() is null) continue;
            float otherHalf = other.rect.width / 2;
            float clearance = MathF.Sqrt(2 * half * half + 2 * otherHalf * otherHalf) + (levelSetUp ? 10 : 0);
            var p = other.anchoredPosition;
            if (MathF.Sqrt((p.x - x) * (p.x - x) + (p.y - y) * (p.y - y)) < clearance) return false;
        }
        return true;
    }

    float Uniform(float from, float to) => to <= from ? (from + to) / 2 : from + (float)Rnd.NextDouble() * (to - from);

    /// <summary>Scatters the farm props; the barn stands at a side edge and is left out once the farm holds more than 20 animals.</summary>
    public void SpawnConstantEnvironment(int count)
    {
        largeProps.Clear();
        if (count <= 0 || environmentPanel is null || EnvironmentObjects.Length == 0) return;
        float w = environmentPanel.rect.width, h = environmentPanel.rect.height;
        bool barnUsed = false;
        for (int i = 0; i < count; i++)
        {
            int from = barnUsed || maxNumberOfShapes > 20 ? 1 : 0;
            if (from >= EnvironmentObjects.Length) break;
            int pick = Rnd.Next(from, EnvironmentObjects.Length);
            var template = EnvironmentObjects[pick];
            var size = ((RectTransform)template.transform).sizeDelta;
            Vector2 spot = Vector2.zero;
            if (pick == 0)
            {
                barnUsed = true;
                spot = new Vector2(Rnd.Next(2) == 0 ? -w / 2 : w / 2, Uniform(-h / 2 + size.y / 2, h / 2 - size.y / 2));
            }
            var copy = EngineObject.Instantiate(template, environmentPanel);
            var rt = (RectTransform)copy.transform;
            rt.localScale = new Vector3(Rnd.Next(2) == 0 ? -1 : 1, 1, 1);
            copy.SetActive(true);
            environmentList.Add(rt);
            if (maxNumberOfShapes > 20 && count > 15) count = 15;
            bool large = copy.name.Contains("Tracktor", StringComparison.Ordinal) || copy.name.Contains("barn", StringComparison.Ordinal);
            Vector2 Draw() => copy.name.Contains("Tracktor", StringComparison.Ordinal)
                ? new Vector2(Rnd.Next(2) == 0 ? -w / 2 : w / 2, Uniform(-h / 2 + size.y / 2, h / 2 - size.y / 2))
                : new Vector2(Uniform(-w / 2 + size.x / 2, w / 2 - size.x / 2), Uniform(-h / 2 + size.y / 2, h / 2 - size.y / 2));
            bool barn = copy.name.Contains("barn", StringComparison.Ordinal);
            if (!barn) spot = Draw();
            if (i >= 1)
            {
                int tries = 0;
                while (TooClose(spot) && tries < MaxPropRetries)
                {
                    if (!barn) spot = Draw();
                    tries++;
                }
                if (tries >= MaxPropRetries && TooClose(spot)) spot = new Vector2(Rnd.Next(-9999, 9999), Rnd.Next(-9999, 9999));
            }
            rt.anchoredPosition = spot;
            if (totalObjectsToCompare.Any(o => Overlaps(rt, o)))
            {
                copy.SetActive(false);
                continue;
            }
            if (large) largeProps.Add(copy);
            totalObjectsToCompare.Add(rt);
        }
        environmentSpawned = true;
    }

    bool TooClose(Vector2 spot) => totalObjectsToCompare.Any(o =>
    {
        float half = o.rect.width / 2;
        return Vector2.Distance(o.anchoredPosition, spot) < MathF.Sqrt(2 * half * half + 0.5f);
    });

    static bool Overlaps(RectTransform a, RectTransform b)
    {
        Vector2 pa = a.anchoredPosition, pb = b.anchoredPosition, sa = a.rect.size / 2, sb = b.rect.size / 2;
        return MathF.Abs(pa.x - pb.x) < sa.x + sb.x && MathF.Abs(pa.y - pb.y) < sa.y + sb.y;
    }

    public static bool ClearPool(List<GameObject> list)
    {
        var pools = instance is not null ? ObjectPoolHandler.Of(instance) : ObjectPoolHandler.instance;
        foreach (var go in list)
            if (go is not null && !go.IsDestroyed)
            {
                if (pools is not null) pools.Store(go);
                else EngineObject.Destroy(go);
            }
        list.Clear();
        return false;
    }

    public void ClearPool() => ClearPool(displayShapes);

    public void ClearEnvironmentPool()
    {
        foreach (var rt in environmentList)
            if (rt is not null && !rt.gameObject.IsDestroyed) EngineObject.Destroy(rt.gameObject);
        environmentList.Clear();
        largeProps.Clear();
        environmentSpawned = false;
    }
}
