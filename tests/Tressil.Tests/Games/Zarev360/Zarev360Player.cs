using Engine;
using Tressil.Tests.Games.Playability;

namespace Tressil.Tests.Games;

/// <summary>
/// Flies the ship as a person does: it reads the field in the ship's own frame (the ship turns with it), steers
/// towards the nearest gem coming down and away from a rock about to reach the ship's line, holding an arrow key
/// until the ship is where it aimed; now and then it misjudges and keeps its lane.
/// </summary>
public sealed class Zarev360Player : HumanPacedPlayer
{
    public override string SceneName => BrainTrainingActivity_Zarev360.SceneName;

    int held;
    float unit;

    protected override void Start() => (held, unit) = (0, 0);

    public override void Look(Sight seen, double now, Hands hands)
    {
        var ship = seen.Things.FirstOrDefault(t => !t.Ui && t.Name.StartsWith("Ship", StringComparison.Ordinal) && t.Name.Length == 5);
        if (ship.Name is null) return;
        float a = -ship.Angle * MathF.PI / 180, cos = MathF.Cos(a), sin = MathF.Sin(a);
        // Positions in the ship's frame, in ship widths: x across the lanes, y up the field.
        // The ship's height before the field first turns is the yardstick (a turned ship's box is larger).
        if (unit == 0) unit = Math.Max(1, ship.Size.y);
        Vector2 Frame(Vector2 p)
        {
            var d = p - ship.Centre;
            return new Vector2(d.x * cos - d.y * sin, d.x * sin + d.y * cos) / unit;
        }
        var rocks = seen.Things.Where(t => !t.Ui && t.Name == "Asteroid").Select(t => Frame(t.Centre)).ToList();
        var gems = seen.Things.Where(t => !t.Ui && t.Name == "Gem").Select(t => Frame(t.Centre)).ToList();
        // A rock this close above the ship's line is met within about a second.
        var danger = rocks.Where(r => r.y is > -0.6f and < 3.2f).Select(r => r.x).ToList();
        bool Safe(float x) => danger.All(r => MathF.Abs(r - x) > 0.95f);
        float target = 0;
        var gem = gems.Where(g => g.y > -0.3f).OrderBy(g => g.y).Cast<Vector2?>().FirstOrDefault();
        if (gem is { } gv && Safe(gv.x)) target = gv.x;
        if (!Safe(target))
        {
            float best = float.MaxValue;
            for (float x = -6; x <= 6; x += 0.25f)
                if (Safe(x) && MathF.Abs(x) < MathF.Abs(best)) best = x;
            if (best != float.MaxValue) target = best;
        }
        int side = MathF.Abs(target) < 0.2f ? 0 : Math.Sign(target);
        if (side != held && Slip()) return;
        if (side == held) return;
        if (held != 0) hands.Hold(held < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, false);
        if (side != 0) hands.Hold(side < 0 ? KeyCode.LeftArrow : KeyCode.RightArrow, true);
        held = side;
    }
}
