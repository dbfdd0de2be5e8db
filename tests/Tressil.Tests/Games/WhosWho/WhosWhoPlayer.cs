using System.Text.RegularExpressions;
using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Meets the people as a person does: it listens to each introduction and, once the name plate under a face shows
/// the name (and the job or country), ties what the plate says to that face. In the name questions it looks at each
/// face, recalls its name and drags that name card onto it; in the face questions it reads each fact card, recalls
/// whose it was and drags that face card onto it. The answers shown after the name questions refresh its memory, as
/// they would a person's. It drags at a person's pace and thinks a moment before each card.
/// Memory model: each recall fails with a chance of the slip rate plus <see cref="ConfusionPerPerson"/> for every
/// other person met in the round and <see cref="ConfusionPerFact"/> for every job or country heard in it. A failed
/// recall, a face or fact it has no memory for, or one whose card is gone, is a guess among the cards left.
/// </summary>
public sealed class WhosWhoPlayer : HumanPacedPlayer
{
    public override string SceneName => WhosWhoScene.SceneName;

    const double ConfusionPerPerson = 0.025, ConfusionPerFact = 0.01, ThinkSeconds = 0.8, DragSeconds = 0.5;

    /// <summary>What it remembers of a person of the round: the face, the name and the facts heard, in order.</summary>
    sealed record Person(string Face, string Name, string[] Facts);

    readonly List<Person> met = new();
    /// <summary>Where it has dropped a card in the phase under way.</summary>
    readonly HashSet<Vector2> answeredAt = new();
    string? phase;
    double busyUntil;

    protected override void Start()
    {
        met.Clear();
        answeredAt.Clear();
        phase = null;
        busyUntil = 0;
    }

    static readonly Regex Tags = new("<[^>]+>", RegexOptions.Compiled);

    static string[] Lines(string? text) => Tags.Replace(text ?? "", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A face seen: its layers (drawn together in one frame), where it stands, and what tells it from another.</summary>
    readonly record struct Face(Vector2 Centre, string Look);

    static List<Face> Faces(Sight seen) => seen.Things.Where(t => t.Parent == "Frame" && t.Ui)
        .GroupBy(t => (MathF.Round(t.Centre.x / 4), MathF.Round(t.Centre.y / 4)))
        .Select(g => new Face(g.First().Centre, string.Join("|", g.Select(Feature).Order(StringComparer.Ordinal))))
        .ToList();

    /// <summary>A layer's picture and, for skin and hair, its colour; the eyes as open whether they blink or not.</summary>
    static string Feature(Seen layer)
    {
        string picture = layer.Picture.Replace("blink", "open", StringComparison.Ordinal);
        bool coloured = layer.Name is "Body" or "HairBack" or "HairFrontF" or "HairFrontM" or "FaceHair";
        return layer.Name + ":" + picture + (coloured ? ":" + Math.Round(layer.Tint.r, 2) + "," + Math.Round(layer.Tint.g, 2) + "," + Math.Round(layer.Tint.b, 2) : "");
    }

    public override void Look(Sight seen, double now, Hands hands)
    {
        var instruction = seen.Things.FirstOrDefault(t => t.Parent == "Instruction" && t.Text is { Length: > 0 });
        // The round banner: new people to meet.
        string round = ShellUI.Localize("Game_Round") + " ";
        if (seen.Texts.Any(t => t.Text!.StartsWith(round, StringComparison.Ordinal) && t.Text.Length > round.Length && t.Text[round.Length..].All(char.IsAsciiDigit))) met.Clear();
        if (instruction.Text != phase)
        {
            phase = instruction.Text;
            answeredAt.Clear();
        }
        var faces = Faces(seen);
        var cards = seen.Things.Where(t => t.Name.StartsWith("WhosWhoCard", StringComparison.Ordinal) && t.Ui).ToList();
        bool Within(Seen card, Vector2 p) => MathF.Abs(p.x - card.Centre.x) < card.Size.x / 2 && MathF.Abs(p.y - card.Centre.y) < card.Size.y / 2;
        var standing = faces.Where(f => !cards.Any(c => Within(c, f.Centre))).ToList();

        // The name plates: a plate ties its words to the face standing over it.
        foreach (var plate in seen.Things.Where(t => t.Name == "Name" && t.Parent.StartsWith("Profile", StringComparison.Ordinal) && t.Text is { Length: > 0 }))
        {
            var lines = Lines(plate.Text);
            if (lines.Length == 0) continue;
            var over = standing.Where(f => MathF.Abs(f.Centre.x - plate.Centre.x) < WhosWhoScene.SlotSpacing / 2).Cast<Face?>().FirstOrDefault();
            if (over is not { } face) continue;
            var person = new Person(face.Look, lines[0], lines.Skip(1).ToArray());
            int known = met.FindIndex(p => p.Face == face.Look);
            if (known < 0) met.Add(person);
            else if (met[known].Facts.Length <= person.Facts.Length) met[known] = person;
        }

        if (instruction.Name is null || hands.Busy || now < busyUntil) return;
        bool names = instruction.Text == ShellUI.Localize("WhosWho_DragNames");
        var open = cards.Where(c => names ? NameOn(seen, c) is not null : faces.Any(f => Within(c, f.Centre))).ToList();
        if (open.Count == 0) return;
        if (names) AnswerName(seen, standing, open, now, hands);
        else AnswerFace(seen, faces, open, now, hands);
    }

    static string? NameOn(Sight seen, Seen card)
    {
        var label = seen.Things.FirstOrDefault(t => t.Name == "AnswerText" && t.Parent == card.Name && t.Text is { Length: > 0 });
        return label.Name is null ? null : Lines(label.Text).FirstOrDefault();
    }

    double Wrong => MistakeRate + ConfusionPerPerson * Math.Max(0, met.Count - 1) + ConfusionPerFact * met.Sum(p => p.Facts.Length);

    /// <summary>The card a recall lands on: the right one, or after a failed recall (or with nothing to go on) a guess.</summary>
    Seen? Choose(List<Seen> open, Seen? right)
    {
        if (open.Count == 0) return null;
        if (right is { } r && Random.NextDouble() >= Wrong) return r;
        return open[Random.Next(open.Count)];
    }

    void AnswerName(Sight seen, List<Face> standing, List<Seen> open, double now, Hands hands)
    {
        // Faces still without an answer: those no card has been dropped on in this phase.
        var waiting = standing.Where(f => !answeredAt.Any(a => (a - f.Centre).magnitude < 60)).OrderBy(f => f.Centre.x).ToList();
        if (waiting.Count == 0) return;
        var face = waiting[0];
        var person = met.FirstOrDefault(p => p.Face == face.Look);
        var right = open.Where(c => person is not null && NameOn(seen, c) == person.Name).Cast<Seen?>().FirstOrDefault();
        DragCard(Choose(open, right), face.Centre, now, hands);
    }

    void AnswerFace(Sight seen, List<Face> faces, List<Seen> open, double now, Hands hands)
    {
        var questions = seen.Things.Where(t => t.Name == "MemoryText" && t.Text is { Length: > 0 })
            .Where(q => !answeredAt.Any(a => (a - q.Centre).magnitude < 60)).OrderBy(q => q.Centre.x).ToList();
        if (questions.Count == 0) return;
        var question = questions[0];
        var facts = Lines(question.Text);
        var person = met.FirstOrDefault(p => p.Facts.SequenceEqual(facts));
        string? FaceOn(Seen c) => faces.Where(f => MathF.Abs(f.Centre.x - c.Centre.x) < c.Size.x / 2 && MathF.Abs(f.Centre.y - c.Centre.y) < c.Size.y / 2)
            .Select(f => f.Look).FirstOrDefault();
        var right = open.Where(c => person is not null && FaceOn(c) == person.Face).Cast<Seen?>().FirstOrDefault();
        DragCard(Choose(open, right), question.Centre, now, hands);
    }

    void DragCard(Seen? card, Vector2 to, double now, Hands hands)
    {
        if (card is not { } c) return;
        var path = new List<Vector2>();
        int steps = (int)(DragSeconds / PlayabilityRun.Frame);
        for (int i = 0; i <= steps; i++) path.Add(Vector2.Lerp(c.Centre, to, i / (float)steps));
        // The pointer rests a moment over the target before it lets go.
        path.Add(to);
        hands.Drag(path);
        answeredAt.Add(to);
        busyUntil = now + DragSeconds + ThinkSeconds + HumanPacedPlayer.ReactionSeconds;
    }
}
