/*
 * Checks the matrix rounds that IQTestRoundBuilder deals, as data and without drawing them. Rounds
 * deals one round number with 300 fixed seeds and yields each round with its builder, whose fields
 * some tests compare with the answer. One theory holds the rules common to rounds 1 to 10, and
 * further tests rebuild the rule of a particular round from its cells. The cells are a flat list,
 * so row r, column c is index 3 * r + c, and the ninth cell is the one to be found.
 */
namespace Tressil.Tests.Assessments;

public class IQTestGeneratorTests
{
    const int Seeds = 300;

    /// <summary>
    /// Lazily deals one round per seed, each from a fresh builder. As qNo stays below 31, seed * 31
    /// + qNo never gives two round numbers the same random seed: round 1 uses 1, 32, 63 and round 2
    /// uses 2, 33, 64. qNo must lie in 1 to 10, because LoadNextPattern gives null for 0 and 11.
    /// </summary>
    static IEnumerable<(int seed, IQTestRound round, IQTestRoundBuilder builder)> Rounds(int qNo)
    {
        for (int seed = 0; seed < Seeds; seed++)
        {
            var builder = new IQTestRoundBuilder(new System.Random(seed * 31 + qNo));
            yield return (seed, builder.LoadNextPattern(qNo)!, builder);
        }
    }

    public static IEnumerable<object[]> RoundNumbers => Enumerable.Range(1, 10).Select(q => new object[] { q });

    // Rounds 2 and 10 used to keep wrong choices that matched the answer; every round now has one look-alike-free right choice.
    [Theory]
    [MemberData(nameof(RoundNumbers))]
    public void Every_round_has_exactly_one_choice_equal_to_the_missing_cell(int qNo)
    {
        foreach (var (seed, round, _) in Rounds(qNo))
        {
            Assert.All(round.cells, Assert.NotNull);
            Assert.InRange(round.correctAnsIdx, 0, 7);
            Assert.Equal(round.answer, round.choices[round.correctAnsIdx]);
            // Eight different values, one of them the answer, leave no wrong choice that equals
            // it. The seed in the message lets a failing round be dealt again.
            Assert.True(round.choices.Distinct().Count() == 8, $"round {qNo}, seed {seed}: two choices look alike");
            // A pattern without a 1 is drawn as one random part, so it could look like another
            // choice although the two values differ.
            Assert.DoesNotContain(round.choices, c => c.kind == IQFigureKind.Stick && !c.pattern.Contains('1'));
        }
    }

    [Fact]
    public void Rounds_outside_one_to_ten_build_nothing()
    {
        var builder = new IQTestRoundBuilder(new System.Random(1));
        Assert.Null(builder.LoadNextPattern(0));
        Assert.Null(builder.LoadNextPattern(11));
    }

    /// <summary>
    /// The third cell of a row must be the part-by-part OR (orXor 1) or XOR (orXor 0) of the first
    /// two: 0110 and 0101 give 0111 or 0011. The third row is included, so the ninth cell is
    /// covered as well.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(5, 1)]
    [InlineData(9, 0)]
    public void A_rows_third_figure_is_the_combination_of_the_first_two(int qNo, int orXor)
    {
        foreach (var (_, round, _) in Rounds(qNo))
            for (int r = 0; r < 3; r++)
            {
                var (a, b, c) = (round.cells[3 * r].pattern, round.cells[3 * r + 1].pattern, round.cells[3 * r + 2].pattern);
                for (int i = 0; i < a.Length; i++)
                {
                    bool set = orXor == 1 ? a[i] == '1' || b[i] == '1' : a[i] != b[i];
                    Assert.Equal(set, c[i] == '1');
                }
                // Equal figures cancel out under XOR, so in the XOR rounds this also proves that
                // the first two of a row differ.
                Assert.Contains('1', c);
            }
    }

    /// <summary>
    /// A picture number is family * V + variant, so division by V gives the family and the
    /// remainder the variant. Variants move one place right per row: v0 v1 v2, then v2 v0 v1, then
    /// v1 v2 v0, which puts v0 in the ninth cell. The second row is checked whole, the order of the
    /// third through the answer.
    /// </summary>
    [Fact]
    public void The_picture_sequence_shifts_the_same_variants_and_changes_family_each_row()
    {
        foreach (var (_, round, builder) in Rounds(1))
        {
            int V = IQTestRoundBuilder.ItemVariants;
            var rows = Enumerable.Range(0, 3).Select(r => round.cells.Skip(3 * r).Take(3).Select(c => c.picture).ToArray()).ToArray();
            // Single throws when a row mixes two families.
            var families = rows.Select(row => row.Select(p => p / V).Distinct().Single()).ToArray();
            Assert.Equal(3, families.Distinct().Count());
            var variants = rows[0].Select(p => p % V).ToArray();
            Assert.Equal(variants.Order(), rows[1].Select(p => p % V).Order());
            Assert.Equal(new[] { variants[2], variants[0], variants[1] }, rows[1].Select(p => p % V));
            Assert.Equal(families[2] * V + variants[0], round.answer.picture);
            Assert.Equal(builder.pick, round.answer.picture);
        }
    }

    /// <summary>
    /// Angles grow by 40 degrees per column and per row: 0, 40, 80, then 40, 80, 120, then 80, 120,
    /// 160. A column keeps its picture, so the ninth cell is the third picture at 160 degrees.
    /// </summary>
    [Fact]
    public void The_turning_sequence_misses_the_last_picture_at_160_degrees_among_its_near_misses()
    {
        foreach (var (_, round, builder) in Rounds(3))
        {
            for (int r = 0; r < 3; r++)
                for (int c = 0; c < 3; c++)
                {
                    Assert.Equal(40 * (r + c), round.cells[3 * r + c].angle);
                    Assert.Equal(round.cells[c].picture, round.cells[3 * r + c].picture);
                    Assert.InRange(round.cells[c].picture, 0, IQTestRoundBuilder.RotateSetBLast);
                }
            Assert.Equal(IQFigure.Turned(builder.pick, 160), round.answer);
            Assert.Single(round.choices, c => c == round.answer);
            // The same picture must also be offered at other angles, so recognising the picture is
            // not enough to find the answer.
            Assert.Contains(IQFigure.Turned(builder.pick, 40), round.choices);
            Assert.Contains(IQFigure.Turned(builder.pick, 120), round.choices);
        }
    }

    [Fact]
    public void The_composite_rows_add_one_column_part_to_their_base_part()
    {
        foreach (var (_, round, _) in Rounds(4))
        {
            Assert.All(round.cells.Where((_, i) => i % 3 == 0), c => Assert.Equal(1, c.pattern.Count(ch => ch == '1')));
            for (int r = 0; r < 3; r++)
                for (int col = 1; col < 3; col++)
                {
                    // XOR with the row's first cell strips the base part and leaves the column's
                    // part: 010100 against 000100 gives 010000. The middle row is the reference
                    // for the others.
                    var extra = PrefabDiagramBehaviour.patternOprand(round.cells[3 * r + col].pattern, round.cells[3 * r].pattern, 0)!;
                    Assert.Equal(extra, PrefabDiagramBehaviour.patternOprand(round.cells[3 + col].pattern, round.cells[3].pattern, 0));
                }
            Assert.All(round.choices, c => Assert.Equal(2, c.pattern.Count(ch => ch == '1')));
        }
    }

    static int[] Marked(IQFigure grid) =>
        grid.BlockPictures.Select((p, i) => (p, i)).Where(x => x.p != IQTestRoundBuilder.GridBackground).Select(x => x.i).ToArray();

    [Fact]
    public void Two_marks_step_back_two_blocks_per_cell_wrapping_round_the_grid()
    {
        foreach (var (_, round, _) in Rounds(6))
            for (int r = 0; r < 3; r++)
                for (int c = 1; c < 3; c++)
                {
                    // Adding 7 modulo 9 is a step back of two: block 5 goes to 3 and block 1 wraps
                    // to 8. Wrapping can swap the order of the marks, so both sides are sorted.
                    // Columns start at 1, so nothing is required between the end of one row and
                    // the start of the next.
                    var before = Marked(round.cells[3 * r + c - 1]).Select(b => (b + 7) % 9).Order();
                    Assert.Equal(before, Marked(round.cells[3 * r + c]).Order());
                }
    }

    // A start near the top left steps below ring position 0; the position must wrap to the far end, not go negative.
    [Fact]
    public void One_mark_circles_the_marked_centre_two_places_a_cell_from_every_start()
    {
        var starts = new HashSet<int>();
        foreach (var (_, round, _) in Rounds(8))
        {
            // Single demands exactly one mark besides the centre, block 4. That mark is turned
            // into its position in Ring, because the steps are even along the ring and not in
            // block numbers.
            var ring = round.cells.Select(c => Marked(c).Single(b => b != 4)).Select(b => Array.IndexOf(IQTestRoundBuilder.Ring, b)).ToArray();
            Assert.All(round.cells, c => Assert.Contains(4, Marked(c)));
            // Adding 6 modulo 8 steps back two ring places, so 1 goes to 7. Here the chain runs on
            // across the row ends.
            for (int c = 1; c < 9; c++) Assert.Equal((ring[c - 1] + 6) % 8, ring[c]);
            // Undoes one step to get the position before the first cell. Eight different values
            // mean that the seeds reach every start.
            starts.Add((ring[0] + 2) % 8);
        }
        Assert.Equal(8, starts.Count);
    }

    [Fact]
    public void The_shapes_form_a_latin_square_of_three_outlines_and_three_fillings()
    {
        foreach (var (_, round, builder) in Rounds(7))
        {
            // k picks both row k and column k, so three passes cover the six lines of the square.
            for (int k = 0; k < 3; k++)
            {
                var row = round.cells.Skip(3 * k).Take(3).ToArray();
                var col = new[] { round.cells[k], round.cells[3 + k], round.cells[6 + k] };
                foreach (var line in new[] { row, col })
                {
                    Assert.Equal(3, line.Select(c => c.outline).Distinct().Count());
                    Assert.Equal(3, line.Select(c => c.filled).Distinct().Count());
                }
            }
            // Compares index numbers: an index used as an outline in the matrix is not used as a
            // filling there.
            Assert.Empty(round.cells.Select(c => c.outline).Intersect(round.cells.Select(c => c.filled)));
            Assert.Equal((builder.innerIdx, builder.outerIdx), (round.answer.outline, round.answer.filled));
        }
    }

    /// <summary>
    /// 1111 arises when the first two figures of a row complement each other, such as 1010 and
    /// 0101. It may be the right choice but not a wrong one, and fullSeen proves that the seeds do
    /// produce it as an answer.
    /// </summary>
    [Fact]
    public void The_full_arrow_answer_is_never_drawn_and_always_placed()
    {
        bool fullSeen = false;
        foreach (var (_, round, _) in Rounds(9))
        {
            Assert.All(round.choices.Where((_, i) => i != round.correctAnsIdx), c => Assert.NotEqual("1111", c.pattern));
            fullSeen |= round.answer.pattern == "1111";
        }
        Assert.True(fullSeen);
    }

    [Fact]
    public void Each_shifting_grid_is_the_one_before_moved_on_with_every_member_advanced()
    {
        foreach (var (_, round, _) in Rounds(10))
        {
            var members = round.cells.Select(c => c.BlockPictures).ToArray();
            // Pictures are numbered k + 7 * member with member 0 to 2, so the remainder by 7 gives
            // k: for k = 3 the grids may hold 3, 10 and 17.
            int k = members[0].Min() % 7;
            Assert.All(members.SelectMany(m => m), p => Assert.Contains(p, new[] { k, k + 7, k + 14 }));
            int M(int picture) => (picture - k) / 7;
            // Block t takes the member that stood one block earlier, advanced by one, and both
            // wrap: with k = 3, a 17 in block 8 becomes a 3 in block 0 of the next cell.
            for (int c = 1; c < 9; c++)
                for (int t = 0; t < 9; t++)
                    Assert.Equal((M(members[c - 1][(t + 8) % 9]) + 1) % 3, M(members[c][t]));
            Assert.True(round.choiceGridsByRows);
            // Every row of a wrong choice is an order of the family.
            Assert.All(round.choices.Where((_, i) => i != round.correctAnsIdx), ch => Assert.All(ch.BlockPictures.Chunk(3), row => Assert.Equal(3, row.Distinct().Count())));
        }
    }

    /// <summary>
    /// Two separate builders with equal seeds must agree, which is what lets the other tests repeat
    /// a failing seed.
    /// </summary>
    [Fact]
    public void The_same_seed_builds_the_same_rounds()
    {
        for (int q = 1; q <= 10; q++)
        {
            var a = new IQTestRoundBuilder(new System.Random(7)).LoadNextPattern(q)!;
            var b = new IQTestRoundBuilder(new System.Random(7)).LoadNextPattern(q)!;
            Assert.Equal(a.cells, b.cells);
            Assert.Equal(a.choices, b.choices);
            Assert.Equal(a.correctAnsIdx, b.correctAnsIdx);
        }
    }
}
