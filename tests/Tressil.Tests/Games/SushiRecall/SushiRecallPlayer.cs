using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Names the front plate's sushi as a person does: it watches each plate ride in and notes the sushi it carries
/// while it can still see it; once plates are covered, the only record is that memory. When the front plate asks,
/// it recalls the front plate's sushi and taps its selector after a moment's thought.
/// Memory model: a covered plate's sushi is recalled wrongly with a chance of the slip rate plus
/// <see cref="ConfusionPerPlate"/> for every other covered plate held in mind at the time (a running list of one
/// item is easy, one of four is not), plus <see cref="ConfusionPerKind"/> for every kind in play beyond three (more
/// kinds, more to tell apart). A wrong recall is most often the plate behind it (the order slips), else another kind.
/// A plate it never saw uncovered is a guess.
/// </summary>
public sealed class SushiRecallPlayer : HumanPacedPlayer
{
    public override string SceneName => SushiRecallScene.SceneName;

    const double ConfusionPerPlate = 0.035, ConfusionPerKind = 0.01;

    /// <summary>The sushi noted for each plate while it was uncovered, by the plate as the eye follows it.</summary>
    readonly Dictionary<int, string> noted = new();
    double answeredAt = -1, answerAt = -1;
    string? answer;

    protected override void Start()
    {
        noted.Clear();
        answeredAt = answerAt = -1;
        answer = null;
    }

    static bool OnPlate(Seen s) => s.Parent.StartsWith("SushiPlate", StringComparison.Ordinal);

    public override void Look(Sight seen, double now, Hands hands)
    {
        var dishes = seen.Things.Where(t => t.Name == "Plate" && OnPlate(t)).ToList();
        var sushi = seen.Things.Where(t => t.Name == "Sushi" && OnPlate(t)).ToList();
        // A plate's sushi stands on its dish: each sushi seen is noted for the dish it is nearest.
        foreach (var s in sushi)
        {
            var dish = dishes.OrderBy(d => (d.Centre - s.Centre).magnitude).FirstOrDefault();
            if (dish.Name is not null && (dish.Centre - s.Centre).magnitude < dish.Size.y) noted[dish.Id] = s.Picture;
        }
        var covered = dishes.Where(d => !sushi.Any(s => (d.Centre - s.Centre).magnitude < d.Size.y)).ToList();
        foreach (var gone in noted.Keys.Where(id => dishes.All(d => d.Id != id)).ToList()) noted.Remove(gone);

        if (answer is not null)
        {
            if (now >= answerAt && !hands.Busy)
            {
                if (Selector(seen, answer) is { } at) hands.Tap(at);
                answeredAt = now;
                answer = null;
            }
            return;
        }
        // The answer just given is still on the picture until the picture is newer than the tap.
        if (seen.Time <= answeredAt + 0.1) return;
        var question = seen.Things.FirstOrDefault(t => t.Name == "QuestionMark" && OnPlate(t));
        if (question.Name is null) return;
        var front = dishes.OrderBy(d => (d.Centre - question.Centre).magnitude).FirstOrDefault();
        if (front.Name is null) return;

        var kinds = seen.Things.Where(t => t.Name == "Sushi" && t.Parent.StartsWith("SushiSelector", StringComparison.Ordinal)).Select(t => t.Picture).Distinct().ToList();
        if (kinds.Count == 0) return;
        // Front to back: the covered plates in the order they will be asked for.
        var held = covered.OrderBy(d => (d.Centre - front.Centre).magnitude).ToList();
        answer = Recall(front, held, kinds);
        answerAt = now + 0.15 + 0.1 * held.Count;
    }

    string Recall(Seen front, List<Seen> held, List<string> kinds)
    {
        string Other(string not)
        {
            var others = kinds.Where(k => k != not).ToList();
            return others.Count == 0 ? not : others[Random.Next(others.Count)];
        }
        if (!noted.TryGetValue(front.Id, out var remembered)) return kinds[Random.Next(kinds.Count)];
        double wrong = MistakeRate + ConfusionPerPlate * Math.Max(0, held.Count - 1) + ConfusionPerKind * Math.Max(0, kinds.Count - 3);
        if (Random.NextDouble() >= wrong) return remembered;
        // The order slips: the plate behind comes to mind instead, when it carries another kind.
        int i = held.FindIndex(d => d.Id == front.Id);
        if (i >= 0 && i + 1 < held.Count && noted.TryGetValue(held[i + 1].Id, out var behind) && behind != remembered && Random.NextDouble() < 0.6) return behind;
        return Other(remembered);
    }

    static Vector2? Selector(Sight seen, string picture)
    {
        var s = seen.Things.FirstOrDefault(t => t.Name == "Sushi" && t.Parent.StartsWith("SushiSelector", StringComparison.Ordinal) && t.Picture == picture);
        return s.Name is null ? null : s.Centre;
    }
}
