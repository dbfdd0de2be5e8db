using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// Item Q2: a board of sixteen grey tiles and the turn to imagine; the user picks, among the choice boards, the
/// one that is the board turned. The wrong boards are the board turned otherwise or mirrored, each different from
/// the others and from the answer. (Wrong boards that were all one board, the answer with its darkest and lightest
/// tiles swapped, made the answer simply the odd one out.)
/// </summary>
public class Q2Visual : TestItem
{
    public const int Shades = 16;

    public List<AnswerBoxImageRotate> Choices = new();
    public List<Image> Tiles = new();
    public float[] Rotation = { -90, 90, 180 };
    public Text? Instructions;
    public int currentround = 1;
    Action[] choiceButtonActions = Array.Empty<Action>();

    /// <summary>The shade dealt to each question tile this round, in tile order.</summary>
    public readonly List<float> tileShades = new();

    /// <summary>The turn of the current round in degrees (negative is clockwise).</summary>
    public float turn { get; private set; }

    protected override void Start() => MakeActions();

    void MakeActions()
    {
        if (choiceButtonActions.Length == Choices.Count) return;
        choiceButtonActions = new Action[Choices.Count];
        for (int i = 0; i < Choices.Count; i++)
        {
            var choice = Choices[i];
            choiceButtonActions[i] = () => OnCheckAnswer(choice);
        }
    }

    public override void Initialize()
    {
        base.Initialize();
        numberOfRounds = 5;
        pointsPerCorrect = 1;
        maxScore = 5;
        MakeActions();
    }

    public override void ResetTestItem()
    {
        MakeActions();
        foreach (var c in Choices) c.SetClickable(true);

        var left = Enumerable.Range(0, Shades).Select(i => i / (float)Shades).ToList();
        tileShades.Clear();
        foreach (var tile in Tiles)
        {
            if (left.Count == 0) break;
            int k = AssessmentRandom.Range(0, left.Count);
            float shade = left[k];
            left.RemoveAt(k);
            tile.color = new Color(shade, shade, shade, 1);
            tileShades.Add(shade);
        }

        turn = Rotation[AssessmentRandom.Range(0, Math.Min(3, Rotation.Length))];
        SetInstructionsUI(turn);

        int correct = AssessmentRandom.Range(0, Choices.Count);
        var boards = ChoiceBoards(Choices.Count, turn);
        int side = BoardSide(tileShades.Count);
        for (int i = 0; i < Choices.Count; i++)
        {
            var choice = Choices[i];
            bool right = i == correct;
            choice.SetValue(right);
            // The answer is board 0; the wrong ones follow in the order drawn.
            var shown = boards[right ? 0 : i < correct ? i + 1 : i];
            for (int t = 0; t < choice.tiles.Count && t < tileShades.Count; t++)
            {
                // The holder turns the tiles on screen; the tile lands where the turn takes its place.
                int place = side > 0 ? TurnPlace(t, side, QuarterTurns(turn)) : t;
                float shade = tileShades[shown[place]];
                choice.tiles[t].color = new Color(shade, shade, shade, 1);
            }
            if (choice.tiles.Count > 0 && choice.tiles[0].transform.parent is { } holder)
                holder.localEulerAngles = new Vector3(0, 0, turn);
            choice.btn?.onClick.RemoveListener(choiceButtonActions[i]);
            choice.btn?.onClick.AddListener(choiceButtonActions[i]);
        }
    }

    // ---- the choice boards --------------------------------------------------------------------------------------
    // A board as seen on screen is a map from each place to the question tile shown there: board[place] = tile.
    // Places and tiles count row by row from the top left.

    /// <summary>The side of a square board of that many tiles; 0 when they make no square.</summary>
    public static int BoardSide(int tiles)
    {
        int side = (int)MathF.Round(MathF.Sqrt(tiles));
        return side > 0 && side * side == tiles ? side : 0;
    }

    /// <summary>Whole quarter turns anticlockwise (0 to 3) nearest to a turn in degrees; negative degrees are clockwise.</summary>
    public static int QuarterTurns(float degrees) => (((int)MathF.Round(degrees / 90f)) % 4 + 4) % 4;

    /// <summary>The place a tile moves to when the board turns by quarter turns anticlockwise.</summary>
    public static int TurnPlace(int place, int side, int quarters)
    {
        int row = place / side, col = place % side;
        for (int q = 0; q < quarters; q++) (row, col) = (side - 1 - col, row);
        return row * side + col;
    }

    static int[] Turned(int side, int quarters)
    {
        var board = new int[side * side];
        for (int t = 0; t < board.Length; t++) board[TurnPlace(t, side, quarters)] = t;
        return board;
    }

    static int[] Mirrored(int side, bool leftRight)
    {
        var board = new int[side * side];
        for (int t = 0; t < board.Length; t++)
        {
            int row = t / side, col = t % side;
            board[leftRight ? row * side + side - 1 - col : (side - 1 - row) * side + col] = t;
        }
        return board;
    }

    /// <summary>Whether two boards show no tile in the same place.</summary>
    static bool Apart(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (a[i] == b[i]) return false;
        return true;
    }

    /// <summary>
    /// The boards of a round: the question board turned by the round's turn first, then the wrong ones. They are
    /// the board turned by the other turns or mirrored, chosen so that, as far as the number of choices allows, no
    /// two boards and no board and the question show a tile in the same place: a shared tile would tell a wrong
    /// board from the answer without turning anything. Beyond those, the answer with two tiles swapped, no pair twice.
    /// </summary>
    public List<int[]> ChoiceBoards(int count, float turn)
    {
        int side = BoardSide(tileShades.Count);
        int n = tileShades.Count;
        if (side == 0)
        {
            // Not a square: only swaps can be drawn.
            var plain = Enumerable.Range(0, n).ToArray();
            var list = new List<int[]> { plain };
            list.AddRange(Swaps(plain, count - 1));
            return list;
        }
        int quarters = QuarterTurns(turn);
        var answer = Turned(side, quarters);
        var upright = Turned(side, 0);
        var others = Rotation.Take(3).Select(QuarterTurns).Where(q => q != quarters && q != 0).Distinct().Select(q => Turned(side, q)).ToList();
        others.Add(Mirrored(side, true));
        others.Add(Mirrored(side, false));
        DrawOrder(others);
        var boards = new List<int[]> { answer };
        foreach (var board in others)
            if (boards.Count < count && Apart(board, upright) && boards.All(b => Apart(board, b))) boards.Add(board);
        foreach (var board in others)
            if (boards.Count < count && !boards.Contains(board)) boards.Add(board);
        if (boards.Count < count) boards.AddRange(Swaps(answer, count - boards.Count));
        return boards;
    }

    /// <summary>A uniform shuffle from the assessments' generator, so that a seeded run draws the same boards.</summary>
    static void DrawOrder<T>(IList<T> list)
    {
        for (int n = list.Count; n > 1; n--)
        {
            int k = AssessmentRandom.Range(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    static IEnumerable<int[]> Swaps(int[] board, int count)
    {
        var pairs = new List<(int, int)>();
        for (int a = 0; a < board.Length; a++)
            for (int b = a + 1; b < board.Length; b++) pairs.Add((a, b));
        DrawOrder(pairs);
        foreach (var (a, b) in pairs.Take(count))
        {
            var swapped = (int[])board.Clone();
            (swapped[a], swapped[b]) = (swapped[b], swapped[a]);
            yield return swapped;
        }
    }

    public void SetInstructionsUI(float d)
    {
        string text = ShellUI.Localize("Ins_Image_Rotate").Replace("@", MathF.Abs(d).ToString(CultureInfo.GetCultureInfo("en-US")));
        text += d switch
        {
            -90 => " " + ShellUI.Localize("Ins_Image_Rotate_Clockwise"),
            90 => " " + ShellUI.Localize("Ins_Image_Rotate_AntiClockwise"),
            180 => ".",
            _ => "",
        };
        text += "\n" + ShellUI.Localize("Ins_Image_Rotate_Choice") + "\n";
        if (Instructions is not null) Instructions.text = text;
    }

    public void OnCheckAnswer(AnswerBoxImageRotate btn)
    {
        if (Scores.Count >= numberOfRounds) return;
        Scores.Add(btn.GetValue() ? pointsPerCorrect : 0);
        for (int i = 0; i < Choices.Count; i++) Choices[i].btn?.onClick.RemoveListener(choiceButtonActions[i]);
        AudioManager.instance?.PlayAudioClip("pick");
        btn.StartCoroutine(btn.GrowShrink());
        StartCoroutine(Delay());
    }

    IEnumerator Delay()
    {
        yield return new WaitForSeconds(1);
        if (ShowNextTestItem())
        {
            Debug.Log("next!");
            yield return null;
        }
        else ResetTestItem();
    }
}
