/*
 * Builds the rotation item's objects in code: an instruction line, one large upright board and a
 * row of answer buttons that each carry a smaller board. Build fills the item's Tiles and Choices
 * lists, using the Tiles method for both board sizes. Only the layout is settled here; Q2Visual
 * deals the shades, turns the holders and wires the clicks for each round.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using static Tressil.TrainingAndAssessment;

namespace Tressil;

/// <summary>The image rotation item's panel: the instruction, the upright question board and three turned choice boards.</summary>
public static class Q2VisualPanel
{
    /// <summary>
    /// The 1.5 in the tile positions is (Side - 1) / 2, so the two must change together.
    /// </summary>
    public const int ChoiceCount = 3, Side = 4;
    public const string ChoicePrefix = "Q2_Choice_";

    /// <summary>The boards' backing: mid-tone, so the black tile and the palest grey both stand out from it.</summary>
    public static readonly Color BoardColor = new(0.34f, 0.40f, 0.53f, 1);

    public static Q2Visual Build(Transform parent)
    {
        var panel = AssessmentLook.ItemPanel("Q2Panel", parent);
        var item = panel.AddComponent<Q2Visual>();
        item.testType = TEST_TYPE.ImageRotation;
        item.Instructions = AssessmentLook.Line("Instruction", panel.transform, 360, 40, width: 1700, height: 170);

        var board = AssessmentLook.Panel("QuestionBoard", panel.transform, new Vector2(-540, -60), new Vector2(470, 470), BoardColor, 30);
        var tiles = UIFactory.Node("Tiles", board.transform);
        Place.At(tiles, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(420, 420));
        item.Tiles.AddRange(Tiles(tiles.transform, 100, 106));

        for (int i = 0; i < ChoiceCount; i++)
        {
            var choice = AssessmentLook.AnswerButton<AnswerBoxImageRotate>(ChoicePrefix + i.ToString(CultureInfo.InvariantCulture), panel.transform,
                new Vector2(-10 + i * 380, -60), new Vector2(340, 340));
            var face = choice.GetComponent<Button>()!.targetGraphic!;
            face.color = BoardColor;
            choice.CaptureDefaultColors();
            // The holder is what turns; the card it sits on stays square to the screen.
            var holder = UIFactory.Node("Board", face.transform);
            Place.At(holder, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(292, 292));
            // Tiles must be direct children of the holder, because Q2Visual turns the parent of
            // the first tile.
            choice.tiles.AddRange(Tiles(holder.transform, 68, 73));
            choice.TileParentTransform = holder.transform;
            item.Choices.Add(choice);
        }
        return item;
    }

    /// <summary>
    /// Runs lazily: tiles come into being only as the caller's AddRange walks the sequence. They
    /// come row by row from the top left, the order Q2Visual's place arithmetic counts in.
    /// </summary>
    static IEnumerable<Image> Tiles(Transform holder, float size, float pitch)
    {
        var sprite = AdultItemArt.instance.Get("ShadeTile");
        for (int t = 0; t < Side * Side; t++)
        {
            int col = t % Side, row = t / Side;
            var go = UIFactory.Node("Tile" + t.ToString(CultureInfo.InvariantCulture), holder);
            // Centres the grid on the holder: at pitch 106, tile 5 (column 1, row 1) lands at
            // (-53, 53).
            Place.At(go, new Vector2(0.5f, 0.5f), new Vector2((col - 1.5f) * pitch, (1.5f - row) * pitch), new Vector2(size, size));
            var img = go.AddComponent<Image>();
            img.sprite = sprite;
            img.raycastTarget = false;
            yield return img;
        }
    }
}
