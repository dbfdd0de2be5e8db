using Engine;
using Engine.UI;
using Role = Tressil.ColorManager.ColorEnum;

namespace Tressil;

/// <summary>
/// What the child tests share on screen: warm cards over the assessment's dark backdrop, captions, the stimulus
/// card with its fading frame and display timer, the answer countdown and the tap hint. Reference 1920 x 1080.
/// </summary>
public static class ChildTestLook
{
    public static Color Card => new(0.16f, 0.22f, 0.36f);
    public static Color Warm => new(1f, 0.74f, 0.3f);
    public static Color Coral => new(1f, 0.47f, 0.42f);
    public static Color Mint => new(0.42f, 0.86f, 0.62f);
    public static Color Sky => new(0.4f, 0.72f, 1f);
    public static Color Ink => new(0.1f, 0.1f, 0.2f);
    public static Color Paper => new(0.99f, 0.96f, 0.9f);
    public static readonly Color Right = new(0, 1, 0, 1), Wrong = new(1, 0, 0, 1);

    /// <summary>A test's panel, hidden until the controller shows it; the test's component is added to it.</summary>
    public static T TestPanel<T>(string name, Transform parent, ExamType exam) where T : ChildAssestmentTestItem, new()
    {
        var panel = AssessmentLook.ItemPanel(name, parent);
        var test = panel.AddComponent<T>();
        test.Exam_ID = exam;
        return test;
    }

    /// <summary>A caption line (localised when a key is given), hidden until the test shows it.</summary>
    public static GameObject Caption(string name, Transform parent, float y, string key = "", int size = 46, Color? color = null)
    {
        var text = AssessmentLook.Line(name, parent, y, size, key, FontStyle.Bold, 1600, 110);
        if (color is { } c) text.color = c;
        text.gameObject.SetActive(false);
        return text.gameObject;
    }

    /// <summary>
    /// The card that frames a stream: a paper card with a large centred text, its fade and its display timer as a
    /// shrinking bar under the card. The card starts hidden.
    /// </summary>
    public static GameObject StimulusCard(Transform parent, Vector2 position, Vector2 size, out Text text, out AssessmentItemFadeBehaviour fade, out GenericTimer showTimer, int fontSize = 220)
    {
        var holder = UIFactory.Node("QuestionPanel", parent);
        Place.At(holder, new Vector2(0.5f, 0.5f), position, size + new Vector2(0, 80));
        var frame = UIFactory.Node("Frame", holder.transform);
        Place.At(frame, new Vector2(0.5f, 1), new Vector2(0, -size.y / 2), size);
        var cg = frame.AddComponent<CanvasGroup>();
        var card = AssessmentLook.Face("Face", frame.transform, Vector2.zero, Vector2.zero, 40);
        card.color = Paper;
        card.raycastTarget = false;
        text = WidgetSamples.Label("QuestionText", frame.transform, "", fontSize, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        text.color = Ink;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.raycastTarget = false;
        text.gameObject.SetActive(false);

        var track = UIFactory.Panel("TimerTrack", holder.transform, new Color(1, 1, 1, 0.12f), stretch: false, sprite: Sprites.RoundedRect(12));
        track.type = Image.Type.Sliced;
        Place.At(track.gameObject, new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(size.x * 0.8f, 24));
        track.raycastTarget = false;
        var bar = UIFactory.Panel("TimerBar", track.transform, Warm, stretch: true, sprite: Sprites.RoundedRect(12));
        bar.type = Image.Type.Filled;
        bar.fillMethod = Image.FillMethod.Horizontal;
        bar.raycastTarget = false;

        var timerGo = UIFactory.Node("ImageShowTimer", holder.transform);
        showTimer = timerGo.AddComponent<GenericTimer>();
        showTimer.shrinkingTimerGraphic = bar;
        showTimer.duration = 3;
        showTimer.enabled = false;
        fade = frame.AddComponent<AssessmentItemFadeBehaviour>();
        fade.rememberImage = cg;
        fade.Timer = showTimer;
        holder.SetActive(false);
        return holder;
    }

    /// <summary>What only a test that streams items on a card and takes the answer on the keypad has on its screen.</summary>
    public sealed record StreamKeypadParts(GameObject Remember, Text CardText, AssessmentItemFadeBehaviour CardFade, GenericTimer ShowTimer, DigitInputPanelHandler Pad);

    /// <summary>
    /// The screen of a test that streams items on a card and takes the answer on the keypad, on the test's panel:
    /// the parts every test has are set on the test, the others returned.
    /// </summary>
    /// <param name="name">The prefix of the keypad's and the intro's names and text keys.</param>
    public static StreamKeypadParts StreamKeypad(ChildAssestmentTestItem test, string rememberKey, string name)
    {
        var root = test.transform;
        test.ExampleText = Caption("ExampleText", root, 380, "Child_Example");
        var remember = Caption("RememberText", root, 380, rememberKey, 50, Warm);
        test.QuestionPanel = StimulusCard(root, new Vector2(0, -20), new Vector2(520, 460), out var text, out var fade, out var showTimer);
        var pad = DigitInputPanelHandler.Build(root, new Vector2(0, -10), name);
        pad.gameObject.SetActive(false);
        (test.AnswerPanel, test.DoneButton) = (pad.gameObject, pad.BuiltDone);
        test.CorrectAnswerText = Caption("CorrectAnswerText", root, 0, "Child_CorrectAnswer", 40, Mint);
        Place.At(test.CorrectAnswerText, new Vector2(0.5f, 0.5f), new Vector2(640, 0), new Vector2(480, 200));
        test.AnswerTimer = AnswerTimer(root, new Vector2(-680, 250));
        test.TapButton = TapHint(root);
        IntroPanelBehaviour.BuildFor(test, name);
        return new StreamKeypadParts(remember, text, fade, showTimer, pad);
    }

    /// <summary>The hidden answer panel of a picture test answered on the keypad, with the keypad's Done as the test's.</summary>
    public static DigitInputPanelHandler KeypadAnswers(ChildAssestmentTestItem test, string prefix)
    {
        var answers = UIFactory.Stretched("AnswerPanel", test.transform);
        var pad = DigitInputPanelHandler.Build(answers.transform, new Vector2(0, -20), prefix);
        test.DoneButton = pad.BuiltDone;
        answers.SetActive(false);
        test.AnswerPanel = answers;
        return pad;
    }

    /// <summary>
    /// The last parts of a picture test's screen, drawn over the rest: the correct-answer caption at
    /// <paramref name="correctY"/>, the countdown at the top left, the tap hint and the intro.
    /// </summary>
    public static void PictureTestFeedback(ChildAssestmentTestItem test, float correctY, string introName)
    {
        var panel = test.transform;
        test.CorrectAnswerText = Caption("CorrectAnswerText", panel, correctY, "VisualTests_Correct", 44, Mint);
        test.AnswerTimer = AnswerTimer(panel, new Vector2(-800, 360));
        test.TapButton = TapHint(panel);
        IntroPanelBehaviour.BuildFor(test, introName);
    }

    /// <summary>The visible answer countdown: a ring with the seconds, at a position of the test's area; hidden.</summary>
    public static GenericTimer AnswerTimer(Transform parent, Vector2 position)
    {
        var go = UIFactory.Node("AnswerTimer", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), position, new Vector2(170, 170));
        var timer = go.AddComponent<GenericTimer>();
        WidgetSamples.Circle("Track", go.transform, new Color(1, 1, 1, 0.14f), 170).raycastTarget = false;
        var ring = WidgetSamples.Circle("Ring", go.transform, Coral, 170);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.raycastTarget = false;
        WidgetSamples.Circle("Hole", go.transform, Card, 132).raycastTarget = false;
        timer.shrinkingTimerGraphic = ring;
        timer.timerText = WidgetSamples.Label("Seconds", go.transform, "", 60, Role.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        timer.timerText.horizontalOverflow = HorizontalWrapMode.Overflow;
        timer.timerText.raycastTarget = false;
        go.SetActive(false);
        return timer;
    }

    /// <summary>The example's tap hint: a glowing ring with a pointing hand, laid over the right answer; hidden.</summary>
    public static GameObject TapHint(Transform parent)
    {
        var go = UIFactory.Node("TapButton", parent);
        Place.At(go, new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(150, 150));
        for (int i = 0; i < 3; i++)
        {
            var ring = WidgetSamples.Circle("Glow" + i, go.transform, new Color(1f, 0.85f, 0.35f, 0.18f - i * 0.04f), 150 - i * 24);
            ring.raycastTarget = false;
        }
        var hand = UIFactory.Panel("Hand", go.transform, Color.white, stretch: false, sprite: Hand());
        Place.At(hand.gameObject, new Vector2(0.5f, 0.5f), new Vector2(38, -46), new Vector2(96, 120));
        hand.raycastTarget = false;
        go.SetActive(false);
        return go;
    }

    /// <summary>Moves the tap hint over a target and shows it.</summary>
    public static void PlaceHint(GameObject hint, Component target)
    {
        var rt = (RectTransform)hint.transform;
        rt.position = ((RectTransform)target.transform).position;
        hint.transform.SetAsLastSibling();
        hint.SetActive(true);
    }

    static Sprite? hand, star;

    /// <summary>A pointing hand in a warm tone with a darker outline, drawn once.</summary>
    public static Sprite Hand()
    {
        if (hand is not null) return hand;
        const int w = 96, h = 120;
        var t = new Texture2D(w, h) { name = "tapHand" };
        var skin = new Color(1f, 0.86f, 0.68f);
        var line = new Color(0.55f, 0.36f, 0.22f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Texture rows run bottom up; the finger points up from a rounded palm.
                float fx = x + 0.5f, fy = y + 0.5f;
                float finger = Capsule(fx, fy, 34, 56, 34, 112, 12);
                float palm = RoundBox(fx, fy, 50, 30, 36, 30, 16);
                float d = MathF.Min(finger, palm);
                float a = Mathf.Clamp01(0.5f - d);
                var c = d > -3 ? line : skin;
                if (d < -3 && fx < 40 && fy > 60) c = Mix(skin, Color.white, 0.35f);
                t.SetPixel(x, y, new Color(c.r, c.g, c.b, a));
            }
        t.Apply();
        return hand = Sprite.Create(t);
    }

    /// <summary>A five-pointed gold star with a highlight, drawn once.</summary>
    public static Image Star(string name, Transform parent, Vector2 position, float size)
    {
        if (star is null)
        {
            const int s = 128;
            var t = new Texture2D(s, s) { name = "childStar" };
            for (int y = 0; y < s; y++)
                for (int x = 0; x < s; x++)
                {
                    float px = (x + 0.5f) / s * 2 - 1, py = (y + 0.5f) / s * 2 - 1;
                    float r = MathF.Sqrt(px * px + py * py), ang = MathF.Atan2(py, px) - MathF.PI / 2;
                    float k = MathF.Cos(5 * ang);
                    float edge = 0.52f + 0.42f * MathF.Pow((k + 1) / 2, 2.2f);
                    float a = Mathf.Clamp01((edge - r) * s / 2);
                    var c = r > edge - 0.07f ? new Color(0.85f, 0.55f, 0.1f) : Mix(new Color(1f, 0.8f, 0.2f), new Color(1f, 0.95f, 0.65f), Mathf.Clamp01(0.5f - px * 0.6f + py * 0.6f));
                    t.SetPixel(x, y, new Color(c.r, c.g, c.b, a));
                }
            t.Apply();
            star = Sprite.Create(t);
        }
        var img = UIFactory.Panel(name, parent, Color.white, stretch: false, sprite: star);
        Place.At(img.gameObject, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        return img;
    }

    static Color Mix(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);

    static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float t = Mathf.Clamp01(((x - ax) * (bx - ax) + (y - ay) * (by - ay)) / ((bx - ax) * (bx - ax) + (by - ay) * (by - ay)));
        float dx = x - (ax + t * (bx - ax)), dy = y - (ay + t * (by - ay));
        return MathF.Sqrt(dx * dx + dy * dy) - r;
    }

    static float RoundBox(float x, float y, float cx, float cy, float hx, float hy, float r)
    {
        float qx = MathF.Abs(x - cx) - hx + r, qy = MathF.Abs(y - cy) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
