using System.Numerics;

namespace Pebblegrove.Rendering;

/// <summary>
/// raylib's world is the mirror image of ours (z North becomes -z). Every position, rotation and
/// matrix crosses here and nowhere else.
/// </summary>
public static class Mirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Quaternion Rotation(Quaternion q) => new(-q.X, -q.Y, q.Z, q.W);

    /// <summary>S * M * S with S = scale(1, 1, -1): the same transform seen in the mirror.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>
    /// raylib reads a System.Numerics matrix as a column-vector matrix: our row-vector matrices are
    /// handed over transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
