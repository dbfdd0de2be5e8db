using Engine;

namespace Tressil;

/// <summary>
/// A component of a placed object that hears, in the frame of the placing, that its object was put down: so what
/// depends on where it lies (a coin beyond the finish is given back) is settled before anything sees it.
/// </summary>
public interface IPlacedObject
{
    void OnPlaced();
}

/// <summary>
/// Places clones of the object rules' templates on newly built ground and keeps them in a pool of its own: a clone
/// given back (picked up, cleaned up, removed) waits inactive for the next placement of its template.
/// </summary>
public sealed class ObjectPlacer
{
    readonly TerrainSettings settings;
    readonly Transform parent;
    readonly System.Random random;
    readonly List<(GameObject go, ObjectRule rule)> placed = new();
    readonly Dictionary<ObjectRule, Stack<GameObject>> pool = new();
    readonly Dictionary<GameObject, ObjectRule> owner = new();
    readonly Dictionary<ObjectRule, RideTrace> traces = new();

    public ObjectPlacer(TerrainSettings settings, Transform parent)
    {
        this.settings = settings;
        this.parent = parent;
        random = new System.Random(settings.seed ^ 0x5a5a);
        foreach (var rule in settings.objectRules) rule.currentPosition = new Vector3(MathF.Max(rule.firstX, settings.startPoint.x), 0, 0);
    }

    /// <summary>The objects placed and not given back, oldest first.</summary>
    public IEnumerable<GameObject> Placed => placed.Select(p => p.go);

    public int PlacedCount => placed.Count;

    /// <summary>Places the rules' objects on the builder's newest piece.</summary>
    public void PlaceObjects(TerrainBuilder builder)
    {
        var piece = builder.LastPiece;
        if (piece is null) return;
        foreach (var rule in settings.objectRules)
        {
            if (rule.template is null) continue;
            // A rule reset by a clean-up starts again from its first place.
            if (rule.currentPosition.x <= 0 && rule.lastPosition == Vector3.zero) rule.currentPosition.x = MathF.Max(rule.firstX, settings.startPoint.x);
            while (rule.currentPosition.x < piece.endX)
            {
                float x = rule.currentPosition.x;
                if (x < piece.startX) { rule.currentPosition.x = piece.startX; continue; }
                int count = random.Next(rule.groupMin, Math.Max(rule.groupMin, rule.groupMax) + 1);
                float groupEnd = x + (count - 1) * rule.groupSpacing;
                // A group that runs past the ground built waits for the next piece.
                if (groupEnd > piece.endX) break;
                if (!GentleEnough(piece, x, groupEnd, rule.maxSlope))
                {
                    rule.currentPosition.x = x + 2;
                    continue;
                }
                if (GroundedShortBy(rule, builder, x) is > 0 and var shortBy)
                {
                    rule.currentPosition.x = x + MathF.Max(2, shortBy);
                    continue;
                }
                for (int i = 0; i < count; i++) Place(rule, piece, x + i * rule.groupSpacing);
                if (rule.groundedSeconds > 0 && traces.TryGetValue(rule, out var trace)) trace.JumpFor(groupEnd);
                rule.currentPosition.x = groupEnd + rule.repeatMin + (float)random.NextDouble() * Math.Max(0, rule.repeatMax - rule.repeatMin);
            }
        }
    }

    /// <summary>How many more units the bicycle must roll on the ground before it reaches x (0: enough).</summary>
    float GroundedShortBy(ObjectRule rule, TerrainBuilder builder, float x)
    {
        if (rule.groundedSeconds <= 0 || settings.rideSpeed <= 0) return 0;
        if (!traces.TryGetValue(rule, out var trace))
            traces[rule] = trace = new RideTrace(builder.SurfaceAt, settings.startPoint.x, settings.rideSpeed, MathF.Abs(Physics2D.gravity.y), settings.jumpSpeed);
        return MathF.Max(0, rule.groundedSeconds * settings.rideSpeed - trace.GroundedRunTo(x));
    }

    static bool GentleEnough(TerrainPiece piece, float from, float to, float maxSlope)
    {
        for (float x = from - 1; x <= to + 1; x += 0.5f)
        {
            float slope = MathF.Atan2(piece.SurfaceAt(x + 0.5f) - piece.SurfaceAt(x - 0.5f), 1) * Mathf.Rad2Deg;
            if (MathF.Abs(slope) > maxSlope) return false;
        }
        return true;
    }

    void Place(ObjectRule rule, TerrainPiece piece, float x)
    {
        var go = Take(rule);
        float y = piece.SurfaceAt(x);
        float angle = rule.alignToSlope ? MathF.Atan2(piece.SurfaceAt(x + 0.5f) - piece.SurfaceAt(x - 0.5f), 1) * Mathf.Rad2Deg : 0;
        go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(x, y + rule.heightAboveGround, rule.template!.transform.position.z);
        go.transform.rotation = Quaternion.Euler(0, 0, angle);
        placed.Add((go, rule));
        rule.lastPosition = go.transform.position;
        go.SetActive(true);
        foreach (var p in go.GetComponents<IPlacedObject>()) p.OnPlaced();
    }

    GameObject Take(ObjectRule rule)
    {
        if (pool.TryGetValue(rule, out var stack) && stack.Count > 0) return stack.Pop();
        var go = EngineObject.Instantiate(rule.template!, parent);
        go.name = rule.template!.name;
        go.SetActive(false);
        owner[go] = rule;
        return go;
    }

    /// <summary>Gives a placed object back to the pool; false for an object this placer does not own.</summary>
    public bool Remove(GameObject go)
    {
        if (!owner.TryGetValue(go, out var rule)) return false;
        int i = placed.FindIndex(p => ReferenceEquals(p.go, go));
        if (i >= 0) placed.RemoveAt(i);
        go.SetActive(false);
        if (!pool.TryGetValue(rule, out var stack)) pool[rule] = stack = new Stack<GameObject>();
        if (!stack.Contains(go)) stack.Push(go);
        return true;
    }

    /// <summary>Removes the objects lying left of x.</summary>
    public void CleanupBefore(float x)
    {
        foreach (var (go, _) in placed.Where(p => p.go.transform.position.x < x).ToList()) Remove(go);
    }

    public void RemoveAll()
    {
        foreach (var (go, _) in placed.ToList()) Remove(go);
    }
}
