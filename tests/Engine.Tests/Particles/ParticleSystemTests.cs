/*
 * Drives particle systems through a headless host in 0.1 s frames and checks particle counts, play
 * state, motion and fading. Burst builds a system whose emission is a single burst at time zero of
 * its cycle, with a fixed seed. Each test then calls host.Step, so elapsed time is the frame count
 * times 0.1. xUnit creates a new instance of the class per test, so each test gets its own host
 * and Dispose ends it.
 */
using Engine.Hosts;
using Engine.Tests.World2D;

namespace Engine.Tests.Particles;

public class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost host = new() { frameSeconds = 0.1f };

    public void Dispose() => host.Dispose();

    static ParticleSystem Burst(int count, float lifetime, bool loop = false, float duration = 0.5f)
    {
        var go = new GameObject("Sparks");
        // Inactive while it is configured, so that the system starts with these settings.
        // Activation alone fires the burst, before any frame runs.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.loop = loop;
        ps.duration = duration;
        ps.rateOverTime = 0;
        ps.startLifetime = lifetime;
        ps.bursts.Add(new ParticleBurst(0, count));
        ps.SetRandomSeed(1);
        go.SetActive(true);
        return ps;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_a_system_that_does_not_loop_then_stops_playing()
    {
        var ps = Burst(12, lifetime: 1f);
        Assert.True(ps.isPlaying);
        Assert.Equal(12, ps.particleCount);
        // 0.9 s is past the 0.5 s duration but within the 1 s lifetime, so live particles keep
        // isPlaying true. Two more frames reach 1.1 s.
        host.Step(9);
        Assert.Equal(12, ps.particleCount);
        Assert.True(ps.isPlaying);
        host.Step(2);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void A_looping_system_bursts_every_cycle_and_emits_at_its_rate()
    {
        var looping = Burst(5, lifetime: 10f, loop: true, duration: 1f);
        // In 2.5 s the 1 s cycle starts at 0, 1 and 2 s, giving 3 x 5 = 15 particles, none old
        // enough to die.
        host.Step(25);
        Assert.Equal(15, looping.particleCount);

        var steady = new GameObject("Steady").AddComponent<ParticleSystem>();
        steady.rateOverTime = 20;
        steady.startLifetime = 100;
        host.Step(10);
        Assert.InRange(steady.particleCount, 19, 21);
    }

    [Fact]
    public void Stop_lets_live_particles_die_while_Clear_and_stop_with_clear_remove_them()
    {
        var ps = Burst(8, lifetime: 1f, loop: true);
        host.Step();
        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.Equal(8, ps.particleCount);
        // This passes 0.5 s, where a system still looping would burst again.
        host.Step(5);
        Assert.Equal(8, ps.particleCount);
        Assert.True(ps.IsAlive());
        ps.Clear();
        Assert.Equal(0, ps.particleCount);

        // Playing after a stop starts the cycle over, so the burst at time zero fires again at
        // once.
        ps.Play();
        Assert.Equal(8, ps.particleCount);
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_the_lifetime_colour_fades_them()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ps = Burst(1, lifetime: 2f);
        ps.startSpeed = 0;
        ps.gravityModifier = 1;
        ps.startColor = new Color(1, 1, 1, 0.8f);
        ps.colorOverLifetime = Gradient.Between(Color.white, new Color(1, 1, 1, 0));
        // Drops the particle that activation emitted with the old speed and colour, then Emit
        // makes one with the new settings.
        ps.Clear();
        ps.Emit(1);
        host.Step(10);
        var p = ps.Particles.Single();
        Approx.Equal(-9.81f, p.velocity.y, 0.01f);
        Assert.True(p.position.y < -4f);

        var backend = new RecordingBackend();
        cam.orthographicSize = 20;
        WorldRenderer.Render(backend);
        // Halfway through its 2 s life the gradient's alpha is 0.5, which multiplies the start
        // alpha: 0.8 x 0.5 = 0.4.
        Approx.Equal(0.4f, backend.draws.Single().verts[0].color.a, 0.01f);
    }
}
