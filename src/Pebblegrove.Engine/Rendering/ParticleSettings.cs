using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Rendering;

/// <summary>How a particle system emits and how its particles live. Ranges pick uniformly between min and max.</summary>
public sealed class ParticleSettings
{
    /// <summary>Seconds of one emission cycle; a non-looping system stops emitting after it.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>The particle limit: emission beyond it is dropped.</summary>
    public int MaxParticles { get; set; } = 64;

    /// <summary>Particles emitted at once at the start of every cycle.</summary>
    public int BurstCount { get; set; } = 20;
    /// <summary>Particles per second during the cycle (continuous emission).</summary>
    public float RateOverTime { get; set; }

    public float LifetimeMin { get; set; } = 0.5f;
    public float LifetimeMax { get; set; } = 1f;
    public float SpeedMin { get; set; } = 2f;
    public float SpeedMax { get; set; } = 4f;
    public float SizeMin { get; set; } = 0.1f;
    public float SizeMax { get; set; } = 0.2f;

    public Color StartColor { get; set; } = Color.White;
    /// <summary>The colour at death; null means the start colour made transparent.</summary>
    public Color? EndColor { get; set; }
    /// <summary>Blend from the start colour to the end colour over each particle's life.</summary>
    public bool ColorOverLife { get; set; } = true;
    /// <summary>Size falls to zero over each particle's life.</summary>
    public bool ShrinkOverLife { get; set; }

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Sphere;
    public float ShapeRadius { get; set; }
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Starts playing whenever the system turns on.</summary>
    public bool PlayOnEnable { get; set; }
}
