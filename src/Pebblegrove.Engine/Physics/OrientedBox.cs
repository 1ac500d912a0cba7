using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Physics;

/// <summary>A box in world space: centre, three unit axes, half extents along them, and the axis-aligned box around it.</summary>
public readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Vector3 AxisX;
    public readonly Vector3 AxisY;
    public readonly Vector3 AxisZ;
    public readonly Vector3 HalfExtents;
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
        : this(center,
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(halfExtents))
    {
    }

    private OrientedBox(Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half)
    {
        Center = center;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
        HalfExtents = half;
        var reach = Vector3.Abs(ax) * half.X + Vector3.Abs(ay) * half.Y + Vector3.Abs(az) * half.Z;
        Min = center - reach;
        Max = center + reach;
    }

    /// <summary>The box (centre, size in local units) placed by a node's world matrix.</summary>
    public static OrientedBox FromTransform(Transform t, Vector3 localCenter, Vector3 localSize)
    {
        var m = t.LocalToWorld;
        // Row i of the world matrix is the image of local axis i: its length is the scale along it.
        var rx = new Vector3(m.M11, m.M12, m.M13);
        var ry = new Vector3(m.M21, m.M22, m.M23);
        var rz = new Vector3(m.M31, m.M32, m.M33);
        float lx = rx.Length(), ly = ry.Length(), lz = rz.Length();
        var rot = t.Rotation;
        // A zero scale flattens the box; keep its axes from the rotation so they stay unit length.
        var ax = lx > 1e-12f ? rx / lx : Vector3.Transform(Vector3.UnitX, rot);
        var ay = ly > 1e-12f ? ry / ly : Vector3.Transform(Vector3.UnitY, rot);
        var az = lz > 1e-12f ? rz / lz : Vector3.Transform(Vector3.UnitZ, rot);
        var half = new Vector3(lx * MathF.Abs(localSize.X), ly * MathF.Abs(localSize.Y), lz * MathF.Abs(localSize.Z)) * 0.5f;
        return new OrientedBox(Vector3.Transform(localCenter, m), ax, ay, az, half);
    }

    public Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    /// <summary>True when the boxes overlap or their gap is at most <paramref name="margin"/> (separating axis test).</summary>
    public static bool Touches(in OrientedBox a, in OrientedBox b, float margin)
    {
        // Cheap reject on the enclosing axis-aligned boxes first.
        if (a.Min.X > b.Max.X + margin || b.Min.X > a.Max.X + margin) return false;
        if (a.Min.Y > b.Max.Y + margin || b.Min.Y > a.Max.Y + margin) return false;
        if (a.Min.Z > b.Max.Z + margin || b.Min.Z > a.Max.Z + margin) return false;

        const float eps = 1e-6f; // keeps near-parallel edge axes from inventing a separation
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ, b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);
        float ea0 = a.HalfExtents.X, ea1 = a.HalfExtents.Y, ea2 = a.HalfExtents.Z;
        float eb0 = b.HalfExtents.X, eb1 = b.HalfExtents.Y, eb2 = b.HalfExtents.Z;
        float m = margin;

        // a's face axes
        if (MathF.Abs(t0) > ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02 + m) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12 + m) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22 + m) return false;
        // b's face axes
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0 + m) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1 + m) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2 + m) return false;
        // edge-edge axes a_i x b_j; the margin scales with the axis' length (the sine of the angle)
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01 + m * Sine(r00)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00 + m * Sine(r01)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00 + m * Sine(r02)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11 + m * Sine(r10)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10 + m * Sine(r11)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10 + m * Sine(r12)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21 + m * Sine(r20)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20 + m * Sine(r21)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20 + m * Sine(r22)) return false;
        return true;
    }

    private static float Sine(float cos) => MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));

    /// <summary>Slab test: the entry distance along a unit direction, and the face normal there. A ray starting inside misses.</summary>
    public bool Raycast(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        float enter = float.NegativeInfinity;
        float exit = float.PositiveInfinity;
        normal = default;
        distance = 0f;
        var p = Center - origin;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(i);
            float h = HalfExtents[i];
            float e = Vector3.Dot(axis, p);
            float f = Vector3.Dot(axis, unitDirection);
            if (MathF.Abs(f) > 1e-9f)
            {
                float t1 = (e - h) / f;
                float t2 = (e + h) / f;
                if (t1 > t2) (t1, t2) = (t2, t1);
                if (t1 > enter)
                {
                    enter = t1;
                    normal = f > 0f ? -axis : axis;
                }
                if (t2 < exit) exit = t2;
                if (enter > exit || exit < 0f) return false;
            }
            else if (-e - h > 0f || -e + h < 0f)
            {
                return false; // parallel to this slab and outside it
            }
        }
        if (enter < 0f || enter > maxDistance) return false;
        distance = enter;
        return true;
    }
}
