using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;

namespace Tressil;

/// <summary>One level's column of the per-level chart: five score dots and a bar that rises to the best score in a second for a full column.</summary>
public class GameProgressLine : MonoBehaviour
{
    public RectTransform[] lastScoreList = Array.Empty<RectTransform>();
    public RectTransform? highestScoreMarkerLine;
    public RectTransform? highestScoreMarker;
    public Text? highestScoreText;
    public string scoreFormat = "0.";
    public string scorePrefix = "", scoreSuffix = "";
    public float hbarMaxHeight = 300;

    protected override void Awake() => HideAll();

    protected override void OnDisable()
    {
        HideAll();
        StopAllCoroutines();
    }

    GameObject? DotHolder => lastScoreList.Length > 0 ? lastScoreList[0].parent?.gameObject : null;

    void HideAll()
    {
        highestScoreMarkerLine?.gameObject.SetActive(false);
        highestScoreMarker?.gameObject.SetActive(false);
        DotHolder?.SetActive(false);
    }

    /// <summary>
    /// Draws the column for the five scores (best first; -1 where there is no session). Every session played has
    /// its dot and its bar, a score of 0 too (at the foot of the column); a level without a session clears the
    /// column, so that it never shows another activity's bar, dots or text.
    /// </summary>
    public void UpdateDot(float[] scoreList)
    {
        if (scoreList.Length > 0 && scoreList[0] >= 0)
        {
            highestScoreMarkerLine?.gameObject.SetActive(true);
            highestScoreMarker?.gameObject.SetActive(true);
            StopAllCoroutines();
            StartCoroutine(DrawBar(scoreList[0], scoreList, scoreList[0]));
            return;
        }
        StopAllCoroutines();
        HideAll();
        if (highestScoreText is not null) highestScoreText.text = "";
    }

    public void UpdateDot(float[] scoreList, float highestScore)
    {
        highestScoreMarkerLine?.gameObject.SetActive(true);
        highestScoreMarker?.gameObject.SetActive(true);
        StopAllCoroutines();
        StartCoroutine(DrawBar(highestScore, scoreList, highestScore));
    }

    public IEnumerator DrawBar(float score, float[] scoreList, float highestScore)
    {
        float height = 0;
        float target = hbarMaxHeight * Math.Max(score, 0) / 100;
        float speed = hbarMaxHeight;
        if (highestScoreText is not null) highestScoreText.text = "";
        SetBar(0);
        while (true)
        {
            height += Time.unscaledDeltaTime * speed;
            bool done = height >= target;
            if (done) height = target;
            SetBar(height);
            if (done) break;
            yield return null;
        }
        yield return null;
        if (highestScoreText is not null)
            highestScoreText.text = scorePrefix + Math.Round(highestScore, MidpointRounding.AwayFromZero).ToString(scoreFormat, CultureInfo.InvariantCulture) + scoreSuffix;
        DotHolder?.SetActive(true);
        for (int i = 0; i < lastScoreList.Length; i++)
        {
            bool shown = i < scoreList.Length && scoreList[i] >= 0;
            lastScoreList[i].gameObject.SetActive(shown);
            if (shown) lastScoreList[i].anchoredPosition = new Vector2(0, scoreList[i] / 100 * hbarMaxHeight);
        }
    }

    void SetBar(float height)
    {
        if (highestScoreMarkerLine is not null) highestScoreMarkerLine.sizeDelta = new Vector2(highestScoreMarkerLine.sizeDelta.x, height);
        if (highestScoreMarker is not null) highestScoreMarker.anchoredPosition = new Vector2(0, height);
    }
}
