using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Rendering;

/// <summary>One live particle as the renderer reads it: world position, size (edge length) and colour now.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Size;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;
}
