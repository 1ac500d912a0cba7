/*
 * Stores a node's local position, rotation and scale, and derives its world matrix and rotation
 * only when they are read. Local setters call MarkDirty, which invalidates this transform and its
 * whole subtree; the next world read goes through Refresh, which brings the parents up to date
 * first. World setters convert their value into the parent's space and then use the local setters.
 * Matrices follow the row-vector convention, so the leftmost factor applies first, whereas in a
 * quaternion product the rightmost does.
 */
using System.Numerics;

namespace Pebblegrove.Engine.Core;

/// <summary>
/// Position, rotation and scale of a node. World: x East, y up, z North (left-handed);
/// Euler angles are degrees applied z, then x, then y.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    /// <summary>
    /// While this is false, the cached world values match the local ones and those of every
    /// ancestor. It starts true so that the first read computes them.
    /// </summary>
    private bool _dirty = true;

    internal Transform(Node node) => Node = node;

    public Node Node { get; }

    /// <summary>Bumped on every change of this transform or a parent's; renderers and colliders use it to cache.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            // Compared before the assignment: setting an equal value leaves the draw version
            // alone, though Version still goes up.
            if (_localPosition != value) Node.MarkDrawChanged();
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalized before the comparison, so a scaled copy of the same rotation isn't meant
            // to count as a change, and the world rotation is built from unit quaternions.
            var q = Quaternion.Normalize(value);
            if (_localRotation != q) Node.MarkDrawChanged();
            _localRotation = q;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (_localScale != value) Node.MarkDrawChanged();
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(_localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            var p = Node.Parent;
            // With an unrotated parent at x 10 and scale 2, a world x of 14 becomes a local x of
            // 2.
            LocalPosition = p == null ? value : p.Transform.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            var p = Node.Parent;
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // leave the local part.
            LocalRotation = p == null ? value : Quaternion.Inverse(p.Transform.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            // A per-axis product up the chain, computed on each read: 2 under a parent of 3 gives
            // 6. Rotations between the levels are not taken into account.
            var s = _localScale;
            for (var p = Node.Parent; p != null; p = p.Parent) s *= p.Transform._localScale;
            return s;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _world; }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Turns the node about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        var pos = Position;
        // The offset from the point is turned and added back: about the origin and the y axis, 90
        // degrees takes (0, 0, 1) to (1, 0, 0).
        Position = point + Vector3.Transform(pos - point, q);
        // The turn stands on the left so that it applies after the existing rotation, about the
        // world axis and not the node's own.
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Turns local +z toward a world point, keeping world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // A target less than a millionth of a unit away gives no usable direction, so the rotation
        // stays as it was.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(Vector3.Normalize(dir), up);
    }

    /// <summary>The rotation whose +z is forward and whose +y is as close to up as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        // Forward parallel to up leaves no sideways direction, so world z stands in for up.
        // Looking straight up gives right = -x and up = +z. If forward lies along z as well, the
        // next line falls back to x.
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        // Already of unit length, as f and r are perpendicular unit vectors.
        var u = Vector3.Cross(f, r);
        // Rows are the images of the local axes (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float k = MathF.PI / 180f;
        // Roll (z) applies first, then pitch (x), then yaw (y); ToEuler relies on this order.
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * k, degrees.X * k, degrees.Z * k);
    }

    public static Quaternion FromEuler(float x, float y, float z) => FromEuler(new Vector3(x, y, z));

    /// <summary>Degrees in 0..360, the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // For R = Rz * Rx * Ry (row vectors), M32 = -sin(x).
        float sx = Math.Clamp(-m.M32, -1f, 1f);
        // Asin gives only -90 to 90, so a steeper pitch comes back as another triple for the same
        // rotation: (120, 0, 0) reads as (60, 180, 180).
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            // Near a pitch of 90 or -90 degrees, y and z turn about the same line and can't be
            // told apart. Here z is set to 0 and y carries both: (90, 50, 20) reads as (90, 30,
            // 0).
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        const float d = 180f / MathF.PI;
        return new Vector3(Wrap(x * d), Wrap(y * d), Wrap(z * d));
    }

    private static float Wrap(float deg)
    {
        // The remainder keeps its sign, so -370 becomes -10 and then 350. Values just short of a
        // full turn, such as a rounded -0.0001, are reported as 0.
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        if (deg >= 359.9995f) deg = 0f;
        return deg;
    }

    internal void MarkDirty()
    {
        // Even when already dirty, Version must rise here and below, or a cache that noted it
        // since the last change would miss this one.
        if (_dirty) { Version++; MarkChildrenDirty(); return; }
        _dirty = true;
        Version++;
        MarkChildrenDirty();
    }

    private void MarkChildrenDirty()
    {
        var children = Node.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        var p = Node.Parent;
        if (p == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            // Reading the parent's matrix refreshes the parent first, so a dirty chain is resolved
            // from the root down.
            _world = local * p.Transform.LocalToWorld;
            // Kept apart from the matrix, where scale is mixed into the rotation. Normalizing
            // stops rounding errors from growing with depth.
            _worldRotation = Quaternion.Normalize(p.Transform.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
