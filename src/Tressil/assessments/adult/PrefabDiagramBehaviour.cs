using System.Text;
using Engine;

namespace Tressil;

/// <summary>
/// A pattern figure whose parts are its direct children: a bit pattern ("0"/"1" per part, first character first
/// child) shows and hides them. It also carries the pattern arithmetic and the fixed pattern tables the
/// pattern-completion item builds its puzzles from.
/// </summary>
public class PrefabDiagramBehaviour : MonoBehaviour
{
    /// <summary>Draws the part shown for an empty pattern; the item hands its own seeded source in.</summary>
    public System.Random random = new();

    public virtual void ResetPattern()
    {
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
    }

    /// <summary>Child i shows exactly when character i is "1"; a pattern without any "1" shows one random part, so a figure is never blank.</summary>
    public virtual void SetPattern(string pattern)
    {
        int n = transform.childCount;
        int lucky = pattern.Contains('1') || n == 0 ? -1 : random.Next(n);
        for (int i = 0; i < n; i++)
            transform.GetChild(i).gameObject.SetActive(i == lucky || (i < pattern.Length && pattern[i] == '1'));
    }

    public virtual void SetPattern(int outer, int inner) { }

    public virtual void SetSubPattern(int ii) { }

    /// <summary>Child i shows only its own variant number pattern[i].</summary>
    public void SetSubPattern(int[] pattern)
    {
        for (int i = 0; i < transform.childCount && i < pattern.Length; i++)
        {
            var group = transform.GetChild(i);
            for (int v = 0; v < group.childCount; v++) group.GetChild(v).gameObject.SetActive(v == pattern[i]);
        }
    }

    /// <summary>The lowest <paramref name="len"/> bits of <paramref name="value"/>, most significant first; below 2 it is the lowest bit alone.</summary>
    public static string ToBin(int value, int len)
    {
        if (len < 2) return (value & 1) == 1 ? "1" : "0";
        var sb = new StringBuilder(len);
        for (int bit = len - 1; bit >= 0; bit--) sb.Append(((value >> bit) & 1) == 1 ? '1' : '0');
        return sb.ToString();
    }

    /// <summary>0 to nn - 1 in random order, drawn uniformly and redrawn when already taken.</summary>
    public static int[] getRandIdx(int nn, System.Random random)
    {
        var result = new int[Math.Max(0, nn)];
        var taken = new bool[result.Length];
        for (int i = 0; i < result.Length; i++)
        {
            int v;
            do v = random.Next(nn); while (taken[v]);
            taken[v] = true;
            result[i] = v;
        }
        return result;
    }

    public int[] getRandIdx(int nn) => getRandIdx(nn, random);

    /// <summary>
    /// <paramref name="nn"/> different patterns of <paramref name="len"/> parts with exactly two shown: the pairs of
    /// a random order of the positions, taken (p0, p1), (p0, p2), ... (p1, p2), ...; entries past the last pair stay empty.
    /// </summary>
    public static string[] getRandComponent(int nn, int len, System.Random random)
    {
        var result = Enumerable.Repeat("", Math.Max(0, nn)).ToArray();
        var p = getRandIdx(len, random);
        int k = 0;
        for (int i = 0; i < p.Length && k < result.Length; i++)
            for (int j = i + 1; j < p.Length && k < result.Length; j++)
                result[k++] = ToBin((1 << p[i]) + (1 << p[j]), len);
        return result;
    }

    public string[] getRandComponent(int nn, int len) => getRandComponent(nn, len, random);

    /// <summary>Part by part OR (<paramref name="orXor"/> 1) or XOR (any other value); patterns of different lengths give null.</summary>
    public static string? patternOprand(string p1, string p2, int orXor)
    {
        if (p1.Length != p2.Length) return null;
        var sb = new StringBuilder(p1.Length);
        for (int i = 0; i < p1.Length; i++)
        {
            bool a = p1[i] == '1', b = p2[i] == '1';
            sb.Append((orXor == 1 ? a || b : a != b) ? '1' : '0');
        }
        return sb.ToString();
    }

    public bool isZeroPattern(string p0) => p0 == new string('0', transform.childCount);

    static readonly string[] stickPatterns =
    {
        "00000000000011001010", "00000001001000000101", "00000011000000010100", "00001001000001001000",
        "00010000010100100100", "00010010010000100100", "00101000000101000000", "01000010001000010011",
        "10100010010110010000", "11000001001000001001", "11001011000000000000", "11001001000000000000",
        "11001000001000000000", "11001001000000101000", "11011001010000000000", "11101000000100100000",
        "11100000000110000010", "11100000001110000011",
    };

    static readonly string[] curve0Patterns =
    {
        "0100000000000010", "0000100000010000", "1000000000000001", "0000010000100000", "0100100000010010",
        "0100000000010000", "0000100000000010", "0100100000000000", "0000000000010010", "1000010000100001",
        "1000010000000000", "0000000000100001", "1000000000100000", "0000010000000001", "0110000000000110",
        "0000100110010000", "0110100100000000", "0000000010010110", "0010000000000010", "0000100010000000",
        "0000010001000000", "0001000000000001",
    };

    static readonly string[] curve1Patterns =
    {
        "01001000", "00100100", "00100001", "00010010", "00000101", "00001010", "10100000", "10000100", "10000001",
        "01010000", "01010100",
    };

    static readonly string[] dotlinePatterns =
    {
        "0110000", "0100010", "0010001", "0001000", "0001100", "0000100", "0000011", "1001000", "1000100", "1000000",
        "0101010",
    };

    static readonly string[] compoPatterns =
    {
        "100000", "010000", "001000", "000100", "000010", "000001", "110000", "011000", "100010", "010101",
    };

    /// <summary>The 18 twenty-part patterns of the stick figure.</summary>
    public static string[] getPattern_stickPrefab() => (string[])stickPatterns.Clone();

    /// <summary>0: the first curve figure's table, 1: the second's, any other: the dotted line's.</summary>
    public static string[] getGoodPatterns(int ppp) => (string[])(ppp switch
    {
        0 => curve0Patterns,
        1 => curve1Patterns,
        _ => dotlinePatterns,
    }).Clone();

    public static string[] getPattern_compoPrefab() => (string[])compoPatterns.Clone();
}
