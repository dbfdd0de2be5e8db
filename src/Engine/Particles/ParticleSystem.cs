using Engine.UI;

namespace Engine;

public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }

public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }

/// <summary>A value that is either a constant or drawn uniformly between two constants for each particle.</summary>
[Serializable]
public struct MinMaxCurve
{
    public float constantMin, constantMax;

    public MinMaxCurve(float constant) { constantMin = constantMax = constant; }
    public MinMaxCurve(float min, float max) { constantMin = min; constantMax = max; }

    public static implicit operator MinMaxCurve(float constant) => new(constant);

    public readonly float Evaluate(Random random) => constantMin == constantMax ? constantMin : constantMin + (float)random.NextDouble() * (constantMax - constantMin);
}

/// <summary>A number of particles let out at a time (seconds after the start of each cycle).</summary>
[Serializable]
public struct ParticleBurst
{
    public float time;
    public int count;
    public ParticleBurst(float time, int count) { this.time = time; this.count = count; }
}

/// <summary>
/// A small emitter drawn in world space. Each cycle of <see cref="duration"/> seconds it lets out particles at
/// <see cref="rateOverTime"/> a second and in <see cref="bursts"/>; each particle flies off from within
/// <see cref="shapeRadius"/> in a direction within <see cref="shapeArc"/> degrees around +y, falls with gravity
/// (<see cref="gravityModifier"/> x 9.81 units/s²) and lives <see cref="startLifetime"/> seconds, its colour
/// multiplied by <see cref="colorOverLifetime"/> when set. A system that does not loop stops playing once its
/// cycle is over and its last particle has died.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [Serializable]
    public struct Particle
    {
        public Vector3 position, velocity;
        public float age, lifetime, size;
        public Color color;
        public readonly float normalizedAge => lifetime > 0 ? age / lifetime : 1f;
    }

    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public MinMaxCurve startLifetime = 5f;
    public MinMaxCurve startSpeed = 5f;
    /// <summary>World units across.</summary>
    public MinMaxCurve startSize = 1f;
    public Color startColor = Color.white;
    public float gravityModifier;
    public int maxParticles = 1000;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public bool useUnscaledTime;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public float shapeRadius;
    /// <summary>Degrees of spread around the object's up direction; 360 sends particles every way.</summary>
    public float shapeArc = 25f;
    /// <summary>Multiplies each particle's colour over its life (for fading out); null leaves it alone.</summary>
    public Gradient? colorOverLifetime;
    /// <summary>The picture of each particle; null draws soft round dots.</summary>
    public Sprite? sprite;

    List<Particle> particles = new();
    [NonSerialized] Random random = new();
    [NonSerialized] bool playing, emitting, paused;
    [NonSerialized] float cycleTime, emitCarry;
    [NonSerialized] bool[] burstDone = Array.Empty<bool>();

    public bool isPlaying => playing && !paused;
    public bool isEmitting => playing && emitting && !paused;
    public bool isPaused => paused;
    public bool isStopped => !playing && !paused && particles.Count == 0;
    public int particleCount => particles.Count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => cycleTime;

    /// <summary>The live particles, in the space of <see cref="simulationSpace"/>.</summary>
    public IReadOnlyList<Particle> Particles => particles;

    /// <summary>Makes the random draws repeatable.</summary>
    public void SetRandomSeed(int seed) => random = new Random(seed);

    public bool IsAlive() => playing || particles.Count > 0;

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);

    public void Play()
    {
        paused = false;
        if (playing && emitting) return;
        playing = true;
        emitting = true;
        cycleTime = 0;
        emitCarry = 0;
        burstDone = new bool[bursts.Count];
        if (!isActiveAndEnabled) return;
        // Bursts at the very start come out in the frame Play is called.
        EmitDueBursts();
    }

    public void Pause() { if (playing || particles.Count > 0) paused = true; }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        playing = false;
        emitting = false;
        paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) particles.Clear();
    }

    public void Clear() => particles.Clear();

    /// <summary>Lets out <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count && particles.Count < maxParticles; i++) particles.Add(NewParticle());
    }

    Particle NewParticle()
    {
        float half = shapeArc * 0.5f * Mathf.Deg2Rad;
        float a = MathF.PI / 2 + ((float)random.NextDouble() * 2 - 1) * half;
        var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
        float r = shapeRadius * MathF.Sqrt((float)random.NextDouble());
        float b = (float)random.NextDouble() * MathF.PI * 2;
        var offset = new Vector3(MathF.Cos(b) * r, MathF.Sin(b) * r, 0);
        var p = new Particle
        {
            position = offset,
            velocity = dir * startSpeed.Evaluate(random),
            lifetime = Math.Max(0.0001f, startLifetime.Evaluate(random)),
            size = startSize.Evaluate(random),
            color = startColor,
        };
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = transform.TransformPoint(p.position);
            p.velocity = transform.TransformDirection(p.velocity);
        }
        return p;
    }

    void EmitDueBursts()
    {
        // Bursts may be set after Play (a system made in code plays as soon as it is added).
        if (burstDone.Length != bursts.Count) Array.Resize(ref burstDone, bursts.Count);
        for (int i = 0; i < bursts.Count; i++)
            if (!burstDone[i] && bursts[i].time <= cycleTime) { burstDone[i] = true; Emit(bursts[i].count); }
    }

    protected override void Update() => Simulate(useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);

    /// <summary>Moves the system on by <paramref name="seconds"/>: ages and moves particles, lets new ones out.</summary>
    public void Simulate(float seconds)
    {
        if (paused || seconds <= 0) return;
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        for (int i = particles.Count - 1; i >= 0; i--)
        {
            var p = particles[i];
            p.age += seconds;
            if (p.age >= p.lifetime) { particles.RemoveAt(i); continue; }
            p.velocity += g * seconds;
            p.position += p.velocity * seconds;
            particles[i] = p;
        }
        if (!playing) return;
        if (emitting)
        {
            float before = cycleTime;
            cycleTime += seconds;
            float emitUntil = loop ? cycleTime : Math.Min(cycleTime, duration);
            emitCarry += Math.Max(0, emitUntil - before) * rateOverTime;
            int n = (int)emitCarry;
            emitCarry -= n;
            Emit(n);
            EmitDueBursts();
            if (cycleTime >= duration)
            {
                if (loop && duration > 0)
                {
                    cycleTime %= duration;
                    Array.Clear(burstDone);
                    EmitDueBursts();
                }
                else emitting = false;
            }
        }
        if (!emitting && particles.Count == 0) playing = false;
    }

    internal override bool HasSomethingToDraw => particles.Count > 0;

    Vector3 WorldOf(in Particle p) => simulationSpace == ParticleSystemSimulationSpace.World ? p.position : transform.TransformPoint(p.position);

    public override Bounds bounds
    {
        get
        {
            if (particles.Count == 0) return new Bounds(transform.position, Vector3.zero);
            var b = new Bounds(WorldOf(particles[0]), Vector3.zero);
            float big = 0;
            foreach (var p in particles) { b.Encapsulate(WorldOf(p)); big = MathF.Max(big, p.size); }
            b.extents += new Vector3(big / 2, big / 2, 0);
            return b;
        }
    }

    internal override void Draw(WorldBatch batch, Camera cam)
    {
        var s = sprite ?? Sprites.Circle(64);
        var tint = sharedMaterial.color;
        float tw = s.texture.width, th = s.texture.height;
        var uv0 = new Vector2(s.rect.xMin / tw, s.rect.yMin / th);
        var uv1 = new Vector2(s.rect.xMax / tw, s.rect.yMax / th);
        float k = cam.unitsPerPixel;
        if (k <= 0) return;
        foreach (var p in particles)
        {
            var c = p.color * tint;
            if (colorOverLifetime is not null) c *= colorOverLifetime.Evaluate(p.normalizedAge);
            if (c.a <= 0.001f) continue;
            Vector2 at = cam.WorldToScreenPoint(WorldOf(p));
            float h = p.size / k / 2;
            batch.Quad(at + new Vector2(-h, -h), at + new Vector2(-h, h), at + new Vector2(h, h), at + new Vector2(h, -h), c, uv0, uv1);
        }
        batch.Submit(s.texture);
    }
}
