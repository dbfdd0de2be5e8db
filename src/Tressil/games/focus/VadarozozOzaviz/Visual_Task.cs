/*
 * Runs a find-the-odd-one-out round. InitTask stores the previous items, lets Make draw a new
 * round as plain indices, then spawns one pooled item per entry, dresses it from the sprite and
 * colour tables and places it with Layout. Each item carries its index in Value, and OnClickButton
 * compares that with Answer to report success or failure. Make and Layout touch no scene objects,
 * so the rules of a round can be followed apart from its display.
 */
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// Four to nine shape items, all alike but one: the player taps the odd one. Every five difficulty steps one more
/// trait (shape, fill, colour) may vary between two values across the items; the odd item alone has a third value.
/// </summary>
public sealed class Visual_Task : Task
{
    public static readonly Color[] Colors =
    {
        new(1, 1, 1, 1), new(1, 0, 0, 1), new(1, 0.5f, 0, 1), new(1, 1, 0, 1), new(0, 1, 0, 1), new(0, 0.125f, 1, 1), new(0.5f, 0, 1, 1),
    };
    public const int MIN_SHAPES = 4, MAX_SHAPES = 9, TRAIT_STEP = 5;
    public const int TraitShape = 0, TraitFill = 1, TraitColor = 2;

    /// <summary>
    /// May hold fewer than three sprites: InitTask still draws from at least three indices, and an
    /// index past the end shows a null sprite.
    /// </summary>
    public Sprite?[] Shapes = Array.Empty<Sprite?>();
    public Sprite?[] Fills = Array.Empty<Sprite?>();
    public int Answer;
    public Vector2 yOffset = new(0, -60);
    public int NumShapes;
    public int CommonTraits;
    public readonly List<GameObject> shapeObjs = new();
    /// <summary>The panel width the item size follows.</summary>
    public float panelWidth = 860;

    public readonly record struct Item(int Shape, int Fill, int Color);

    /// <summary>One drawn round: its items by index, the odd index, the traits that vary and the odd trait.</summary>
    public sealed record Round(Item[] Items, int Answer, int[] Varying, int OddTrait);

    public static Round Make(System.Random r, int d, int shapeCount, int fillCount)
    {
        // The upper bound is exclusive. At d = 5 it is 6, giving 4 or 5 items; from d = 12 on it
        // is 10, giving 4 to 9. At d = 0 both bounds are 4, which Next answers with 4.
        int n = r.Next(MIN_SHAPES, d < 14 ? d / 2 + 4 : MAX_SHAPES + 1);
        var s = ThreeDifferent(r, shapeCount);
        var f = ThreeDifferent(r, fillCount);
        var c = ThreeDifferent(r, Colors.Length);
        int answer = r.Next(n);
        // The number of traits that may not vary: 3 for d below 5, then 2, 1, and 0 from 15 on.
        int common = d < 20 ? 3 - d / TRAIT_STEP : 0;
        var traits = new List<int> { TraitShape, TraitFill, TraitColor };
        for (int i = 0; i < common && traits.Count > 0; i++) traits.RemoveAt(r.Next(traits.Count));
        // When no trait varies, any of the three may mark the odd item; otherwise it is one of the
        // varying ones.
        int odd = traits.Count > 0 ? traits[r.Next(traits.Count)] : r.Next(3);
        var sets = Enumerable.Range(0, 3).Select(_ => Enumerable.Range(0, n).ToList()).ToArray();
        // An index left in a set takes the second value, a removed one the first. With 7 items, 3
        // are removed and 4 stay. Halving only 5 items would make a group of 2, and if the answer
        // were in it, one other item would be left alone with its value and look odd too.
        if (n > 5)
            foreach (int t in traits)
                for (int k = 0; k < n / 2; k++) sets[t].RemoveAt(r.Next(sets[t].Count));
        var items = new Item[n];
        for (int i = 0; i < n; i++)
        {
            int shape = sets[TraitShape].Contains(i) ? s[1] : s[0];
            int fill = sets[TraitFill].Contains(i) ? f[1] : f[0];
            int colour = sets[TraitColor].Contains(i) ? c[1] : c[0];
            if (i == answer)
            {
                if (odd == TraitShape) shape = s[2];
                if (odd == TraitFill) fill = f[2];
                if (odd == TraitColor) colour = c[2];
            }
            items[i] = new Item(shape, fill, colour);
        }
        return new Round(items, answer, traits.ToArray(), odd);
    }

    /// <summary>Where item <paramref name="i"/> of <paramref name="n"/> stands, for the item size <paramref name="size"/>.</summary>
    public static Vector2 Layout(int i, int n, float size, Vector2 centre)
    {
        if (n == 9)
        {
            // Fills column by column: i = 5 is row 2 of column 1, so it stands at the centre's x
            // and one size below it.
            int row = i % 3;
            float y = row == 0 ? centre.y + size : row == 1 ? centre.y : centre.y - size;
            return new Vector2(size * (i / 3 - 0.5f * ((n + 2) / 3 - 1)) + centre.x, y);
        }
        // Even indices form the upper row and odd ones the lower, each centred by itself. With n =
        // 5 the upper row stands at -1, 0 and 1 sizes, the lower at -0.5 and 0.5.
        if (i % 2 == 0) return new Vector2(size * (i / 2 - 0.5f * ((n + 1) / 2 - 1)) + centre.x, centre.y + size / 2);
        return new Vector2(size * (i / 2 - 0.5f * (n / 2 - 1)) + centre.x, centre.y - size / 2);
    }

    public override void InitTask(int difficulty)
    {
        StoreAll(shapeObjs);
        var round = Make(Rng, difficulty, Math.Max(3, Shapes.Length), Math.Max(3, Fills.Length));
        NumShapes = round.Items.Length;
        Answer = round.Answer;
        CommonTraits = 3 - round.Varying.Length;
        // At a width of 860 this is 193.5, so a row of four, the longest there is, takes 774
        // units, or 90% of the panel.
        float size = NumShapes <= 4 ? 150 : panelWidth * 0.9f * 0.25f;
        for (int i = 0; i < NumShapes; i++)
        {
            var go = SpawnFrom(PoolType.PoolObject14, transform);
            if (go is null) continue;
            var item = round.Items[i];
            var shaped = go.GetComponent<ShapedButton>();
            if (shaped is not null)
            {
                shaped.Value = i;
                if (shaped.Mask is { } mask)
                {
                    mask.sprite = item.Shape < Shapes.Length ? Shapes[item.Shape] : null;
                    mask.color = Colors[item.Color];
                }
                if (shaped.Image is { } fill)
                {
                    fill.sprite = item.Fill < Fills.Length ? Fills[item.Fill] : null;
                    fill.color = Colors[item.Color];
                }
                if (shaped.Mask?.GetComponent<Button>() is { } button)
                {
                    // Items come back from the pool with the listener of an earlier round, which
                    // would otherwise fire as well.
                    button.onClick.RemoveAllListeners();
                    button.onClick.AddListener(() => OnClickButton(shaped));
                }
            }
            go.SetActive(true);
            go.transform.localScale = Vector3.one;
            var rt = (RectTransform)go.transform;
            rt.sizeDelta = new Vector2(size, size);
            rt.anchoredPosition = Layout(i, NumShapes, size, yOffset);
            shapeObjs.Add(go);
        }
    }

    public void OnClickButton(ShapedButton item)
    {
        if (!Live) return;
        if (item.Value == Answer) Success();
        else Fail();
    }
}
