/*
 * Draws a single column of the history chart and links it to its neighbour. An UpdateGraph
 * overload resets the state through SetUp, sets the popup texts, starts the matching DrawBar
 * coroutine if there is a positive maximum, and shows or hides the dot. DrawBar calls Step once a
 * frame until the target height is reached, then Rest applies the minimum height. Each step also
 * passes this dot to the previous column, which owns the line between the two, so that line
 * follows the dot as it rises.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>
/// One dot of the history chart: it rises from the axis to its value at a steady speed, a guide line below it, a
/// line from it to the next dot with data, a level dot beside it when both series show, and a popup text.
/// </summary>
public class AnalyticsLineConnector : MonoBehaviour
{
    public enum GraphDisplayMode { Both = 0, GameSession = 1, Level = 2 }

    public GraphDisplayMode displayMode;
    public Vector2 dotNormalSize = new(15, 15);
    public Vector2 dotLatestSize = new(35, 35);
    /// <summary>
    /// The static limits below are shared by all columns, whereas max, the height of a full-scale
    /// value, belongs to each one.
    /// </summary>
    public float offsetHeightBoth;
    public static float minCurrentDot = 40;
    public static float minDot = 15;
    public static float offsetGuideLine = 10;
    public static float offsetGuideLine_c = 40;
    public static float offset = -50;
    public static float offsetline = 28;
    public static float animationSpeed = 500;
    public static float min = 0;
    public float max = 650;
    public RectTransform? latestDot;
    public RectTransform? currentDot;
    public RectTransform? nextDot;
    public RectTransform? floatingDot;
    public RectTransform? linePos;
    public Image? spriteDot;
    public RectTransform? line;
    public Color lineColor = Color.white;
    public Text? timeText;
    public Text? scoreText, floatingText, combinedScoreText, combinedFloatingText, scoreText_Latest, scoreText_Latest2;
    public Text? dotScore;
    public Sprite? dotHollow, dotFull, dotSpecial;
    public bool b_current;
    public bool b_currentFinal;
    public bool b_lastDot;
    /// <summary>
    /// Set by the following column when it starts to draw, because a column is only told about the
    /// one before it.
    /// </summary>
    public AnalyticsLineConnector? nxtDotScript;
    public bool b_valuesEqual;
    public bool b_valuesSameHeight;
    public float c_value;
    public float lineLength;
    public RectTransform? tempCurrentDot, tempFloatingDot;

    /// <summary>
    /// The running rise, or null. SetUp stops it before a new one starts, so that two coroutines
    /// don't both move the dot.
    /// </summary>
    Coroutine? drawing;
    /// <summary>
    /// The current height of the dot above the axis, kept between frames and set back to 0 by
    /// SetUp.
    /// </summary>
    float height;

    protected override void OnDisable()
    {
        if (currentDot is not null) currentDot.anchoredPosition = Vector2.zero;
        if (floatingDot is not null) floatingDot.anchoredPosition = Vector2.zero;
    }

    static string Num(float v) => v.ToString("G", CultureInfo.InvariantCulture);

    static void SetText(Text? t, string s)
    {
        if (t is not null) t.text = s;
    }

    /// <summary>The two-series update: sessions as the dot, the level as the level dot.</summary>
    public void UpdateGraph(int gameID, float value, float floatingValue, string gamecode, float scoreMax, string time,
        AnalyticsLineConnector? previousDotScript, bool last, float avgScore)
    {
        SetUp(value, last, time, GraphDisplayMode.Both, value == floatingValue, hideFloating: true);
        // Without a positive maximum there is no scale to divide by, so no rise starts; ShowDot
        // still runs and settles whether the dot is visible.
        if (scoreMax > 0)
        {
            // An empty code leaves the popup texts as they were.
            if (gamecode.Length > 0)
            {
                var s = ShellUI.Localize("PopUp_Sessions") + ": " + Num(value);
                SetText(scoreText, s);
                SetText(combinedScoreText, s);
                SetText(scoreText_Latest, s);
                SetText(scoreText_Latest2, s);
            }
            drawing = StartCoroutine(DrawBar(value, floatingValue, scoreMax, gameID, previousDotScript));
        }
        ShowDot(value);
    }

    /// <summary>The one-series update in the sessions or the level mode.</summary>
    public void UpdateGraph(int gameID, float value, string gamecode, float maxValue, string time,
        AnalyticsLineConnector? previousDotScript, bool last, float avgScore, GraphDisplayMode mode)
    {
        SetUp(value, last, time, mode, false, hideFloating: true);
        if (maxValue > 0)
        {
            if (gamecode.Length > 0)
            {
                var s = ShellUI.Localize(mode == GraphDisplayMode.GameSession ? "PopUp_Sessions" : "PopUp_Level") + ": " + Num(value) + "\n" + Title(gameID);
                SetText(scoreText, s);
                SetText(scoreText_Latest, s);
                SetText(scoreText_Latest2, s);
            }
            drawing = StartCoroutine(DrawBar(value, maxValue, gameID, previousDotScript));
        }
        ShowDot(value);
    }

    /// <summary>The score update; the graph resets a dot with it and -1 everywhere.</summary>
    public void UpdateGraph(float score, float feedback, float scoreMax, string time, AnalyticsLineConnector? previousDotScript, bool last, float avgScore)
    {
        SetUp(score, last, time, GraphDisplayMode.Both, false, hideFloating: false);
        if (scoreMax > 0)
        {
            // The cast cuts toward zero, so feedback of -1 or lower sets no text, while -0.5 still
            // counts as 0.
            if ((int)feedback >= 0)
            {
                var s = ShellUI.Localize(AnalyticsUI.GetScoreDescription(feedback));
                SetText(scoreText, s);
                SetText(scoreText_Latest, s);
                SetText(scoreText_Latest2, s);
            }
            drawing = StartCoroutine(DrawBar(score / scoreMax, previousDotScript));
        }
        ShowDot(score);
    }

    static string Title(int gameID) => GameInfo.instance?.GetGameTitleText(gameID) ?? "None";

    void SetUp(float value, bool last, string time, GraphDisplayMode mode, bool equal, bool hideFloating)
    {
        if (drawing is not null) StopCoroutine(drawing);
        drawing = null;
        c_value = value;
        b_lastDot = last;
        b_valuesSameHeight = false;
        b_valuesEqual = equal;
        displayMode = mode;
        if (hideFloating) floatingDot?.gameObject.SetActive(false);
        SetText(timeText, time);
        // The latest dot has no following dot to point at, so a turn left from an earlier use is
        // cleared.
        if (last && currentDot is not null) currentDot.localRotation = Quaternion.identity;
        height = 0;
    }

    void ShowDot(float value)
    {
        linePos?.gameObject.SetActive(false);
        // A negative value stands for no data and hides the dot; zero is data and keeps it
        // visible. Only one of the two markers shows, latestDot for the last column and spriteDot
        // for the others.
        if (value < 0)
        {
            currentDot?.gameObject.SetActive(false);
            spriteDot?.gameObject.SetActive(false);
            latestDot?.gameObject.SetActive(false);
            return;
        }
        currentDot?.gameObject.SetActive(true);
        spriteDot?.gameObject.SetActive(!b_lastDot);
        latestDot?.gameObject.SetActive(b_lastDot);
    }

    /// <summary>
    /// Dots and the level dot line up with the time caption; without a caption they sit at 0.
    /// </summary>
    float CaptionX => timeText is not null ? timeText.rectTransform.anchoredPosition.x : 0;

    /// <summary>One frame of a rise; true once the dot has reached its target.</summary>
    bool Step(float target, int gameID, AnalyticsLineConnector? previous)
    {
        bool done = false;
        // The speed is fixed, so higher dots take longer: at 500 units a second, a full 650 takes
        // 1.3 seconds. Unscaled time keeps the rise going when game time is paused.
        height += Time.unscaledDeltaTime * animationSpeed;
        // A long frame can overshoot, so the height is cut back to the target.
        if (height >= target)
        {
            height = target;
            done = true;
        }
        // The guide line stops short of the dot by a gap that is wider for the large latest dot. A
        // height of 162.5 leaves 152.5 below a normal dot and 122.5 below the latest; a height
        // under the gap gives 0.
        float gap = b_currentFinal || b_lastDot ? offsetGuideLine_c : offsetGuideLine;
        if (linePos is not null)
        {
            linePos.gameObject.SetActive(true);
            linePos.sizeDelta = new Vector2(linePos.sizeDelta.x, Math.Max(0, height - gap));
        }
        if (currentDot is not null) currentDot.anchoredPosition = new Vector2(CaptionX, height);
        // Passing null keeps the stored next dot and only measures the line again from the new
        // height.
        UpdateGraphPosition(null, false);
        UpdateDotStyles(gameID);
        // Must follow the move above, since the previous column measures its line to where this
        // dot is now.
        previous?.UpdateGraphPosition(currentDot, b_lastDot || b_currentFinal);
        return done;
    }

    /// <summary>
    /// Lifts a dot that ended too low, so that small values stay clear of the axis, and fits the
    /// guide line to the new height. RestingHeight repeats these limits and must change with them.
    /// </summary>
    void Rest()
    {
        float floor = b_lastDot ? minCurrentDot : b_currentFinal ? 0 : minDot;
        if (height < floor) height = floor;
        if (currentDot is not null) currentDot.anchoredPosition = new Vector2(CaptionX, height);
        if (linePos is not null)
        {
            float gap = b_currentFinal || b_lastDot ? offsetGuideLine_c : offsetGuideLine;
            linePos.sizeDelta = new Vector2(linePos.sizeDelta.x, Math.Max(0, height - gap));
        }
    }

    /// <summary>The resting height of a dot with the given target.</summary>
    public static float RestingHeight(float target, bool latest, bool currentFinal) =>
        latest ? Math.Max(target, minCurrentDot) : currentFinal ? target : Math.Max(target, minDot);

    public IEnumerator DrawBar(float value, float floatingValue, float maxValue, int gameID, AnalyticsLineConnector? previous)
    {
        SetText(dotScore, "");
        if (previous is not null) previous.nxtDotScript = this;
        yield return null;
        // Sessions scale to the largest count, levels to a fixed ten. With a max of 650, 3
        // sessions out of 12 rise to 162.5, while level 4 sits at 260.
        float target = value / maxValue * max;
        float levelHeight = max * floatingValue / 10;
        // The last sibling is drawn on top, so the level dot isn't covered by the larger latest
        // dot.
        if (b_lastDot && value != floatingValue && floatingDot is not null) floatingDot.SetAsLastSibling();
        while (!Step(target, gameID, previous)) yield return null;
        Rest();
        if (b_lastDot && value > 0) SetText(dotScore, Num(value));
        // The level dot appears only after the rise has ended, and only when both series have a
        // value above zero.
        if (value > 0 && floatingValue > 0 && floatingDot is not null)
        {
            floatingDot.gameObject.SetActive(true);
            if (floatingDot.GetComponent<Image>() is { } img) img.color = GameInfo.instance?.GetGameColor(gameID) ?? Color.white;
            floatingDot.anchoredPosition = new Vector2(CaptionX, levelHeight);
            var s = ShellUI.Localize("PopUp_Level") + ": " + Num(floatingValue) + "\n" + Title(gameID);
            SetText(floatingText, s);
            SetText(combinedFloatingText, s);
        }
        drawing = null;
    }

    public IEnumerator DrawBar(float value, float maxValue, int gameID, AnalyticsLineConnector? previous)
    {
        SetText(dotScore, "");
        if (previous is not null) previous.nxtDotScript = this;
        float target = value / maxValue * max;
        if (b_lastDot && latestDot?.GetComponent<Image>() is { } marker) marker.color = AnalyticsColorSchemes.instance?.GetLastDotColor() ?? Color.white;
        while (!Step(target, gameID, previous)) yield return null;
        Rest();
        // In the level mode the latest dot shows no number beside it; the popup still carries the
        // level.
        if (b_lastDot && value > 0 && displayMode != GraphDisplayMode.Level) SetText(dotScore, Num(value));
        drawing = null;
    }

    public IEnumerator DrawBar(float score, AnalyticsLineConnector? previous)
    {
        SetText(dotScore, "");
        floatingDot?.gameObject.SetActive(false);
        if (previous is not null) previous.nxtDotScript = this;
        // The score arrives already divided by its maximum, so it is a share of the full height.
        float target = score * max;
        var bands = AnalyticsColorSchemes.instance?.componentColorScheme;
        // The length check keeps the index below in range and skips the colouring when no scheme
        // is present.
        if (bands is { Length: 5 })
        {
            // Upper limits are exclusive: 0.19 falls in the first band, 0.2 in the second, and 0.8
            // or more in the last.
            var band = bands[score < 0.2f ? 0 : score < 0.4f ? 1 : score < 0.6f ? 2 : score < 0.8f ? 3 : 4];
            var image = b_lastDot ? latestDot?.GetComponent<Image>() : spriteDot;
            if (image is not null) image.color = band;
        }
        while (!Step(target, -1, previous)) yield return null;
        Rest();
        if (score > 0 && dotScore is not null)
        {
            // The share is shown as a percentage with up to two decimals, so 0.8734 reads 87.34
            // and 0.5 reads 50.
            dotScore.text = Num((float)Math.Round(score * 100, 2));
            dotScore.rectTransform.anchoredPosition = new Vector2(dotScore.rectTransform.anchoredPosition.x, b_lastDot ? 60 : 40);
        }
        drawing = null;
    }

    /// <summary>Points this dot's line at the next dot with data, or hides it when there is none shown.</summary>
    public void UpdateGraphPosition(RectTransform? newNextDot, bool isLatest)
    {
        // A call without a new dot keeps the earlier link, which lets a column redraw its line
        // while it rises itself.
        if (newNextDot is not null) nextDot = newNextDot;
        if (line?.GetComponent<Image>() is { } img) img.color = lineColor;
        // A next dot hidden for lack of data fails the active check, so no line is drawn to it.
        if (nextDot is not null && nextDot.gameObject.activeInHierarchy && currentDot is not null && line is not null)
        {
            line.gameObject.SetActive(displayMode != GraphDisplayMode.Level);
            if (b_lastDot) currentDot.localRotation = Quaternion.identity;
            else
            {
                var a = currentDot.position;
                var b = nextDot.position;
                // GetAngle counts clockwise from straight up, while a positive turn about z goes
                // counter-clockwise, hence the minus sign.
                currentDot.localRotation = Quaternion.Euler(0, 0, -GetAngle(a.x, a.y, b.x, b.y));
            }
            var myColumn = (RectTransform)transform;
            // Dots sit inside their columns, so the horizontal distance comes from the columns and
            // the vertical one from the dots.
            var nextColumn = nextDot.parent is RectTransform p ? p : nextDot;
            float dx = nextColumn.anchoredPosition.x - myColumn.anchoredPosition.x;
            float dy = nextDot.anchoredPosition.y - currentDot.anchoredPosition.y;
            // Shortened by 8 units: columns 60 apart with dots 80 apart in height give 100 - 8 =
            // 92. Very close dots would go negative, so the size below stops at 0.
            lineLength = MathF.Sqrt(dx * dx + dy * dy) - 8;
            line.sizeDelta = new Vector2(line.sizeDelta.x, Math.Max(0, lineLength));
        }
        else line?.gameObject.SetActive(false);
    }

    /// <summary>The turn, in degrees, that points a line going up from (X1, Y1) at (X2, Y2).</summary>
    public static float GetAngle(float X1, float Y1, float X2, float Y2)
    {
        // Equal X and equal Y are answered first; the second check also keeps the division below
        // from having a zero divisor.
        if (X1 == X2) return Y1 > Y2 ? 180 : 0;
        if (Y1 == Y2) return X1 < X2 ? 90 : 270;
        float a = MathF.Atan((X2 - X1) / (Y2 - Y1)) * 57.2958f;
        // The arctangent cannot tell a direction from its opposite, so lines going down are turned
        // by half a circle. From (0, 0) to (10, -10) it gives -45 - 180 = -225, the same direction
        // as 135.
        if (Y2 - Y1 < 0) a -= 180;
        return a;
    }

    /// <summary>
    /// Runs on every step of a rise. The level mode gives both markers the filled sprite in the
    /// game's colour and shrinks the latest to normal size; the other modes must therefore set
    /// sprite, colour and size again, or a reused dot would keep its level look. A negative id, as
    /// the score drawing passes, has no game colour and gives white.
    /// </summary>
    public void UpdateDotStyles(int gameID)
    {
        if (displayMode == GraphDisplayMode.Level)
        {
            var colour = gameID < 0 ? Color.white : GameInfo.instance?.GetGameColor(gameID) ?? Color.white;
            if (spriteDot is not null)
            {
                spriteDot.sprite = dotFull;
                spriteDot.color = colour;
            }
            if (latestDot is not null)
            {
                if (latestDot.GetComponent<Image>() is { } m)
                {
                    m.sprite = dotFull;
                    m.color = colour;
                }
                latestDot.sizeDelta = dotNormalSize;
            }
            return;
        }
        if (spriteDot is not null)
        {
            spriteDot.sprite = dotHollow;
            spriteDot.color = Color.white;
        }
        if (latestDot is not null)
        {
            if (latestDot.GetComponent<Image>() is { } m)
            {
                m.sprite = dotSpecial;
                m.color = AnalyticsColorSchemes.instance?.GetLastDotColor() ?? Color.white;
            }
            latestDot.sizeDelta = dotLatestSize;
        }
    }

    /// <summary>
    /// Treats each local position as the lower left corner of a box, so both transforms need the
    /// same parent and pivot placement for a meaningful answer. Boxes that only touch don't
    /// overlap: one from 0 to 10 and one starting at 10 give false.
    /// </summary>
    public static bool IsOverlapping(RectTransform from, RectTransform to)
    {
        var a = from.localPosition;
        var b = to.localPosition;
        return a.x < b.x + to.rect.width && a.x + from.rect.width > b.x && a.y < b.y + to.rect.height && a.y + from.rect.height > b.y;
    }
}
