/*
 * Tests the bit patterns behind the diagrams and the components that draw them. The first tests
 * call static helpers of PrefabDiagramBehaviour, which write, combine, pick and list patterns as
 * strings of 0 and 1. The later ones build small object trees under a HeadlessHost, set a pattern
 * and read back the result; for part figures, character i of the pattern belongs to child i.
 * Chance comes from a seeded Random that is passed in or assigned, so results repeat.
 */
using Engine;
using Engine.Hosts;
using Engine.UI;

namespace Tressil.Tests.Assessments;

public class PatternDiagramTests
{
    /// <summary>
    /// 37 is 100101 in binary, so four digits keep 0101 and the higher bits are dropped. Asking for
    /// zero digits of 2 still yields the one digit 0.
    /// </summary>
    [Theory]
    [InlineData(0, 6, "000000")]
    [InlineData(5, 4, "0101")]
    [InlineData(12, 4, "1100")]
    [InlineData(3, 1, "1")]
    [InlineData(2, 0, "0")]
    [InlineData(37, 4, "0101")] // only the lowest bits
    public void ToBin_writes_the_lowest_bits_most_significant_first(int value, int len, string expected)
    {
        Assert.Equal(expected, PrefabDiagramBehaviour.ToBin(value, len));
    }

    /// <summary>
    /// The value 1 gives OR, while 0 and 7 both give XOR. Callers must expect null when the lengths
    /// differ.
    /// </summary>
    [Theory]
    [InlineData("0110", "0101", 0, "0011")]
    [InlineData("0110", "0101", 1, "0111")]
    [InlineData("0110", "0101", 7, "0011")]
    [InlineData("0110", "01010", 0, null)]
    public void Patterns_combine_part_by_part_and_unequal_lengths_give_none(string p1, string p2, int orXor, string? expected)
    {
        Assert.Equal(expected, PrefabDiagramBehaviour.patternOprand(p1, p2, orXor));
    }

    [Theory]
    [InlineData(8, 6)]
    [InlineData(15, 6)]
    [InlineData(3, 4)]
    public void Random_components_are_different_two_part_patterns_whose_first_ones_share_a_part(int nn, int len)
    {
        for (int seed = 0; seed < 50; seed++)
        {
            var patterns = PrefabDiagramBehaviour.getRandComponent(nn, len, new System.Random(seed));
            Assert.Equal(nn, patterns.Length);
            Assert.Equal(nn, patterns.Distinct().Count());
            Assert.All(patterns, p => { Assert.Equal(len, p.Length); Assert.Equal(2, p.Count(ch => ch == '1')); });
            // A part can be paired with at most len - 1 others, so only that many patterns can
            // share it: for length 6, the first five do. The case 15, 6 uses up the 6 * 5 / 2 = 15
            // possible pairs.
            var firstRun = patterns.Take(Math.Min(nn, len - 1)).ToArray();
            Assert.Contains(Enumerable.Range(0, len), part => firstRun.All(p => p[part] == '1'));
        }
    }

    [Fact]
    public void More_components_than_pairs_leave_the_rest_empty()
    {
        // Three parts allow only three pairs, so five of the eight requested entries stay empty
        // strings.
        var patterns = PrefabDiagramBehaviour.getRandComponent(8, 3, new System.Random(1));
        Assert.Equal(3, patterns.Count(p => p.Length == 3));
        Assert.Equal(5, patterns.Count(p => p == ""));
    }

    [Fact]
    public void A_random_order_holds_every_number_once()
    {
        // Sorting the result and comparing it with 0 to 5 rules out gaps and repeats at once.
        for (int seed = 0; seed < 20; seed++)
            Assert.Equal(Enumerable.Range(0, 6), PrefabDiagramBehaviour.getRandIdx(6, new System.Random(seed)).Order());
    }

    [Fact]
    public void The_tables_have_the_lengths_their_figures_need()
    {
        // Each tuple holds a table, its expected number of entries and the expected length of an
        // entry. Adding an entry to a table means raising its number here.
        Assert.All(new[]
        {
            (PrefabDiagramBehaviour.getPattern_stickPrefab(), 18, 20),
            (PrefabDiagramBehaviour.getGoodPatterns(0), 22, 16),
            (PrefabDiagramBehaviour.getGoodPatterns(1), 11, 8),
            (PrefabDiagramBehaviour.getGoodPatterns(2), 11, 7),
            (PrefabDiagramBehaviour.getPattern_compoPrefab(), 10, 6),
        }, t =>
        {
            Assert.Equal(t.Item2, t.Item1.Length);
            Assert.All(t.Item1, p => Assert.Equal(t.Item3, p.Length));
            // Distinct entries keep every XOR of two different entries non-empty.
            Assert.Equal(t.Item2, t.Item1.Distinct().Count());
        });
    }

    /// <summary>
    /// The parts are attached before the component is added, so they are in place from its start.
    /// Their order of creation gives their index in a pattern.
    /// </summary>
    static PrefabDiagramBehaviour Figure(int parts)
    {
        var go = new GameObject("Figure");
        for (int i = 0; i < parts; i++) new GameObject("Part" + i).transform.SetParent(go.transform, false);
        return go.AddComponent<PrefabDiagramBehaviour>();
    }

    static string Shown(PrefabDiagramBehaviour f) =>
        string.Concat(Enumerable.Range(0, f.transform.childCount).Select(i => f.transform.GetChild(i).gameObject.activeSelf ? '1' : '0'));

    [Fact]
    public void A_pattern_shows_its_parts_and_an_empty_one_shows_exactly_one()
    {
        using var host = new HeadlessHost();
        var figure = Figure(4);
        figure.SetPattern("1010");
        Assert.Equal("1010", Shown(figure));
        Assert.False(figure.isZeroPattern("1010"));
        Assert.True(figure.isZeroPattern("0000"));
        // A pattern of zeros shows one part chosen through figure.random. Forty seeds must between
        // them reach the four parts, so a fixed choice would fail.
        var seen = new HashSet<string>();
        for (int seed = 0; seed < 40; seed++)
        {
            figure.random = new System.Random(seed);
            figure.SetPattern("0000");
            Assert.Equal(1, Shown(figure).Count(ch => ch == '1'));
            seen.Add(Shown(figure));
        }
        Assert.Equal(4, seen.Count);
        // Unlike the pattern 0000, ResetPattern leaves no part showing.
        figure.ResetPattern();
        Assert.Equal("0000", Shown(figure));
    }

    [Fact]
    public void Inside_the_triangle_outline_the_filled_shape_sits_lower()
    {
        using var host = new HeadlessHost();
        var go = UIFactory.Node("InnerOuter", UIFactory.Canvas("Canvas").transform);
        var d = go.AddComponent<IQDiagramBehaviour>();
        d.small = (RectTransform)UIFactory.Node("Small", go.transform).transform;
        // Outline 2 moves the small shape down by 10 and shrinks it to 0.9. Outline 0 then puts
        // the position back but not the scale, which returns to one through ResetPattern.
        d.SetPattern(2, 0);
        Assert.Equal(new Vector3(0, -10, 0), d.small.localPosition);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), d.small.localScale);
        d.SetPattern(0, 3);
        Assert.Equal(Vector3.zero, d.small.localPosition);
        Assert.Equal(new Vector3(0.9f, 0.9f, 0.9f), d.small.localScale); // the scale is left as it was
        d.ResetPattern();
        Assert.Equal(Vector3.one, d.small.localScale);
    }
}
