using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Rendering;

/// <summary>
/// Particles simulated by the engine on game time, in world space, so headless runs behave as drawn ones.
/// The particle buffer is sized once (from <see cref="ParticleSettings.MaxParticles"/>); playing allocates nothing.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private static uint _seedCounter;

    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private int _emittedInCycle;
    private bool _playing;
    private bool _emitting;
    private uint _rng;

    public ParticleSystem()
    {
        _rng = unchecked(++_seedCounter * 2654435761u) | 1u;
    }

    public ParticleSettings Main { get; } = new();

    /// <summary>Running its cycle, or waiting for its last particles after a non-looping cycle.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    /// <summary>Playing or with particles still alive.</summary>
    public bool IsAlive => _playing || _count > 0;
    public int ParticleCount => _count;
    /// <summary>The live particles, for the renderer.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Fixes the random draws (tests, repeatable effects).</summary>
    public void SetSeed(int seed) => _rng = (uint)seed | 1u;

    /// <summary>Starts a cycle: the burst comes out now. Playing while playing restarts the cycle (particles stay).</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _emitting = true;
        _cycleTime = 0f;
        _emittedInCycle = 0;
        Emit(Main.BurstCount);
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        _emitting = false;
        if (clear) Clear();
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        if (count <= 0 || _particles.Length == 0) return;
        var origin = Transform.Position;
        var rot = Transform.Rotation;
        var s = Main;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            Spawn(ref _particles[_count++], s, origin, rot);
        }
    }

    protected override void OnEnable()
    {
        if (Main.PlayOnEnable) Play();
    }

    protected override void OnDisable()
    {
        // An inactive effect shows nothing and starts clean when taken again.
        Stop(clear: true);
    }

    protected override void Update()
    {
        var rt = Runtime.CurrentOrNull;
        if (rt != null) Simulate(rt.Time.DeltaTime);
    }

    /// <summary>Advances the system by a span of game time.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        var s = Main;
        if (_emitting) AdvanceEmission(dt, s);

        float gravity = s.Gravity * dt;
        float keep = s.Drag > 0f ? MathF.Max(0f, 1f - s.Drag * dt) : 1f;
        var end = s.EndColor;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count]; // order is not kept
                continue;
            }
            p.Velocity.Y -= gravity;
            p.Velocity *= keep;
            p.Position += p.Velocity * dt;
            Shade(ref p, s, end);
            i++;
        }

        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void AdvanceEmission(float dt, ParticleSettings s)
    {
        float duration = s.Duration > 0f ? s.Duration : 0f;
        while (dt > 0f)
        {
            float left = MathF.Max(duration - _cycleTime, 0f);
            float span = MathF.Min(dt, left);
            dt -= span;
            bool cycleEnds = span >= left;
            _cycleTime = cycleEnds ? duration : _cycleTime + span;
            if (s.RateOverTime > 0f)
            {
                // count from the cycle's start, so summed frame times cannot drift the total
                int due = (int)(s.RateOverTime * _cycleTime + 1e-3f);
                if (due > _emittedInCycle)
                {
                    Emit(due - _emittedInCycle);
                    _emittedInCycle = due;
                }
            }
            if (!cycleEnds) return;
            if (!s.Looping || duration <= 0f)
            {
                _emitting = false;
                return;
            }
            _cycleTime = 0f;
            _emittedInCycle = 0;
            Emit(s.BurstCount);
        }
    }

    /// <summary>Sizes the particle buffer now (pools call it when they are filled).</summary>
    public void Reserve() => EnsureCapacity();

    private void EnsureCapacity()
    {
        int max = Math.Max(0, Main.MaxParticles);
        if (_particles.Length < max) Array.Resize(ref _particles, max);
    }

    private void Spawn(ref Particle p, ParticleSettings s, Vector3 origin, Quaternion rot)
    {
        Vector3 dir, offset;
        switch (s.Shape)
        {
            case ParticleShape.Cone:
            {
                float maxAngle = Math.Clamp(s.ConeAngle, 0f, 180f) * MathF.PI / 180f;
                float cos = 1f - Next01() * (1f - MathF.Cos(maxAngle));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float phi = Next01() * MathF.Tau;
                dir = Vector3.Transform(new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi)), rot);
                float r = s.ShapeRadius * MathF.Sqrt(Next01());
                float a = Next01() * MathF.Tau;
                offset = Vector3.Transform(new Vector3(r * MathF.Cos(a), 0f, r * MathF.Sin(a)), rot);
                break;
            }
            default:
            {
                float z = Next01() * 2f - 1f;
                float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                float phi = Next01() * MathF.Tau;
                var d = new Vector3(ring * MathF.Cos(phi), z, ring * MathF.Sin(phi));
                if (s.Shape == ParticleShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                dir = Vector3.Transform(d, rot);
                offset = dir * (s.ShapeRadius * MathF.Cbrt(Next01()));
                break;
            }
        }
        p.Position = origin + offset;
        p.Velocity = dir * Range(s.SpeedMin, s.SpeedMax);
        p.Age = 0f;
        p.Lifetime = MathF.Max(1e-4f, Range(s.LifetimeMin, s.LifetimeMax));
        p.StartSize = MathF.Max(0f, Range(s.SizeMin, s.SizeMax));
        p.StartColor = s.StartColor;
        Shade(ref p, s, s.EndColor);
    }

    private static void Shade(ref Particle p, ParticleSettings s, Color? end)
    {
        float t = p.Age / p.Lifetime;
        p.Size = s.ShrinkOverLife ? p.StartSize * (1f - t) : p.StartSize;
        p.Color = s.ColorOverLife ? Color.Lerp(p.StartColor, end ?? p.StartColor.WithAlpha(0f), t) : p.StartColor;
    }

    private float Range(float min, float max) => max > min ? min + (max - min) * Next01() : min;

    // xorshift32: own draws, so effects never shift the game's seeded random sequence
    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
