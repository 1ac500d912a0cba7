/*
 * Checks emission, lifetimes, stopping, time scale, appearance and allocation of the particle
 * system. The constructor sets up one seeded effect with a single burst of 24, a cycle of 0.5 s
 * and lives between 0.6 and 1 s, and tests change these settings before they call Play. Time
 * passes through Seconds, which steps the whole runtime, or through Simulate, which drives the
 * effect alone.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Tests.Engine.Physics;

public sealed class ParticleSystemTests
{
    private readonly Runtime _rt;
    private readonly ParticleSystem _ps;

    public ParticleSystemTests()
    {
        _rt = new Runtime(1);
        _rt.RegisterScene("S", _ => { });
        var scene = _rt.LoadScene("S");
        var node = scene.CreateRoot("Crash PS");
        node.Transform.Position = new Vector3(2f, 0.5f, 3f);
        _ps = node.AddComponent<ParticleSystem>();
        // A fixed seed makes the random lives, speeds and sizes the same on every run.
        _ps.SetSeed(11);
        // Main hands out the live settings object, so changes made through the variable reach the
        // effect without being assigned back.
        var m = _ps.Main;
        m.Duration = 0.5f;
        m.BurstCount = 24;
        m.MaxParticles = 40;
        m.LifetimeMin = 0.6f;
        m.LifetimeMax = 1f;
        m.SpeedMin = 1f;
        m.SpeedMax = 2f;
        m.SizeMin = 0.2f;
        m.SizeMax = 0.3f;
        m.StartColor = new Color(1f, 0.5f, 0.2f, 1f);
    }

    private void Seconds(float s)
    {
        // Steps of 1/60 s, so 0.5 s takes 30 of them. The small margin keeps rounding in the sum
        // from adding one step too many.
        for (float t = 0f; t < s - 1e-4f; t += 1 / 60f) _rt.Step(1 / 60f);
    }

    [Fact]
    public void A_burst_comes_out_at_once_and_every_particle_expires_within_its_lifetime()
    {
        _ps.Play();
        Assert.True(_ps.IsPlaying);
        // The burst comes out inside Play, before any time has passed.
        Assert.Equal(24, _ps.ParticleCount);
        foreach (var p in _ps.Particles)
        {
            Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 3f), p.Position) < 1e-4f);
            Assert.InRange(p.Size, 0.2f, 0.3f);
        }
        // Past the 0.5 s cycle but short of the shortest life, so the effect counts as playing
        // only because of its particles.
        Seconds(0.55f);
        Assert.Equal(24, _ps.ParticleCount); // shortest life is 0.6 s
        Assert.True(_ps.IsPlaying, "still running out its particles");
        // 1.05 s in total, beyond the longest life of 1 s.
        Seconds(0.5f);
        Assert.Equal(0, _ps.ParticleCount);
        Assert.False(_ps.IsPlaying);
        Assert.False(_ps.IsAlive);
    }

    [Fact]
    public void The_particle_limit_caps_emission()
    {
        _ps.Main.BurstCount = 100;
        _ps.Play();
        Assert.Equal(40, _ps.ParticleCount);
    }

    [Fact]
    public void Continuous_emission_spreads_over_the_duration_and_looping_bursts_every_cycle()
    {
        var m = _ps.Main;
        m.BurstCount = 0;
        m.RateOverTime = 20f;
        // Lives of 5 s outlast the test, so the count equals the number emitted.
        m.LifetimeMin = m.LifetimeMax = 5f;
        m.MaxParticles = 100;
        _ps.Play();
        Assert.Equal(0, _ps.ParticleCount);
        Seconds(0.25f);
        // 20 per second for 0.25 s makes 5, with one either way for the frame grid.
        Assert.InRange(_ps.ParticleCount, 4, 6);
        Seconds(0.5f);
        Assert.Equal(10, _ps.ParticleCount); // 20 per second for half a second, then no more
        Assert.False(_ps.IsEmitting);

        // Without clearing, the ten particles from before would be added to the bursts counted
        // below.
        _ps.Stop(clear: true);
        m.RateOverTime = 0f;
        m.BurstCount = 3;
        m.Looping = true;
        _ps.Play();
        Seconds(1.2f);
        Assert.Equal(9, _ps.ParticleCount); // bursts at 0, 0.5 and 1.0 s
        Assert.True(_ps.IsPlaying);
    }

    [Fact]
    public void Stop_lets_particles_run_out_and_clear_removes_them_and_play_restarts_cleanly()
    {
        // Looping matters here: if Stop had no effect, a second burst would come at 0.5 s.
        _ps.Main.Looping = true;
        _ps.Play();
        Seconds(0.1f);
        _ps.Stop();
        // After Stop the effect no longer counts as playing, even while its particles live on.
        Assert.False(_ps.IsPlaying);
        Assert.Equal(24, _ps.ParticleCount);
        Seconds(0.45f);
        Assert.Equal(24, _ps.ParticleCount); // past the cycle's end: no new burst after stopping
        Seconds(0.5f);
        Assert.Equal(0, _ps.ParticleCount);

        _ps.Play();
        _ps.Clear();
        Assert.Equal(0, _ps.ParticleCount);
        _ps.Stop(clear: true);
        // Moved before the restart, so a particle left over from the old place would show up in
        // the position check.
        _ps.Transform.Position = new Vector3(-1f, 0f, 0f);
        _ps.Play();
        Assert.Equal(24, _ps.ParticleCount);
        Assert.All(_ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), p.Position) < 1e-4f));
    }

    [Fact]
    public void Particles_live_on_game_time_and_an_inactive_effect_shows_nothing()
    {
        _ps.Play();
        var before = _ps.Particles[0].Position;
        _rt.Time.TimeScale = 0f;
        // Longer than any life, yet at time scale 0 nothing ages or moves.
        Seconds(2f);
        Assert.Equal(24, _ps.ParticleCount);
        Assert.Equal(before, _ps.Particles[0].Position);
        _rt.Time.TimeScale = 1f;
        Seconds(0.1f);
        Assert.NotEqual(before, _ps.Particles[0].Position);

        _ps.Node.SetActive(false);
        Assert.Equal(0, _ps.ParticleCount);
        Assert.False(_ps.IsPlaying);
    }

    [Fact]
    public void Colour_fades_to_transparent_size_shrinks_and_gravity_pulls_down()
    {
        var m = _ps.Main;
        m.ShrinkOverLife = true;
        m.Gravity = 9.81f;
        m.LifetimeMin = m.LifetimeMax = 1f;
        _ps.Play();
        // Copied out, because the simulation goes on changing the live particles.
        var first = _ps.Particles.ToArray();
        // Half of the fixed 1 s life: alpha and size are near 0.5, and gravity has taken 9.81 x
        // 0.5, about 4.9, off the upward speed. Equal lives also mean that none expires, so
        // indexes match between the two copies.
        Seconds(0.5f);
        var later = _ps.Particles.ToArray();
        for (int i = 0; i < later.Length; i++)
        {
            Assert.InRange(later[i].Color.A, 0.45f, 0.55f);
            Assert.Equal(1f, later[i].Color.R, 4);
            Assert.InRange(later[i].Size / later[i].StartSize, 0.45f, 0.55f);
            Assert.True(later[i].Velocity.Y < first[i].Velocity.Y - 4f);
        }
    }

    [Theory]
    [InlineData(ParticleShape.Cone, 30f)]
    [InlineData(ParticleShape.Hemisphere, 90f)]
    public void Shapes_aim_particles_upward(ParticleShape shape, float maxAngle)
    {
        _ps.Main.Shape = shape;
        _ps.Main.ConeAngle = 30f;
        _ps.Main.ShapeRadius = 0.3f;
        _ps.Play();
        foreach (var p in _ps.Particles)
        {
            var dir = Vector3.Normalize(p.Velocity);
            // The angle from straight up, taken from Y of the unit vector. The clamp is needed
            // because rounding can push Y just past 1, where Acos gives NaN.
            float angle = MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, maxAngle + 0.01f);
            // Particles may start anywhere within the shape radius of 0.3, not just at the centre.
            Assert.True(Vector3.Distance(new Vector3(2f, 0.5f, 3f), p.Position) <= 0.3001f);
        }
    }

    [Fact]
    public void Playing_and_simulating_allocate_nothing_after_creation()
    {
        _ps.Main.RateOverTime = 30f;
        _ps.Main.Looping = true;
        _ps.Play();
        // One round before the counter is read, so that one-time set-up isn't counted.
        _ps.Simulate(0.1f);
        // Counts this thread only, so tests running in parallel don't disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++)
        {
            // Restarts every 50 steps, so the measurement covers Play as well as simulation.
            if (i % 50 == 0) _ps.Play();
            _ps.Simulate(1 / 60f);
        }
        _ps.Stop(clear: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
