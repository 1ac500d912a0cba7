using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Physics;

namespace Pebblegrove.Engine.Rendering;

/// <summary>A perspective camera looking along its local +z. Screen points are pixels, origin bottom left, y up.</summary>
public sealed class Camera : Behaviour
{
    public static Camera? Main { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    /// <summary>Multiplies the projection on x and y (the tall-screen narrowing uses x).</summary>
    public Vector2 ProjectionScale { get; set; } = Vector2.One;
    public Color BackgroundColor { get; set; } = new(0.55f, 0.8f, 0.95f, 1f);
    /// <summary>Layers it draws.</summary>
    public int CullingMask { get; set; } = -1;
    public bool IsMain { get; set; }

    protected override void Awake()
    {
        if (IsMain || Main == null) Main = this;
    }

    protected override void OnDestroy()
    {
        if (Main == this) Main = null;
    }

    private static float PixelWidth => Runtime.Current.Screen.Width;
    private static float PixelHeight => Runtime.Current.Screen.Height;
    public float Aspect => PixelWidth / PixelHeight;

    private float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>Pixel position (x, y) and the depth along the view (z); z &lt;= 0 is behind the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float ndcX = local.X / (local.Z * TanHalf * Aspect) * ProjectionScale.X;
        float ndcY = local.Y / (local.Z * TanHalf) * ProjectionScale.Y;
        return new Vector3((ndcX * 0.5f + 0.5f) * PixelWidth, (ndcY * 0.5f + 0.5f) * PixelHeight, local.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float ndcX = screen.X / PixelWidth * 2f - 1f;
        float ndcY = screen.Y / PixelHeight * 2f - 1f;
        var dirLocal = new Vector3(ndcX * TanHalf * Aspect / ProjectionScale.X, ndcY * TanHalf / ProjectionScale.Y, 1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }
}
