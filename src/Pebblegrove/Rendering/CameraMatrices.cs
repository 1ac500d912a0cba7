using System.Numerics;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Rendering;

/// <summary>View and projection of an engine camera in raylib's (mirrored) world, row-vector form.</summary>
public readonly struct CameraMatrices
{
    public readonly Matrix4x4 View;
    public readonly Matrix4x4 Projection;
    /// <summary>The camera's position and axes in raylib's world.</summary>
    public readonly Vector3 Position;
    /// <summary>The viewing direction in raylib's world.</summary>
    public readonly Vector3 Forward;
    public readonly Vector3 Right;
    public readonly Vector3 Up;

    private CameraMatrices(Matrix4x4 view, Matrix4x4 projection, Vector3 position, Vector3 forward, Vector3 right, Vector3 up)
    {
        View = view;
        Projection = projection;
        Position = position;
        Forward = forward;
        Right = right;
        Up = up;
    }

    /// <summary>
    /// Our camera looks along its local +z; mirrored, that is raylib's local -z, which is exactly
    /// how an OpenGL view looks. So the view is just the inverse of the mirrored camera transform.
    /// </summary>
    public static CameraMatrices For(Camera cam, float aspect)
    {
        var q = Mirror.Rotation(cam.Transform.Rotation);
        var p = Mirror.Point(cam.Transform.Position);
        var world = Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(p);
        Matrix4x4.Invert(world, out var view);
        var proj = Perspective(cam.FieldOfView, aspect, cam.Near, cam.Far, cam.ProjectionScale);
        return new CameraMatrices(view, proj, p,
            Vector3.Transform(-Vector3.UnitZ, q),
            Vector3.Transform(Vector3.UnitX, q),
            Vector3.Transform(Vector3.UnitY, q));
    }

    /// <summary>OpenGL's perspective (depth -1..1), as a row-vector matrix, scaled on x and y.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far, Vector2 scale)
    {
        if (near <= 0f) near = 0.01f;
        if (far <= near) far = near + 1000f;
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect * scale.X,
            M22 = f * scale.Y,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>Where a point of our world lands in pixels of a target (origin top left, y down); false when behind.</summary>
    public bool Project(Vector3 ourWorld, int width, int height, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(Mirror.Point(ourWorld), 1f), View * Projection);
        if (clip.W <= 1e-6f)
        {
            pixel = default;
            return false;
        }
        float x = clip.X / clip.W;
        float y = clip.Y / clip.W;
        pixel = new Vector2((x * 0.5f + 0.5f) * width, (1f - (y * 0.5f + 0.5f)) * height);
        return true;
    }
}
