using Engine;

namespace Tressil;

/// <summary>
/// Builds the ground of a terrain component piece by piece to the right: each piece a filled body band (a tiled
/// texture strip under the surface and a plain deep band below it), a detail band standing on the surface, and an
/// edge collider along the surface. Pieces that fall behind are kept in a pool and reused.
/// </summary>
public sealed class TerrainBuilder
{
    public const float PieceLength = 20, Step = 0.5f, BlendLength = 12, DeepDepth = 40;
    const int Samples = (int)(PieceLength / Step);

    readonly TerrainSettings settings;
    readonly Transform parent;
    readonly List<TerrainPiece> pieces = new();
    readonly Stack<TerrainPiece> pool = new();
    readonly float[] phases;
    int ruleIndex;
    float ruleStartX, ruleStartHeight;

    public TerrainBuilder(TerrainSettings settings, Transform parent)
    {
        this.settings = settings;
        this.parent = parent;
        var random = new System.Random(settings.seed);
        phases = new float[Math.Max(1, settings.rules.Count) * 2];
        for (int i = 0; i < phases.Length; i++) phases[i] = (float)(random.NextDouble() * Math.PI * 2);
        FarthestX = settings.startPoint.x;
        ruleStartX = FarthestX;
        ruleStartHeight = settings.rules.Count > 0 ? settings.rules[0].baseHeight : 0;
    }

    /// <summary>World x of the right end of the ground built so far.</summary>
    public float FarthestX { get; private set; }

    /// <summary>The rule in use; none once every rule is used up, and then the ground stops growing.</summary>
    public TerrainRule? CurrentRule => ruleIndex < settings.rules.Count ? settings.rules[ruleIndex] : null;

    /// <summary>The ground pieces held now.</summary>
    public int PieceCount => pieces.Count;

    public IReadOnlyList<TerrainPiece> Pieces => pieces;

    /// <summary>The newest piece's object, once a step has produced it.</summary>
    public GameObject? GroundObject => pieces.Count > 0 ? pieces[^1].gameObject : null;

    /// <summary>The newest piece: the stretch that objects are placed on next.</summary>
    public TerrainPiece? LastPiece => pieces.Count > 0 ? pieces[^1] : null;

    /// <summary>Extends the ground towards <paramref name="x"/> by one piece (the routine calls again until it is reached).</summary>
    public void GenerateTo(float x)
    {
        if (CurrentRule is null || FarthestX >= x) return;
        float start = FarthestX;
        float end = start + PieceLength;
        var rule = CurrentRule;
        if (ruleStartX + rule.length < end) end = MathF.Max(start + Step, ruleStartX + rule.length);
        int n = Math.Max(1, (int)MathF.Round((end - start) / Step));
        var points = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float px = start + (end - start) * i / n;
            points[i] = new Vector2(px, HeightAt(px));
        }
        var piece = pool.Count > 0 ? pool.Pop() : TerrainPiece.Create(parent, settings);
        piece.Build(points, settings);
        pieces.Add(piece);
        FarthestX = end;
        if (end >= ruleStartX + rule.length - 1e-3f)
        {
            ruleStartHeight = HeightAt(end);
            ruleStartX = end;
            ruleIndex++;
        }
    }

    /// <summary>The surface height the current rule gives at x, eased from the previous rule's end.</summary>
    public float HeightAt(float x)
    {
        var rule = CurrentRule;
        if (rule is null) return ruleStartHeight;
        float local = x - ruleStartX;
        float p0 = phases[(ruleIndex * 2) % phases.Length], p1 = phases[(ruleIndex * 2 + 1) % phases.Length];
        float wave = rule.wavelength > 0 ? MathF.Sin(2 * MathF.PI * local / rule.wavelength + p0) : 0;
        float ripple = rule.wavelength > 0 ? MathF.Sin(2 * MathF.PI * local / (0.37f * rule.wavelength) + p1) : 0;
        float h = rule.baseHeight + rule.amplitude * wave + rule.ripple * ripple;
        float t = Math.Clamp(local / BlendLength, 0, 1);
        t = t * t * (3 - 2 * t);
        return MathF.Max(rule.minHeight, ruleStartHeight + (h - ruleStartHeight) * t);
    }

    /// <summary>Removes the pieces that end left of x.</summary>
    public void CleanupBefore(float x)
    {
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            if (pieces[i].endX >= x) continue;
            Release(pieces[i]);
            pieces.RemoveAt(i);
        }
    }

    /// <summary>Removes every piece built so far.</summary>
    public void RemoveAll()
    {
        foreach (var p in pieces) Release(p);
        pieces.Clear();
    }

    void Release(TerrainPiece piece)
    {
        piece.gameObject.SetActive(false);
        pool.Push(piece);
    }

    /// <summary>The surface height at x on the pieces built, by their points; null off the ground built.</summary>
    public float? SurfaceAt(float x)
    {
        foreach (var p in pieces)
            if (x >= p.startX && x <= p.endX) return p.SurfaceAt(x);
        return null;
    }
}
