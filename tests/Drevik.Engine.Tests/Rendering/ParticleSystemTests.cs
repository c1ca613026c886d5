/*
 * Checks bursts, steady emission, the particle cap, self-destruction and manual emission by
 * stepping a headless host and reading the system's counters. Each test gets its system from
 * Emitter, which first adds the component and then applies the settings, so both happen before a
 * frame runs. Frame counts stand for time: a plain frame lasts 0.02 s, so ten of them make 0.2 s.
 */
using System.Numerics;
using Drevik.Engine.Rendering;

namespace Drevik.Engine.Tests.Rendering;

/// <summary>Particles are simulated headless, so effects can be checked without a window.</summary>
public sealed class ParticleSystemTests
{
    private static ParticleSystem Emitter(HeadlessHost h, Action<ParticleSystem> setUp)
    {
        var particles = h.Scene.CreateObject("Effect").AddComponent<ParticleSystem>();
        setUp(particles);
        return particles;
    }

    [Fact]
    public void Burst_AppearsAtTheFirstUpdateWithTheSettingsMadeAfterAdding()
    {
        using var h = new HeadlessHost();
        ParticleSystem particles = Emitter(h, p => (p.Burst, p.Lifetime) = (12, (1f, 1f)));

        // Adding the component emits nothing; the burst waits for the first update, so settings
        // made after AddComponent still count.
        Assert.Equal(0, particles.AliveCount);
        h.Frame();

        Assert.Equal(12, particles.AliveCount);
        Assert.True(particles.IsPlaying);
    }

    [Fact]
    public void Rate_EmitsWhilePlayingAndParticlesDieAfterTheirLifetime()
    {
        using var h = new HeadlessHost();
        ParticleSystem particles = Emitter(h, p => (p.Burst, p.EmissionRate, p.Duration, p.Lifetime) = (0, 50f, 0.5f, (0.3f, 0.3f)));

        h.Frames(10); // 0.2 s at 50 per second
        int early = particles.AliveCount;
        h.Frames(40); // emission stopped at 0.5 s; the last particles died by 0.8 s

        // 0.2 s at 50 per second gives 10 particles, all younger than their 0.3 s lifetime; the
        // range tolerates one not yet emitted.
        Assert.InRange(early, 9, 10);
        Assert.False(particles.IsPlaying);
        Assert.Equal(0, particles.AliveCount);
        Assert.False(particles.IsDestroyed);
    }

    [Fact]
    public void MaxParticles_CapsTheBurst()
    {
        using var h = new HeadlessHost();
        ParticleSystem particles = Emitter(h, p => (p.Burst, p.MaxParticles) = (500, 64));

        h.Frame();

        Assert.Equal(64, particles.AliveCount);
    }

    [Fact]
    public void OneShot_DestroysItsObjectWhenDone()
    {
        using var h = new HeadlessHost();
        ParticleSystem particles = Emitter(h, p => (p.Duration, p.Lifetime, p.DestroyWhenFinished) = (0.05f, (0.1f, 0.2f), true));

        // Five frames reach 0.1 s, when emission is over but particles can still live. Fifteen
        // reach 0.3 s, past the latest death at 0.05 + 0.2 = 0.25 s.
        h.Frames(5);
        Assert.False(particles.IsDestroyed);
        h.Frames(10);

        Assert.True(particles.GameObject.IsDestroyed);
    }

    [Fact]
    public void Emit_ThrowsOutExtraParticlesEvenWhenNotPlaying()
    {
        using var h = new HeadlessHost();
        ParticleSystem particles = Emitter(h, p => (p.PlayOnEnable, p.Lifetime) = (false, (1f, 1f)));
        particles.Transform.Position = new Vector3(3, 0, 0);
        h.Frame();
        Assert.Equal(0, particles.AliveCount);

        // Emit adds its particles at once, with no frame in between, and does not start playback.
        particles.Emit(5);

        Assert.Equal(5, particles.AliveCount);
        Assert.False(particles.IsPlaying);
    }
}
