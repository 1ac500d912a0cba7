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

        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        const float eps = 1e-6f; // keeps near-parallel edge axes from inventing a separation
        for (int i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (int j = 0; j < 3; j++)
            {
                float d = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = d;
                ar[i * 3 + j] = MathF.Abs(d) + eps;
            }
        }
        var d0 = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d0, a.AxisX), Vector3.Dot(d0, a.AxisY), Vector3.Dot(d0, a.AxisZ)];
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        // a's face axes
        for (int i = 0; i < 3; i++)
        {
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb + margin) return false;
        }
        // b's face axes
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j] + margin) return false;
        }
        // edge-edge axes a_i x b_j; the margin is scaled by the axis' length (sine of the angle)
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                float rij = r[i * 3 + j];
                float len = MathF.Sqrt(MathF.Max(0f, 1f - rij * rij));
                if (MathF.Abs(tl) > ra + rb + margin * len) return false;
            }
        }
        return true;
    }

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
