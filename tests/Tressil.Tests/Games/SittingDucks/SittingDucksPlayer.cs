using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Plays the duck pond as a person does: when the tap prompt shows, it reads which duck types are lit in the focus
/// display, studies where each duck of those types sits and which way it faces (longer for a bigger flock), and taps
/// the pond. It does not follow the ducks in flight: once they are home and the question shows, it goes over the
/// focus ducks by where they sit, compares each one's facing with the one it remembers for that place, taps those the
/// question asks for one after another and confirms.
/// Memory model: each remembered facing comes back wrong with a chance of the slip rate plus
/// <see cref="ConfusionPerDuck"/> for every other focus duck held in mind and <see cref="ConfusionPerOther"/> for every
/// duck of another type on the pond (what it had to look past), plus <see cref="FadePerSecond"/> for every second the
/// flock was away beyond four (a longer flight, more to forget). A duck it finds no memory for is a guess.
/// </summary>
public sealed class SittingDucksPlayer : HumanPacedPlayer
{
    public override string SceneName => SittingDucksScene.SceneName;

    const double ConfusionPerDuck = 0.03, ConfusionPerOther = 0.01, FadePerSecond = 0.01, TapGap = 0.35;

    enum Phase { Waiting, Studying, Away, Answering, Confirming }

    Phase phase;
    readonly List<(Vector2 at, int type, bool left)> remembered = new();
    readonly Queue<Vector2> taps = new();
    HashSet<int> focus = new();
    int others;
    double studyUntil, firedAt, nextTapAt;

    protected override void Start()
    {
        phase = Phase.Waiting;
        remembered.Clear();
        taps.Clear();
        focus.Clear();
    }

    static int TypeOf(Seen picture) => picture.Picture.Length > 4 && char.IsDigit(picture.Picture[4]) ? picture.Picture[4] - '0' : -1;

    static List<Seen> Ducks(Sight seen) => seen.Things.Where(t => t.Name == "Picture" && t.Parent.StartsWith(SittingDucksScene.DuckName, StringComparison.Ordinal)).ToList();

    public override void Look(Sight seen, double now, Hands hands)
    {
        if (hands.Busy) return;
        bool prompt = seen.Things.Any(t => t.Parent == "TapText" && t.Text is { Length: > 0 });
        var question = seen.Things.FirstOrDefault(t => t.Name == "FocusText" && t.Text is { Length: > 0 });
        switch (phase)
        {
            case Phase.Waiting:
                if (!prompt) return;
                // The lit badges: a focus type's duck is drawn in full colour, the others as a dark shadow.
                focus = seen.Things.Where(t => t.Name == "Duck" && t.Parent.StartsWith("Focus", StringComparison.Ordinal) && t.Tint.r > 0.5f)
                    .Select(t => t.Parent[^1] - '0').ToHashSet();
                var ducks = Ducks(seen).Where(d => focus.Contains(TypeOf(d))).ToList();
                remembered.Clear();
                others = Ducks(seen).Count - ducks.Count;
                foreach (var d in ducks) remembered.Add((d.Centre, TypeOf(d), d.Mirrored));
                studyUntil = now + 0.8 + 0.4 * ducks.Count;
                phase = Phase.Studying;
                return;
            case Phase.Studying:
                if (now < studyUntil) return;
                var pond = seen.Things.FirstOrDefault(t => t.Parent == "TapText");
                if (pond.Name is null) return;
                hands.Tap(pond.Centre);
                firedAt = now;
                phase = Phase.Away;
                return;
            case Phase.Away:
                if (question.Name is null || seen.Time <= firedAt) return;
                bool turned = question.Text == ShellUI.Localize("SD_ChangeDir");
                double away = now - firedAt;
                foreach (var d in Ducks(seen).Where(d => focus.Contains(TypeOf(d))))
                {
                    bool? changed = Changed(d, away);
                    bool pick = changed is { } c ? c == turned : Random.NextDouble() < 0.5;
                    if (pick) taps.Enqueue(d.Centre);
                }
                nextTapAt = now + 0.5;
                phase = Phase.Answering;
                return;
            case Phase.Answering:
                if (now < nextTapAt) return;
                if (taps.TryDequeue(out var at))
                {
                    hands.Tap(at);
                    nextTapAt = now + TapGap;
                    return;
                }
                var confirm = seen.Things.FirstOrDefault(t => t.Name == SittingDucksScene.ConfirmButtonName);
                if (confirm.Name is null) return;
                hands.Tap(confirm.Centre);
                firedAt = now;
                phase = Phase.Confirming;
                return;
            case Phase.Confirming:
                // The next round's prompt, once the picture is newer than the confirmation.
                if (seen.Time > firedAt && !prompt && question.Name is null) phase = Phase.Waiting;
                return;
        }
    }

    /// <summary>Whether the duck sitting here faces otherwise than remembered; null when nothing is remembered for the place.</summary>
    bool? Changed(Seen duck, double away)
    {
        int type = TypeOf(duck);
        var near = remembered.Where(r => r.type == type).OrderBy(r => (r.at - duck.Centre).magnitude).Cast<(Vector2 at, int type, bool left)?>().FirstOrDefault();
        if (near is not { } memory || (memory.at - duck.Centre).magnitude > duck.Size.x / 2) return null;
        double wrong = MistakeRate + ConfusionPerDuck * Math.Max(0, remembered.Count - 1) + ConfusionPerOther * others + FadePerSecond * Math.Max(0, away - 4);
        bool left = Random.NextDouble() < wrong ? !memory.left : memory.left;
        return left != duck.Mirrored;
    }
}
