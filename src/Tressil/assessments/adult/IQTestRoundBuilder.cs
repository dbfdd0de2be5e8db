using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// The ten puzzle generators of the pattern-completion item, as pure logic over one random source: each builds
/// the nine cells (the last is the missing one) and eight choices with exactly one right answer.
/// </summary>
public sealed class IQTestRoundBuilder
{
    public const int Choices = 8;
    public const int ItemFamilies = 3, ItemVariants = 7;
    public const int RotateSetALast = 7, RotateSetBLast = 4;
    /// <summary>The block pictures of the moving-blocks rounds: the plain background and the four mark pictures.</summary>
    public const int GridBackground = 5;
    public static readonly int[] GridMarks = { 2, 15, 16, 17 };
    /// <summary>The border blocks clockwise from the top left.</summary>
    public static readonly int[] Ring = { 0, 1, 2, 5, 8, 7, 6, 3 };

    /// <summary>Redraws of one candidate before it is kept as it is; the pools are many times larger than eight.</summary>
    const int RedrawLimit = 500;

    public System.Random random;

    public int pick = -1;
    public int[] ansBlkIdx0 = Array.Empty<int>();
    public int[] ansBlkIdx1 = Array.Empty<int>();
    public int outerIdx = -1, innerIdx = -1;
    public readonly string[] ansPattern = new string[Choices];
    public string pattern = "";

    public IQTestRoundBuilder(System.Random random) => this.random = random;

    /// <summary>The generator of round <paramref name="qNo"/> with its fixed settings; null outside 1 to 10.</summary>
    public IQTestRound? LoadNextPattern(int qNo) => qNo switch
    {
        1 => simplePattern(2),
        2 => stickPrefabQ(0),
        3 => rotatePattern(1),
        4 => compoPrefabQ(0),
        5 => curvePrefabQ(1, 2),
        6 => gridQ2(1, -2),
        7 => innerOuterPrefabQ(),
        8 => gridQ2(2, -2),
        9 => arrowPrefabQ(0),
        10 => gridQ(0),
        _ => null,
    };

    /// <summary><paramref name="mm"/> different numbers below <paramref name="nn"/> in the order drawn, a taken one drawn again.</summary>
    public int[] getRandIdx1(int nn, int mm)
    {
        mm = Math.Clamp(mm, 0, Math.Max(0, nn));
        var taken = new HashSet<int>();
        var result = new int[mm];
        for (int i = 0; i < mm; i++)
        {
            int v;
            do v = random.Next(nn); while (!taken.Add(v));
            result[i] = v;
        }
        return result;
    }

    /// <summary>0 to nn - 1 sorted by a fresh random key each.</summary>
    public int[] getRandIdx(int nn)
    {
        var keys = Enumerable.Range(0, Math.Max(0, nn)).Select(i => (i, key: random.NextDouble())).ToList();
        return keys.OrderBy(k => k.key).Select(k => k.i).ToArray();
    }

    /// <summary>Round 1: each row the same three variants shifted, each row of the next family.</summary>
    public IQTestRound simplePattern(int qqq)
    {
        Debug.Log("Case #1");
        var round = new IQTestRound { gridConstraint = GridLayoutGroup.Constraint.FixedRowCount };
        int a = random.Next(ItemFamilies), b = random.Next(ItemVariants);
        int[][] shifts = qqq == 2
            ? new[] { new[] { 0, 1, 2 }, new[] { 2, 0, 1 }, new[] { 1, 2, 0 } }
            : new[] { new[] { 0, 1, 2 }, new[] { 0, 1, 2 }, new[] { 0, 1, 2 } };
        for (int r = 0; r < 3; r++)
        {
            int family = (a + r) % ItemFamilies;
            for (int c = 0; c < 3; c++)
                round.cells[r * 3 + c] = IQFigure.Item(family * ItemVariants + (b + shifts[r][c]) % ItemVariants);
        }
        pick = round.answer.picture;
        populateAnsBlks(round);
        return round;
    }

    /// <summary>The first round's choices: eight different pictures of the 21.</summary>
    public void populateAnsBlks(IQTestRound round)
    {
        ansBlkIdx0 = getRandIdx1(ItemFamilies * ItemVariants, Choices);
        Mark(round, ansBlkIdx0.Select(IQFigure.Item).ToArray());
    }

    /// <summary>Round 2: the third stick figure of a row is the XOR of the first two.</summary>
    public IQTestRound stickPrefabQ(int qqq)
    {
        Debug.Log("Case #2");
        var round = new IQTestRound { gridConstraint = GridLayoutGroup.Constraint.FixedColumnCount };
        var table = PrefabDiagramBehaviour.getPattern_stickPrefab();
        var idx = getRandIdx1(table.Length, 10);
        CombinedRows(round, IQFigureKind.Stick, table, idx, qqq);
        var candidates = new IQFigure[Choices];
        for (int i = 0; i < Choices; i++)
        {
            int attempts = 0;
            string candidate;
            // Kept only when it shows something, differs from the answer and from the choices before it: the
            // answer is then placed once, and no wrong choice can look like it.
            do candidate = PrefabDiagramBehaviour.patternOprand(table[idx[i]], table[random.Next(table.Length)], random.Next(2))!;
            while (++attempts < RedrawLimit && (!candidate.Contains('1') || candidate == pattern || candidates.Take(i).Any(c => c.pattern == candidate)));
            candidates[i] = IQFigure.Parts(IQFigureKind.Stick, candidate);
        }
        Mark(round, candidates, logPlacement: true);
        return round;
    }

    /// <summary>Round 3: pictures in sequence along a row, each cell turned 40 degrees more than the one before it.</summary>
    public IQTestRound rotatePattern(int qqq)
    {
        Debug.Log("Case #3");
        var round = new IQTestRound { gridConstraint = GridLayoutGroup.Constraint.FixedRowCount };
        int last = qqq == 0 ? RotateSetALast : RotateSetBLast;
        bool up = random.Next(2) == 1;
        int s0 = qqq == 0 ? (up ? random.Next(0, 5) : random.Next(3, 8)) : (up ? random.Next(0, 3) : random.Next(2, 5));
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                round.cells[r * 3 + c] = IQFigure.Turned(up ? s0 + c : s0 - c, 40 * (r + c));
        pick = round.answer.picture;
        int prev = pick - 1 < 0 ? last : pick - 1, next = pick + 1 > last ? 0 : pick + 1;
        var candidates = new[]
        {
            IQFigure.Turned(prev, 40), IQFigure.Turned(prev, 80), IQFigure.Turned(prev, 120), IQFigure.Turned(next, 40),
            IQFigure.Turned(next, 80), IQFigure.Turned(pick, 40), IQFigure.Turned(pick, 120), IQFigure.Turned(pick, 160),
        };
        ansBlkIdx1 = getRandIdx(Choices);
        for (int j = 0; j < Choices; j++)
        {
            round.choices[j] = candidates[ansBlkIdx1[j]];
            if (ansBlkIdx1[j] == Choices - 1) round.correctAnsIdx = j;
        }
        return round;
    }

    /// <summary>Round 4: a row's base part alone, then with the first and with the second column part.</summary>
    public IQTestRound compoPrefabQ(int qqq)
    {
        Debug.Log("Case #4");
        Debug.Log("CompoPrefabQ");
        var round = new IQTestRound { gridConstraint = GridLayoutGroup.Constraint.FixedColumnCount };
        var r = getRandIdx1(6, 5);
        for (int k = 0; k < 3; k++)
        {
            round.cells[k * 3] = IQFigure.Parts(IQFigureKind.Compo, PrefabDiagramBehaviour.ToBin(1 << r[k], 6));
            round.cells[k * 3 + 1] = IQFigure.Parts(IQFigureKind.Compo, PrefabDiagramBehaviour.ToBin((1 << r[k]) + (1 << r[3]), 6));
            round.cells[k * 3 + 2] = IQFigure.Parts(IQFigureKind.Compo, PrefabDiagramBehaviour.ToBin((1 << r[k]) + (1 << r[4]), 6));
        }
        pattern = round.answer.pattern;
        var candidates = PrefabDiagramBehaviour.getRandComponent(Choices, 6, random);
        candidates.CopyTo(ansPattern, 0);
        Mark(round, candidates.Select(p => IQFigure.Parts(IQFigureKind.Compo, p)).ToArray());
        return round;
    }

    /// <summary>Round 5: the third figure of a row is the OR of the first two (<paramref name="qqq"/> 1; 0 makes it XOR).</summary>
    public IQTestRound curvePrefabQ(int qqq, int ppp)
    {
        Debug.Log("Case #5");
        var round = new IQTestRound { gridConstraint = GridLayoutGroup.Constraint.FixedColumnCount };
        var kind = ppp switch { 0 => IQFigureKind.Curve0, 1 => IQFigureKind.Curve1, _ => IQFigureKind.Dotline };
        var table = PrefabDiagramBehaviour.getGoodPatterns(ppp);
        int n = table.Length;
        var idx = getRandIdx1(n, 10);
        CombinedRows(round, kind, table, idx, qqq);
        var p = getRandIdx(n);
        var candidates = new string[Choices];
        for (int i = 0; i < Choices; i++)
        {
            candidates[i] = PrefabDiagramBehaviour.patternOprand(table[p[i]], table[p[i + random.Next(1, 3)]], 0)!;
            int attempts = 0;
            while (++attempts < RedrawLimit && candidates.Take(i).Contains(candidates[i]))
            {
                Debug.Log("Pattern has duplicate, finding unique pattern");
                candidates[i] = PrefabDiagramBehaviour.patternOprand(table[p[i]], table[p[random.Next(n)]], 0)!;
            }
        }
        candidates.CopyTo(ansPattern, 0);
        Mark(round, candidates.Select(c => IQFigure.Parts(kind, c)).ToArray());
        return round;
    }

    /// <summary>
    /// Rounds 6 and 8: mode 1 moves two marks by <paramref name="movestep"/> blocks per cell along a row; mode 2
    /// keeps the centre marked and moves one mark round the border by the step, across rows too.
    /// </summary>
    public IQTestRound gridQ2(int mode, int movestep)
    {
        Debug.Log("Case #6 or 8");
        var round = new IQTestRound();
        int mark = GridMarks[random.Next(GridMarks.Length)];
        var marks = new (int a, int b)[9];
        if (mode == 1)
        {
            var m = getRandIdx1(9, 6);
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                    marks[r * 3 + c] = (Mod(m[2 * r] + c * movestep, 9), Mod(m[2 * r + 1] + c * movestep, 9));
        }
        else
        {
            int start = random.Next(Ring.Length);
            for (int c = 0; c < 9; c++) marks[c] = (4, Ring[Mod(start + (c + 1) * movestep, Ring.Length)]);
        }
        for (int c = 0; c < 9; c++) round.cells[c] = MarkedGrid(marks[c].a, marks[c].b, mark);
        var p = getRandIdx(9);
        Mark(round, Enumerable.Range(0, Choices).Select(k => MarkedGrid(p[k], p[k + 1], mark)).ToArray());
        return round;
    }

    /// <summary>Round 7: a Latin square of three outlines and three filled shapes.</summary>
    public IQTestRound innerOuterPrefabQ()
    {
        Debug.Log("Case #7");
        var round = new IQTestRound { gridConstraint = GridLayoutGroup.Constraint.FixedColumnCount };
        var P = getRandIdx1(6, 6);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                round.cells[r * 3 + c] = IQFigure.Shapes(P[(r + c) % 3], P[3 + Mod(c - r, 3)]);
        innerIdx = round.answer.outline;
        outerIdx = round.answer.filled;
        Debug.Log("inner = " + innerIdx + "; outer=" + outerIdx);
        var Q = getRandIdx1(6, 6);
        var pairs = new List<(int x, int y)>();
        for (int i = 0; i < Choices; i++)
        {
            var pair = (random.Next(6), random.Next(6));
            while (pairs.Contains(pair))
            {
                Debug.Log("Has duplicate");
                pair = (random.Next(6), random.Next(6));
            }
            pairs.Add(pair);
        }
        Mark(round, pairs.Select(q => IQFigure.Shapes(Q[q.x], Q[q.y])).ToArray());
        return round;
    }

    /// <summary>Round 9: the third arrow figure of a row is the XOR of the first two.</summary>
    public IQTestRound arrowPrefabQ(int qqq)
    {
        Debug.Log("Case #9");
        var round = new IQTestRound();
        var r = getRandIdx1(12, 9);
        for (int k = 0; k < 3; k++)
        {
            string a = PrefabDiagramBehaviour.ToBin(r[3 * k] + 1, 4), b = PrefabDiagramBehaviour.ToBin(r[3 * k + 1] + 1, 4);
            round.cells[k * 3] = IQFigure.Parts(IQFigureKind.Arrow, a);
            round.cells[k * 3 + 1] = IQFigure.Parts(IQFigureKind.Arrow, b);
            round.cells[k * 3 + 2] = IQFigure.Parts(IQFigureKind.Arrow, PrefabDiagramBehaviour.patternOprand(a, b, qqq == 1 ? 1 : 0)!);
        }
        pattern = round.answer.pattern;
        var candidates = getRandIdx1(14, Choices).Select(v => PrefabDiagramBehaviour.ToBin(v + 1, 4)).ToArray();
        candidates.CopyTo(ansPattern, 0);
        Mark(round, candidates.Select(c => IQFigure.Parts(IQFigureKind.Arrow, c)).ToArray());
        return round;
    }

    /// <summary>Round 10: each cell is the one before moved one block on, every block's family member advanced by one.</summary>
    public IQTestRound gridQ(int qqq)
    {
        Debug.Log("Case #10");
        var round = new IQTestRound { choiceGridsByRows = true };
        int k = random.Next(7);
        int[] Pictures(int[] members) => members.Select(m => k + 7 * m).ToArray();
        var cell = RandomRows();
        for (int c = 0; c < 9; c++)
        {
            if (c > 0)
            {
                var next = new int[9];
                for (int t = 0; t < 9; t++) next[t] = (cell[Mod(t - 1, 9)] + 1) % 3;
                cell = next;
            }
            round.cells[c] = IQFigure.Grid(Pictures(cell));
        }
        round.correctAnsIdx = random.Next(Choices);
        for (int i = 0; i < Choices; i++)
        {
            if (i == round.correctAnsIdx) { round.choices[i] = round.answer; continue; }
            int attempts = 0;
            IQFigure wrong;
            // A fresh grid that happens to equal the answer (or another choice) is drawn again, so only the marked choice shows the answer.
            do wrong = IQFigure.Grid(Pictures(RandomRows()));
            while (++attempts < RedrawLimit && (wrong == round.answer || round.choices.Take(i).Contains(wrong)));
            round.choices[i] = wrong;
        }
        return round;
    }

    /// <summary>Three rows, each a random order of the family members 0, 1 and 2.</summary>
    int[] RandomRows() => getRandIdx(3).Concat(getRandIdx(3)).Concat(getRandIdx(3)).ToArray();

    /// <summary>Rows of A, B and A combined with B; a row whose combination is empty takes the tenth pattern as A, once.</summary>
    void CombinedRows(IQTestRound round, IQFigureKind kind, string[] table, int[] idx, int orXor)
    {
        for (int r = 0; r < 3; r++)
        {
            string a = table[idx[2 * r]], b = table[idx[2 * r + 1]];
            string c = PrefabDiagramBehaviour.patternOprand(b, a, orXor)!;
            if (!c.Contains('1'))
            {
                a = table[idx[9]];
                c = PrefabDiagramBehaviour.patternOprand(b, a, orXor)!;
            }
            round.cells[r * 3] = IQFigure.Parts(kind, a);
            round.cells[r * 3 + 1] = IQFigure.Parts(kind, b);
            round.cells[r * 3 + 2] = IQFigure.Parts(kind, c);
        }
        pattern = round.answer.pattern;
    }

    static IQFigure MarkedGrid(int a, int b, int mark) =>
        IQFigure.Grid(Enumerable.Range(0, 9).Select(t => t == a || t == b ? mark : GridBackground));

    /// <summary>The last candidate equal to the answer is the right choice; with none, the answer overwrites a random position.</summary>
    void Mark(IQTestRound round, IQFigure[] candidates, bool logPlacement = false)
    {
        int correct = Array.FindLastIndex(candidates, c => c == round.answer);
        if (correct < 0)
        {
            correct = random.Next(Choices);
            candidates[correct] = round.answer;
            if (logPlacement) Debug.Log(correct);
        }
        candidates.CopyTo(round.choices, 0);
        round.correctAnsIdx = correct;
    }

    /// <summary>A modulo that stays in 0..m - 1 for negative values, so steps backwards wrap to the far end.</summary>
    public static int Mod(int value, int m) => ((value % m) + m) % m;
}
