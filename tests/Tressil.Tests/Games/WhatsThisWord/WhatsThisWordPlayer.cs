using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Reads the board as a person who knows the language's words: once the letter tiles are up it reads them (a word
/// it knows at a glance, a made-up string letter by letter), each broken or turned letter costing a second look
/// unless the assistance shows it whole, then reads the answer cards in turn until one matches and taps it.
/// A broken or turned letter is now and then misread; when no card then matches, it looks again and takes the card
/// nearest to what it read. The time it takes grows with the letters, the altered letters and the cards, and
/// scatters as a person's does; at its mistake rate it taps a card beside the one it meant.
/// </summary>
public sealed class WhatsThisWordPlayer : HumanPacedPlayer
{
    public override string SceneName => WhatsThisWordScene.SceneName;

    // Seconds a person spends, beyond the reaction the framework already leaves.
    const double KnownWord = 0.35, KnownWordPerLetter = 0.06, StringPerLetter = 0.22, Broken = 0.3, Turned = 0.45, BrokenAndTurned = 0.7,
        WordCard = 0.3, CardLetter = 0.1, LookAgain = 0.8, Reach = 0.35, Scatter = 0.2;

    // How often an altered letter is misread.
    const double MisreadBroken = 0.03, MisreadTurned = 0.05, MisreadBoth = 0.08;

    static HashSet<string>? lexicon;
    static HashSet<string> Lexicon => lexicon ??= BrainTrainingActivity_WhatsThisWord.englishWords().text
        .Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToHashSet(StringComparer.Ordinal);

    bool answered;
    double tapAt = -1;
    Vector2 tapWhere;

    protected override void Start()
    {
        answered = false;
        tapAt = -1;
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        // The row as drawn: the tiles, and where the assistance hides a tile for a moment, its copy over it.
        bool IsLetter(Seen t) => t.Ui && t.Picture.StartsWith("Letter_", StringComparison.Ordinal);
        var shown = seen.Things.Where(t => IsLetter(t) && t.Parent == "QuestionLetters").ToList();
        var assists = seen.Things.Where(t => IsLetter(t) && t.Parent == "AssistancePanel").ToList();
        var tiles = shown.Concat(assists.Where(a => shown.All(t => MathF.Abs(t.Centre.x - a.Centre.x) > t.Size.x / 3))).OrderBy(t => t.Centre.x).ToList();
        if (tiles.Count == 0)
        {
            // The word is gone: the next round's tiles are a new word.
            answered = false;
            tapAt = -1;
            return;
        }
        if (answered) return;
        if (tapAt < 0)
        {
            var cards = seen.Things.Where(t => t.Ui && t.Name == "Label" && t.Parent.StartsWith("Answer", StringComparison.Ordinal) && t.Text is { Length: > 0 })
                .OrderBy(t => t.Centre.x).ToList();
            if (cards.Count == 0) return;
            (tapWhere, double seconds) = Decide(tiles, cards, assists);
            tapAt = seen.Time + seconds;
        }
        if (now >= tapAt && !hands.Busy)
        {
            hands.Tap(tapWhere);
            answered = true;
        }
    }

    (Vector2 at, double seconds) Decide(List<Seen> tiles, List<Seen> cards, List<Seen> assists)
    {
        var read = new char[tiles.Count];
        double altered = 0;
        for (int i = 0; i < tiles.Count; i++)
        {
            var tile = tiles[i];
            char letter = tile.Picture["Letter_".Length];
            bool broken = tile.Picture.Contains("Broken", StringComparison.Ordinal), turned = tile.Mirrored || tile.UpsideDown;
            // The assistance draws the letter whole and upright over its tile for a moment.
            bool helped = assists.Any(a => (a.Centre - tile.Centre).magnitude < tile.Size.x / 2 && !a.Picture.Contains("Broken", StringComparison.Ordinal) && !a.Mirrored && !a.UpsideDown);
            if (!helped && (broken || turned))
            {
                altered += broken && turned ? BrokenAndTurned : turned ? Turned : Broken;
                double misread = broken && turned ? MisreadBoth : turned ? MisreadTurned : MisreadBroken;
                if (Random.NextDouble() < misread) letter = (char)('A' + (letter - 'A' + 1 + Random.Next(25)) % 26);
            }
            read[i] = letter;
        }
        string word = new(read);
        string truth = new(tiles.Select(t => t.Picture["Letter_".Length]).ToArray());
        bool known = Lexicon.Contains(truth);
        double seconds = known ? KnownWord + KnownWordPerLetter * word.Length : StringPerLetter * word.Length;
        seconds += altered;

        // The cards in reading order until one matches; a made-up string is compared letter by letter.
        int chosen = -1;
        for (int c = 0; c < cards.Count && chosen < 0; c++)
        {
            string text = cards[c].Text!;
            if (known) seconds += WordCard;
            else seconds += CardLetter * (Enumerable.Range(0, Math.Min(text.Length, word.Length)).TakeWhile(i => text[i] == word[i]).Count() + 1);
            if (text == word) chosen = c;
        }
        if (chosen < 0)
        {
            // Nothing matches what it read: a second look at the board, then the nearest card.
            seconds += LookAgain + altered;
            chosen = Enumerable.Range(0, cards.Count).OrderBy(c => Distance(cards[c].Text!, word)).First();
        }
        if (Slip() && cards.Count > 1) chosen = (chosen + 1 + Random.Next(cards.Count - 1)) % cards.Count;
        seconds = (seconds + Reach) * Math.Exp(Scatter * Gaussian());
        return (cards[chosen].Centre, seconds);
    }

    static int Distance(string a, string b) =>
        Math.Abs(a.Length - b.Length) + Enumerable.Range(0, Math.Min(a.Length, b.Length)).Count(i => a[i] != b[i]);

    double Gaussian() => Math.Sqrt(-2 * Math.Log(1 - Random.NextDouble())) * Math.Cos(2 * Math.PI * Random.NextDouble());
}
