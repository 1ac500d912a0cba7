namespace Pebblegrove.Engine.Rendering;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>Every direction, from inside a ball of the shape's radius.</summary>
    Sphere,
    /// <summary>Every direction above the node's horizon.</summary>
    Hemisphere,
    /// <summary>Within the cone angle of the node's up, from a disc of the shape's radius.</summary>
    Cone,
}
