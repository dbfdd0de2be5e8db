using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// The design the three sorting tasks share: four to six items in two rows, tapped in ascending or descending
/// order. The first wrong tap fails the round and the last right one solves it.
/// </summary>
public abstract class Sort_Task<T> : Task where T : IComparable<T>
{
    public const int MIN_ITEMS = 4, MAX_ITEMS = 6;
    public static readonly Color Tapped = new(0.5f, 0.5f, 0.5f, 1);

    public Text? Prompt;
    public Transform? Top, Bottom;
    public List<T> Items = new();
    public readonly List<GameObject> ItemObjs = new();
    public HashSet<T> Selected = new();
    public int Progress;
    public int Count;

    protected abstract PoolType ItemPool { get; }
    protected abstract string AscendKey { get; }
    protected abstract string DescendKey { get; }
    /// <summary>The values a round draws from.</summary>
    protected abstract List<T> ValuePool();
    /// <summary>Shows the value on a spawned button and binds its tap.</summary>
    protected abstract void Show(GameObject item, T value);
    /// <summary>Greys the item tapped right.</summary>
    protected abstract void Tint(GameObject item);

    /// <summary>Items of a round at difficulty <paramref name="d"/>: 4 below 6, up to 5 from 6 to 8, up to 6 from 9; never more than the pool holds.</summary>
    public static int DrawCount(System.Random r, int d, int poolSize) =>
        Math.Min(r.Next(MIN_ITEMS, d < 12 ? d / 3 + 4 : MAX_ITEMS + 1), poolSize);

    /// <summary>Draws the round's values without repeats, in the order they are placed on the rows.</summary>
    public static List<T> Draw(System.Random r, int count, List<T> pool)
    {
        var left = pool.ToList();
        var drawn = new List<T>();
        for (int i = 0; i < count; i++)
        {
            int pick = r.Next(left.Count);
            drawn.Add(left[pick]);
            left.RemoveAt(pick);
        }
        return drawn;
    }

    public override void InitTask(int difficulty)
    {
        StoreAll(ItemObjs);
        Items = new List<T>();
        Selected = new HashSet<T>();
        Progress = 0;
        Count = 0;
        var pool = ValuePool();
        var r = Rng;
        // A Japanese letter row has five letters, fewer than the six a hard round may ask for.
        Count = DrawCount(r, difficulty, pool.Count);
        foreach (var value in Draw(r, Count, pool))
        {
            Items.Add(value);
            var row = Items.Count % 2 == 1 ? Top : Bottom;
            var go = SpawnFrom(ItemPool, row ?? transform);
            if (go is null) continue;
            go.SetActive(true);
            Show(go, value);
            go.transform.localScale = Vector3.one;
            ItemObjs.Add(go);
        }
        LayOut(Top);
        LayOut(Bottom);
        Items.Sort();
        UseLocalizedFont(Prompt);
        bool ascending = r.NextDouble() < 0.5;
        if (!ascending) Items.Reverse();
        if (Prompt is not null) Prompt.text = Localized(ascending ? AscendKey : DescendKey);
    }

    /// <summary>Spreads a row's items evenly about its centre.</summary>
    static void LayOut(Transform? row)
    {
        if (row is null) return;
        var children = row.Cast<Transform>().Where(t => t.gameObject.activeSelf).ToList();
        const float spacing = 190;
        for (int i = 0; i < children.Count; i++)
            ((RectTransform)children[i]).anchoredPosition = new Vector2((i - (children.Count - 1) / 2f) * spacing, 0);
    }

    public void OnClickButton(T value, GameObject item)
    {
        if (!Live || Selected.Contains(value)) return;
        if (Progress >= Items.Count || value.CompareTo(Items[Progress]) != 0)
        {
            Fail();
            return;
        }
        Play("Select");
        Selected.Add(value);
        Progress++;
        Tint(item);
        if (Progress == Items.Count) Success();
    }

    protected void Bind(GameObject item, T value)
    {
        if (item.GetComponentInChildren<Button>(true) is not { } button) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => OnClickButton(value, item));
    }
}

/// <summary>Letters A to Z, or one hiragana row of five in Japanese, to tap in alphabetical order or its reverse.</summary>
public sealed class LetterSort_Task : Sort_Task<char>
{
    public const int HiraganaRows = 8;
    protected override PoolType ItemPool => PoolType.PoolObject11;
    protected override string AscendKey => "Sort_AscendABC";
    protected override string DescendKey => "Sort_DescendABC";

    /// <summary>The language the letters follow; the settings' language unless a test sets one.</summary>
    public Settings.Language? language;

    protected override List<char> ValuePool()
    {
        var lang = language ?? TextManager.CurrentLanguage;
        if (lang != Settings.Language.JP) return Enumerable.Range('A', 26).Select(c => (char)c).ToList();
        string row = Localized("Sort_HiraganaRow" + (Rng.Next(HiraganaRows) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        return row.Where(c => !char.IsWhiteSpace(c)).Distinct().ToList();
    }

    protected override void Show(GameObject item, char value)
    {
        if (item.GetComponentInChildren<Text>(true) is { } t)
        {
            t.color = Color.white;
            t.text = value.ToString();
            UseLocalizedFont(t);
        }
        Bind(item, value);
    }

    protected override void Tint(GameObject item)
    {
        if (item.GetComponentInChildren<Text>(true) is { } t) t.color = Tapped;
    }
}

/// <summary>Digits 0 to 9 to tap from smallest to largest or the reverse.</summary>
public sealed class NumberSort_Task : Sort_Task<int>
{
    protected override PoolType ItemPool => PoolType.PoolObject11;
    protected override string AscendKey => "Sort_Ascend";
    protected override string DescendKey => "Sort_Descend";
    protected override List<int> ValuePool() => Enumerable.Range(0, 10).ToList();

    protected override void Show(GameObject item, int value)
    {
        if (item.GetComponentInChildren<Text>(true) is { } t)
        {
            t.color = Color.white;
            t.text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Bind(item, value);
    }

    protected override void Tint(GameObject item)
    {
        if (item.GetComponentInChildren<Text>(true) is { } t) t.color = Tapped;
    }
}

/// <summary>Polygons from the triangle to the decagon, to tap by their number of sides.</summary>
public sealed class ShapeSort_Task : Sort_Task<int>
{
    public static readonly Color Untapped = new(0.9f, 0.9f, 0.9f, 0.9f);
    /// <summary>The polygons: entry 0 the triangle to entry 7 the decagon.</summary>
    public Sprite?[] Sprites = Array.Empty<Sprite?>();

    protected override PoolType ItemPool => PoolType.PoolObject15;
    protected override string AscendKey => "Sort_AscendShape";
    protected override string DescendKey => "Sort_DescendShape";
    protected override List<int> ValuePool() => Enumerable.Range(3, 8).ToList();

    protected override void Show(GameObject item, int sides)
    {
        if (item.GetComponent<ShapedButton>() is { } shaped)
        {
            shaped.Value = sides;
            if (shaped.Mask is { } mask && sides - 3 < Sprites.Length) mask.sprite = Sprites[sides - 3];
            if (shaped.Image is { } image)
            {
                if (sides - 3 < Sprites.Length) image.sprite = Sprites[sides - 3];
                image.color = Untapped;
            }
        }
        Bind(item, sides);
    }

    protected override void Tint(GameObject item)
    {
        if (item.GetComponent<ShapedButton>()?.Image is { } image) image.color = Tapped;
    }
}
