/*
 * Builds the object tree of the visual search panel and stores the nodes in the test's fields,
 * which its coroutines later show, hide and fill. Build makes the question card with its timer bar
 * first, because ExamplePictures, called once per band, hangs the example field and its answer in
 * that card. ExamplePictures reuses LayOut, the routine that also places the real fields, then
 * rings the counted shapes with the sprite RingSprite caches. The question panel and the example
 * pictures start hidden.
 */
using Engine;
using Engine.UI;
using S = Tressil.VisualTestsArt.SearchShape;

namespace Tressil;

public partial class VisualSearchTest
{
    /// <summary>The worked example's fields: the K12 band counts the upside-down red triangles, the N2 band the upright red ones.</summary>
    static readonly S[] K12Example = { S.RedDown, S.BlueUp, S.RedUp, S.YellowStar, S.BlueDown, S.RedDown, S.BlueUp, S.RedCircle, S.BlueDown, S.RedDown, S.GreenDiamond, S.RedUp };
    /// <summary>
    /// Holds two upright red triangles, at places 0 and 4, and K12Example holds three upside-down
    /// red ones, at 0, 5 and 9. The answer number is counted from these arrays, so they can be
    /// edited without touching it.
    /// </summary>
    static readonly S[] N2Example = { S.RedUp, S.BlueUp, S.BlueSquare, S.RedDown, S.RedUp, S.BlueDown, S.RedCircle, S.BlueUp };

    /// <summary>The test's panel: the field, the keypad with Done, the example's pictures for both bands, captions and intro.</summary>
    public static VisualSearchTest Build(Transform area)
    {
        var test = ChildTestLook.TestPanel<VisualSearchTest>("VisualSearchPanel", area, ExamType.Visual_Search);
        var panel = test.transform;
        var question = UIFactory.Node("QuestionPanel", panel);
        Place.At(question, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(1400, 760));
        var card = AssessmentLook.Panel("Card", question.transform, Vector2.zero, new Vector2(1400, 700), ChildTestLook.Paper, 44);
        var parent = UIFactory.Node("TriangleParent", card.transform);
        // LayOut reads this size through sizeDelta to choose its grid. With 1260 by 600, twelve
        // shapes give sqrt(12 * 2.1) = 5.02, so 6 columns and 2 rows with cells of 210.
        test.TriangleParent = Place.At(parent, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1260, 600));
        var track = UIFactory.Panel("TimerTrack", question.transform, new Color(1, 1, 1, 0.12f), stretch: false, sprite: Sprites.RoundedRect(12));
        track.type = Image.Type.Sliced;
        // Above the field, clear of the captions under it.
        Place.At(track.gameObject, new Vector2(0.5f, 1), new Vector2(0, 2), new Vector2(1100, 24));
        track.raycastTarget = false;
        var bar = UIFactory.Panel("TimerBar", track.transform, ChildTestLook.Warm, stretch: true, sprite: Sprites.RoundedRect(12));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.raycastTarget = false;
        var timerGo = UIFactory.Node("ImageShowTimer", question.transform);
        test.ImageShowTimer = timerGo.AddComponent<GenericTimer>();
        test.ImageShowTimer.shrinkingTimerGraphic = bar;
        // Stays off until RunShowTimer enables it and restarts it with the seconds of the example
        // or question.
        test.ImageShowTimer.enabled = false;
        // The example fields and answers are children of this panel's card, so they are visible
        // only while this panel is active as well.
        question.SetActive(false);
        test.QuestionPanel = question;

        (test.K12_example, test.K12_exampleQuestion, test.K12_answer) = ExamplePictures("K12", card.transform, panel, S.RedDown, K12Example, "Visual_Search_Example_1");
        (test.N2_example, test.N2_exampleQuestion, test.N2_Answer) = ExamplePictures("N2", card.transform, panel, S.RedUp, N2Example, "Visual_Search_Example_2");

        test.RememberText = ChildTestLook.Caption("RememberText", panel, 60, "", 52, ChildTestLook.Warm);
        test.ExampleText = ChildTestLook.Caption("ExampleText", panel, 60, "VisualTests_Example", 64, ChildTestLook.Warm);
        test.numberPanel = ChildTestLook.KeypadAnswers(test, "VS_");
        // The instruction is the keypad's own text object, so what SetTexts writes here appears on
        // the keypad.
        test.answerInstruction = test.numberPanel.InstructionText;
        ChildTestLook.PictureTestFeedback(test, -420, "VisualSearch");
        return test;
    }

    /// <summary>
    /// A band's three example pictures: the kind to count shown large with its explanation, the example field in
    /// the field's card, and the answer laid over that field (a ring round each counted triangle and their number).
    /// </summary>
    static (GameObject explanation, GameObject field, GameObject answer) ExamplePictures(string band, Transform fieldCard, Transform panel, S target, S[] shapes, string key)
    {
        // Hangs on the whole panel, not on the card, so the explanation can be shown while the
        // question panel is hidden.
        var explanation = UIFactory.Stretched(band + "_example", panel);
        var box = AssessmentLook.Panel("Card", explanation.transform, new Vector2(0, 40), new Vector2(900, 560), ChildTestLook.Card, 44);
        var big = UIFactory.Panel("Target", box.transform, Color.white, stretch: false, sprite: VisualTestsArt.instance.Get(VisualTestsArt.SearchName(target)));
        Place.At(big.gameObject, new Vector2(0.5f, 0.5f), new Vector2(0, 70), new Vector2(260, 260));
        big.raycastTarget = false;
        AssessmentLook.Line("Text", box.transform, -170, 44, key, FontStyle.Bold, 820, 140);
        explanation.SetActive(false);

        var field = UIFactory.Node(band + "_exampleQuestion", fieldCard);
        var rt = Place.At(field, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1260, 600));
        var placed = new List<GameObject>();
        // With no pool LayOut makes new images, and it adds them in the order of shapes, so
        // placed[i] is the picture of shapes[i]. The ring loop below relies on that.
        LayOut(shapes, rt, placed, null);
        field.SetActive(false);

        var answer = UIFactory.Node(band + "_answer", fieldCard);
        Place.At(answer, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(1260, 600));
        for (int i = 0; i < shapes.Length; i++)
        {
            if (shapes[i] != target) continue;
            var shapeRt = (RectTransform)placed[i].transform;
            var ring = UIFactory.Panel("Ring", answer.transform, ChildTestLook.Right, stretch: false, sprite: RingSprite());
            // LayOut nudges each shape at random, so the ring copies the position actually given.
            // That fits because field and answer have the same size and centre in the same card. A
            // shape of 130 gets a ring of 175.5.
            Place.At(ring.gameObject, new Vector2(0.5f, 0.5f), shapeRt.anchoredPosition, shapeRt.sizeDelta * 1.35f);
            ring.raycastTarget = false;
        }
        // A sticker on the card's top right corner, clear of the rings.
        var count = AssessmentLook.Panel("Count", answer.transform, new Vector2(690, 330), new Vector2(150, 150), ChildTestLook.Mint, 75);
        var label = WidgetSamples.Label("Number", count.transform, Num(shapes.Count(s => s == target)), 90, ColorManager.ColorEnum.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        label.color = ChildTestLook.Ink;
        label.raycastTarget = false;
        answer.SetActive(false);
        return (explanation, field, answer);
    }

    /// <summary>
    /// Kept for both bands, so the texture is painted once. The local variable of the same name in
    /// ExamplePictures hides this field there.
    /// </summary>
    static Sprite? ring;

    /// <summary>A soft green-white ring drawn once; tinted by its image.</summary>
    static Sprite RingSprite()
    {
        if (ring is not null) return ring;
        const int s = 128;
        var t = new Texture2D(s, s) { name = "searchRing" };
        for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - s / 2f) * (x + 0.5f - s / 2f) + (y + 0.5f - s / 2f) * (y + 0.5f - s / 2f));
                // The distance d is taken from the pixel's centre to the texture's centre. Alpha
                // is full from 52 to 60 and fades to nothing at 51 and 61, which stays inside the
                // half width of 64.
                float a = Mathf.Clamp01(5f - MathF.Abs(d - 56));
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return ring = Sprite.Create(t);
    }
}
