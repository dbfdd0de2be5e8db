using System.Collections;
using Engine;
using Engine.UI;
using PoolType = Tressil.ObjectPoolHandler.PoolType;

namespace Tressil;

/// <summary>The round's letter tiles: building them, breaking and turning some, the assistance animations and straightening them.</summary>
public partial class BrainTrainingActivity_WhatsThisWord
{
    /// <summary>The pictures of one letter: picture 0 intact, the others broken versions.</summary>
    public sealed class Letters
    {
        public Sprite?[] letter = Array.Empty<Sprite?>();
    }

    public const int LetterCount = 31;
    public const string VerticalOnly = "VERTICAL_ONLY", HorizontalOnly = "HORIZONTAL_ONLY";

    public static readonly Vector3 UpsideDown = new(1, -1, 1), Mirrored = new(-1, 1, 1);
    static readonly Color Red = new(1, 0, 0, 1), Clear = new(0, 0, 0, 0);

    // ---- scene ----
    public Letters[] alphabet = Array.Empty<Letters>();
    public Sprite? Enye, DefaultSpecialCharacter;
    public RectTransform? letterParent, hintLettersParent, assistancePanel;
    /// <summary>The widest a tile is drawn and the width the row of tiles may fill.</summary>
    public float tileWidth = 130, tileHeight = 150, letterRowWidth = 1300;

    // ---- per round ----
    public readonly List<GameObject> spawnedLetters = new();
    public readonly List<GameObject> spawnedHintLetters = new();
    public readonly List<int> brokenPositions = new(), distortedPositions = new(), distortedBrokenPositions = new();

    // ---- the letter set ----

    /// <summary>The letter index of a character code less 65: A to Z as they are, then Ñ Á É Í Ó as 26 to 30.</summary>
    public static int CheckLetterIndexSpecialChar(int index) => index switch
    {
        144 => 26,
        128 => 27,
        136 => 28,
        140 => 29,
        146 => 30,
        _ => index,
    };

    public static int LetterIndex(char c) => CheckLetterIndexSpecialChar(c - 65);

    /// <summary>Whether a character is one of the 31 letters a word may hold.</summary>
    public static bool IsSupportedLetter(char c) => c is >= 'A' and <= 'Z' or 'Ñ' or 'Á' or 'É' or 'Í' or 'Ó';

    /// <summary>H, I, O and X read the same turned over, so they are never altered; the test is on the code less 65.</summary>
    public static bool CheckLetterDistortCapable(int index) => index is not (7 or 8 or 14 or 23);

    public static string CheckLetterDistortRestriction(int index) => index switch
    {
        0 or 9 or 12 or 13 or 15 or 19 or 20 or 21 or 22 or 24 => VerticalOnly,
        1 or 3 or 4 or 10 => HorizontalOnly,
        _ => "",
    };

    /// <summary>The pictures of a letter index; an index outside the set has none.</summary>
    Sprite?[] PicturesOf(int i) => i >= 0 && i < alphabet.Length ? alphabet[i].letter : Array.Empty<Sprite?>();

    /// <summary>
    /// The broken, distorted and broken-and-distorted positions of a word, in that order from the alterable
    /// positions left; a count that runs out of letters is lowered to what was placed and "Out of letters" logged.
    /// </summary>
    public static (List<int> broken, List<int> distorted, List<int> both) PickAlteredPositions(string word, ref int broken, ref int distorted, ref int both, System.Random random)
    {
        var candidates = Enumerable.Range(0, word.Length).Where(p => CheckLetterDistortCapable(word[p] - 65)).ToList();
        List<int> Take(ref int count)
        {
            var picked = new List<int>();
            for (int n = 0; n < count; n++)
            {
                if (candidates.Count == 0)
                {
                    count = picked.Count;
                    Debug.Log("Out of letters");
                    break;
                }
                int at = random.Next(candidates.Count);
                picked.Add(candidates[at]);
                candidates.RemoveAt(at);
            }
            return picked;
        }
        var b = Take(ref broken);
        var d = Take(ref distorted);
        var bd = Take(ref both);
        return (b, d, bd);
    }

    // ---- building the tiles ----

    public IEnumerator GenerateLetters()
    {
        StopAssistance();
        foreach (var tile in spawnedLetters.Concat(spawnedHintLetters)) Pools?.Store(tile);
        spawnedLetters.Clear();
        spawnedHintLetters.Clear();

        var (b, d, bd) = PickAlteredPositions(questionWord, ref brokenLetters, ref distortedLetters, ref distortedBrokenLetters, random);
        brokenPositions.Clear();
        brokenPositions.AddRange(b);
        distortedPositions.Clear();
        distortedPositions.AddRange(d);
        distortedBrokenPositions.Clear();
        distortedBrokenPositions.AddRange(bd);

        if (questionLettersCanvas is not null) questionLettersCanvas.alpha = 0;
        if (assistanceCanvas is not null) assistanceCanvas.alpha = 0;

        for (int p = 0; p < questionWord.Length; p++)
        {
            int i = LetterIndex(questionWord[p]);
            var tile = SpawnTile(letterParent, i, p);
            if (tile is not null)
            {
                if (brokenPositions.Contains(p)) BreakTile(tile, i);
                tile.SetActive(true);
            }
            var hint = SpawnTile(hintLettersParent, i, p);
            if (hint is not null)
            {
                spawnedHintLetters.Add(hint);
                hint.SetActive(true);
            }
            if (tile is not null) spawnedLetters.Add(tile);
            yield return new WaitForEndOfFrame();
            if (tile is null) continue;
            if (distortedPositions.Contains(p)) DistortLetter(tile, distortionColorAssistance, i);
            else if (distortedBrokenPositions.Contains(p)) DistortBrokenLetter(tile, distortedBrokenColorAssistance, i);
        }
        yield return new WaitForEndOfFrame();

        if (assistanceCanvas is not null) assistanceCanvas.alpha = 1;
        if (questionLettersCanvas is not null) questionLettersCanvas.alpha = 1;
        canAnswer = true;
        SetAnswerInput(true);
        StartTimer();

        for (int p = 0; p < spawnedLetters.Count; p++)
        {
            var tile = spawnedLetters[p];
            int i = LetterIndex(questionWord[p]);
            if (distortedPositions.Contains(p) && distortionAssistance) assistanceRoutines.Add(StartCoroutine(DistortedLetterAssistance(tile, i)));
            else if (brokenPositions.Contains(p) && brokenAssistance) assistanceRoutines.Add(StartCoroutine(BrokenLetterAssistance(tile, i)));
            else if (distortedBrokenPositions.Contains(p) && distortedBrokenAssistance) assistanceRoutines.Add(StartCoroutine(DistortedBrokenLetterAssistance(tile, i)));
        }
        generateRoutine = null;
    }

    /// <summary>A tile of letter i at position p of the word: upright, white, intact, its overlay only on the five special letters.</summary>
    GameObject? SpawnTile(RectTransform? parent, int i, int p)
    {
        var tile = Pools?.Spawn(PoolType.PoolObject2, parent);
        if (tile is null) return null;
        var rt = (RectTransform)tile.transform;
        rt.localScale = Vector3.one;
        PlaceTile(rt, p, questionWord.Length);
        if (Overlay(tile) is { } overlay)
        {
            overlay.gameObject.SetActive(i is >= 26 and <= 30);
            overlay.sprite = i == 26 ? Enye : DefaultSpecialCharacter;
        }
        SetColour(tile, Color.white);
        if (tile.GetComponent<Image>() is { } img) img.sprite = PicturesOf(i).FirstOrDefault();
        return tile;
    }

    /// <summary>Lays a tile out in a centred row; long words shrink the tiles so the row fits the board.</summary>
    void PlaceTile(RectTransform rt, int p, int count)
    {
        float step = Math.Min(tileWidth * 1.08f, letterRowWidth / Math.Max(1, count));
        float width = Math.Min(tileWidth, step / 1.08f);
        rt.sizeDelta = new Vector2(width, width * tileHeight / tileWidth);
        rt.anchoredPosition = new Vector2((p - (count - 1) / 2f) * step, 0);
    }

    /// <summary>
    /// A broken picture of the letter, red with the colour assistance. A letter without a broken picture keeps its
    /// intact one, so a list word whose letter has no broken version still shows.
    /// </summary>
    void BreakTile(GameObject tile, int i)
    {
        var pictures = PicturesOf(i);
        if (pictures.Length < 2) Debug.LogWarning("Letter index " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " has no broken picture; the tile stays intact.");
        else if (tile.GetComponent<Image>() is { } img) img.sprite = pictures[random.Next(1, pictures.Length)];
        if (brokenColorAssistance) SetColour(tile, Red);
    }

    public void DistortLetter(GameObject tile, bool colorAssisted, int index)
    {
        string restriction = CheckLetterDistortRestriction(index);
        tile.transform.localScale = restriction switch
        {
            VerticalOnly => UpsideDown,
            HorizontalOnly => Mirrored,
            _ => random.NextDouble() > 0.5 ? Mirrored : UpsideDown,
        };
        if (colorAssisted) SetColour(tile, Red);
    }

    public void DistortBrokenLetter(GameObject tile, bool colorAssisted, int index)
    {
        int i = CheckLetterIndexSpecialChar(index);
        var pictures = PicturesOf(i);
        if (pictures.Length > 0 && tile.GetComponent<Image>() is { } img) img.sprite = pictures[random.Next(pictures.Length)];
        DistortLetter(tile, colorAssisted, i);
    }

    // ---- assistance ----

    /// <summary>An upright copy of the tile over it, which turns into the tile's distorted pose while the tile is hidden.</summary>
    public IEnumerator DistortedLetterAssistance(GameObject tile, int index)
    {
        var copy = CopyOf(tile, null);
        var colour = ColourOf(tile);
        var scale = tile.transform.localScale;
        SetColour(tile, Clear);
        for (float t = 0; t <= 2f && !answered; t += Time.deltaTime)
        {
            copy.transform.localScale = MoveTowards(copy.transform.localScale, scale, t);
            yield return null;
        }
        SetColour(tile, colour);
        SetColour(copy, colour);
        copy.transform.localScale = scale;
        Destroy(copy);
    }

    /// <summary>The intact letter over the broken tile, fading out within a second.</summary>
    public IEnumerator BrokenLetterAssistance(GameObject tile, int index)
    {
        var copy = CopyOf(tile, PicturesOf(index).FirstOrDefault());
        for (float t = 0; t <= 1f && !answered; t += Time.deltaTime)
        {
            var c = ColourOf(copy);
            float k = Math.Min(Math.Max(t, 0), 1);
            SetColour(copy, new Color(c.r - c.r * k, c.g - c.g * k, c.b - c.b * k, c.a - c.a * k));
            yield return null;
        }
        SetColour(copy, Clear);
        Debug.Log("Done Broken Assistance");
        Destroy(copy);
    }

    /// <summary>The intact letter upright over the hidden tile turns into the tile's pose, then fades off the altered tile.</summary>
    public IEnumerator DistortedBrokenLetterAssistance(GameObject tile, int index)
    {
        var copy = CopyOf(tile, PicturesOf(index).FirstOrDefault());
        var colour = ColourOf(tile);
        var scale = tile.transform.localScale;
        SetColour(tile, Clear);
        for (float t = 0; t <= 1f && !answered; t += Time.deltaTime)
        {
            copy.transform.localScale = MoveTowards(copy.transform.localScale, scale, t);
            yield return null;
        }
        SetColour(tile, colour);
        while (ColourOf(copy).a > 0 && !answered)
        {
            var c = ColourOf(copy);
            SetColour(copy, c.WithAlpha(Math.Max(0, c.a - 1.5f * Time.deltaTime)));
            yield return null;
        }
        copy.transform.localScale = scale;
        SetColour(copy, Clear);
        Debug.Log("Done Distorted Broken Assistance");
        Destroy(copy);
    }

    GameObject CopyOf(GameObject tile, Sprite? picture)
    {
        var copy = Instantiate(tile, assistancePanel);
        var rt = (RectTransform)copy.transform;
        var from = (RectTransform)tile.transform;
        rt.sizeDelta = from.sizeDelta;
        rt.anchoredPosition = from.anchoredPosition;
        rt.localScale = Vector3.one;
        if (picture is not null && copy.GetComponent<Image>() is { } img) img.sprite = picture;
        SetColour(copy, ColourOf(tile));
        copy.SetActive(true);
        return copy;
    }

    void StopAssistance()
    {
        foreach (var r in assistanceRoutines) StopCoroutine(r);
        assistanceRoutines.Clear();
        if (assistancePanel is null) return;
        for (int c = assistancePanel.childCount - 1; c >= 0; c--) Destroy(assistancePanel.GetChild(c).gameObject);
    }

    /// <summary>Turns a tile upright at three scale units a second: a turned tile rights itself in about two thirds of a second.</summary>
    public IEnumerator RestoreLetter(GameObject tile)
    {
        while (tile.transform.localScale.x < 1 || tile.transform.localScale.y < 1)
        {
            tile.transform.localScale = MoveTowards(tile.transform.localScale, Vector3.one, 3 * Time.deltaTime);
            yield return null;
        }
        tile.transform.localScale = Vector3.one;
    }

    public void DestroyLetters()
    {
        foreach (var tile in spawnedLetters) Pools?.Store(tile);
        spawnedLetters.Clear();
        if (letterParent is not null)
            for (int c = letterParent.childCount - 1; c >= 0; c--) Pools?.Store(letterParent.GetChild(c).gameObject);
        foreach (var tile in spawnedHintLetters) Pools?.Store(tile);
        spawnedHintLetters.Clear();
        if (questionLettersCanvas is not null) questionLettersCanvas.alpha = 1;
        gameOver = true;
    }

    // ---- helpers ----

    static Image? Overlay(GameObject tile) => tile.transform.childCount > 0 ? tile.transform.GetChild(0).GetComponent<Image>() : null;

    static Color ColourOf(GameObject tile) => tile.GetComponent<Image>()?.color ?? Color.white;

    /// <summary>The tile's colour; its overlay keeps its own hue and follows the tile's opacity.</summary>
    static void SetColour(GameObject tile, Color colour)
    {
        if (tile.GetComponent<Image>() is { } img) img.color = colour;
        if (Overlay(tile) is { } overlay) overlay.color = Color.white.WithAlpha(colour.a);
    }

    /// <summary>A straight step from one scale toward another of at most the given length, stopping on the target.</summary>
    public static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float length = MathF.Sqrt(d.x * d.x + d.y * d.y + d.z * d.z);
        if (length <= maxStep || length == 0) return to;
        float k = maxStep / length;
        return new Vector3(from.x + d.x * k, from.y + d.y * k, from.z + d.z * k);
    }
}
