/*
 * Shows a column of words and waits for a tap on the one from another category. Make draws the
 * words, the odd position and any inks without touching the scene; InitTask turns them into pooled
 * buttons and stores the odd word's key in Answer. Each button hands its displayed text to
 * OnClickButton, which compares it with the localized answer.
 */
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil.VadarozozOzaviz;

/// <summary>
/// Three to five words of one category and one of another: the player taps the odd word. On harder levels one
/// word is inked differently, so a colour odd-one-out competes with the meaning.
/// </summary>
public sealed class Semantic_Task : Task
{
    /// <summary>
    /// A round takes up to MAX_WORDS - 1 = 4 different words from one row, so no row may be shorter
    /// than that; the seasons have exactly 4.
    /// </summary>
    public static readonly string[][] Words =
    {
        new[] { "BLACK", "WHITE", "RED", "YELLOW", "GREEN", "BLUE", "PURPLE" },
        new[] { "CIRCLE", "TRIANGLE", "RECTANGLE", "SQUARE", "PENTAGON", "HEXAGON", "OCTAGON" },
        new[] { "CAT", "COW", "DOG", "DUCK", "HORSE", "MONKEY", "MOUSE", "PIG", "RABBIT" },
        new[] { "ANKLE", "EAR", "ELBOW", "EYE", "FINGER", "FOOT", "HAND", "KNEE", "MOUTH", "NOSE", "TOE" },
        new[] { "BILLY", "HARRY", "JACK", "JAMES", "JANE", "JILL", "JOHN", "MARY", "MOLLY", "SALLY", "THOMAS" },
        new[] { "AUSTRALIA", "CHINA", "FRANCE", "GERMANY", "ITALY", "JAPAN", "KOREA", "RUSSIA", "SPAIN", "THAILAND", "UK", "USA" },
        new[] { "SPRING", "SUMMER", "AUTUMN", "WINTER" },
        new[] { "BED", "CHAIR", "CUPBOARD", "DESK", "DRESSER", "TABLE" },
        new[] { "APPLE", "BANANA", "CHERRY", "COCONUT", "DURIAN", "GRAPE", "LEMON", "MANGO", "MELON", "PAPAYA", "PEACH", "PEAR" },
    };
    public static readonly Color[] Colors =
    {
        new(1, 1, 1, 1), new(1, 0, 0, 1), new(1, 0.5f, 0, 1), new(1, 1, 0, 1), new(0, 1, 0, 1), new(0, 0.125f, 1, 1), new(1, 0, 1, 1),
    };
    public const int MIN_WORDS = 3, MAX_WORDS = 5, COLOR_THRESHOLD = 8;
    /// <summary>
    /// A round of n words starts (5 - n) / 2 steps down, which keeps the column centred on y = -44:
    /// three words stand at 68, -44 and -156, five run from 180 to -268.
    /// </summary>
    public const float WordSpacing = 112, WordTop = 180;

    /// <summary>
    /// Holds the key, not the localized text shown on the button.
    /// </summary>
    public string Answer = "";
    public int NumWords;
    public readonly List<GameObject> wordObjs = new();
    /// <summary>The keys shown this round, top to bottom.</summary>
    public readonly List<string> shownKeys = new();

    /// <summary>One drawn round: the keys by position, the odd position and the inks (null below the threshold).</summary>
    public sealed record Round(string[] Keys, int Odd, int Majority, int OddCategory, int[]? Inks);

    public static Round Make(System.Random r, int d)
    {
        // The upper bound is exclusive: levels up to 5 give 3 words, 6 to 8 give 3 or 4, and 9
        // upwards give 3 to 5.
        int n = r.Next(MIN_WORDS, d < 12 ? d / 3 + 3 : MAX_WORDS + 1);
        int a = r.Next(n), m = r.Next(Words.Length), o;
        do o = r.Next(Words.Length); while (o == m);
        int i1 = r.Next(Colors.Length), i2;
        do i2 = r.Next(Colors.Length); while (i2 == i1);
        // The position of the differing ink is drawn apart from the odd word's, so the two may
        // coincide and the colour is no reliable hint either way.
        int p = r.Next(n);
        var keys = new string[n];
        // A copy, because picked words are removed to prevent repeats and the shared table must
        // stay whole.
        var left = Words[m].ToList();
        for (int j = 0; j < n; j++)
        {
            if (j == a) keys[j] = Words[o][r.Next(Words[o].Length)];
            else
            {
                int pick = r.Next(left.Count);
                keys[j] = left[pick];
                left.RemoveAt(pick);
            }
        }
        // Position p gets one ink and the others share a second, different one. Up to level 8
        // there are no inks and InitTask falls back to white.
        int[]? inks = d > COLOR_THRESHOLD ? Enumerable.Range(0, n).Select(j => j == p ? i1 : i2).ToArray() : null;
        return new Round(keys, a, m, o, inks);
    }

    public override void InitTask(int difficulty)
    {
        StoreAll(wordObjs);
        shownKeys.Clear();
        var round = Make(Rng, difficulty);
        NumWords = round.Keys.Length;
        Answer = round.Keys[round.Odd];
        for (int j = 0; j < NumWords; j++)
        {
            // The key is recorded even if no object can be spawned for it, so this list can be
            // longer than wordObjs.
            shownKeys.Add(round.Keys[j]);
            var go = SpawnFrom(PoolType.PoolObject13, transform);
            if (go is null) continue;
            go.SetActive(true);
            wordObjs.Add(go);
            var text = go.GetComponentInChildren<Text>(true);
            if (text is not null)
            {
                text.text = Localized(round.Keys[j]);
                UseLocalizedFont(text);
                text.color = round.Inks is { } inks ? Colors[inks[j]] : Color.white;
                // The plate follows the ink just set, so the text colour has to be assigned first.
                go.GetComponentInChildren<InkPlate>(true)?.Show(text.color);
            }
            go.transform.localScale = Vector3.one;
            ((RectTransform)go.transform).anchoredPosition = new Vector2(0, WordTop - WordSpacing * (j + (MAX_WORDS - NumWords) / 2f));
            if (go.GetComponent<Button>() is { } button)
            {
                // A reused button may still carry the listener of an earlier round, which would
                // judge the tap by an old word.
                button.onClick.RemoveAllListeners();
                string shown = text?.text ?? "";
                button.onClick.AddListener(() => OnClickButton(shown));
            }
        }
    }

    public void OnClickButton(string text)
    {
        if (!Live) return;
        // The comparison is by displayed text, so the odd word's translation must differ from the
        // others in the round.
        if (text == Localized(Answer)) Success();
        else Fail();
    }
}
