using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// The board camera's play view and the screens it must serve: where a board point lands on a phone,
/// a tall phone and a tablet, with the tall-screen lift and narrowing the camera applies.
/// </summary>
public static class RkTDBoardView
{
    public static readonly Vector3 PlayViewPosition = new(7f, 18f, -7f);
    public static readonly Vector3 PlayViewEulerAngles = new(65f, -45f, 0f);

    /// <summary>Vertical field of view of the board camera, degrees: wide enough for the board on a narrow phone.</summary>
    public const float FieldOfView = 70f;

    public static readonly (string Name, int Width, int Height)[] Profiles =
    [
        ("phone", 1080, 1920),
        ("tall", 1080, 2340),
        ("tablet", 1536, 2048),
    ];

    // The part of the screen the board keeps to (fractions, y up): clear of the top bar and the bottom buttons.
    public const float SafeMinX = 0.03f;
    public const float SafeMaxX = 0.97f;
    public const float SafeMinY = 0.1f;
    public const float SafeMaxY = 0.85f;

    /// <summary>Screens higher than this many times their width get the tall-screen view.</summary>
    public const float TallAspect = 1.8f;

    /// <summary>At this height-to-width ratio (and beyond) the tall-screen view is at its fullest.</summary>
    public const float TallestAspect = 2.0f;

    /// <summary>0 on screens up to 1.8 times as high as wide, growing to 1 at twice as high.</summary>
    public static float TallFactor(int width, int height)
    {
        if (width <= 0) return 0f;
        float a = height / (float)width;
        return a > TallAspect ? Math.Min(1f, (a - TallAspect) / (TallestAspect - TallAspect)) : 0f;
    }

    /// <summary>The play view's lift on a tall screen, in world units.</summary>
    public static float TallLift(float tallFactor) => tallFactor;

    /// <summary>How much the projection is narrowed horizontally on a tall screen: 1 down to 0.9.</summary>
    public static float TallProjectionScaleX(float tallFactor) => 1f - 0.1f * tallFactor;

    /// <summary>Where a world point lands on a screen of this size, as fractions (0..1, origin bottom left); z is the depth.</summary>
    public static Vector3 ToViewport(Vector3 world, int width, int height)
    {
        float h = TallFactor(width, height);
        var pos = PlayViewPosition + new Vector3(0f, TallLift(h), 0f);
        float scaleX = TallProjectionScaleX(h);
        var rot = Transform.FromEuler(PlayViewEulerAngles);
        var local = Vector3.Transform(world - pos, Quaternion.Inverse(rot));
        if (MathF.Abs(local.Z) < 1e-6f) local.Z = 1e-6f;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = width / (float)height;
        float ndcX = local.X / (local.Z * tanHalf * aspect) * scaleX;
        float ndcY = local.Y / (local.Z * tanHalf);
        return new Vector3(ndcX * 0.5f + 0.5f, ndcY * 0.5f + 0.5f, local.Z);
    }

    public static bool IsInSafeArea(Vector3 viewport) =>
        viewport.Z > 0f && viewport.X >= SafeMinX && viewport.X <= SafeMaxX && viewport.Y >= SafeMinY && viewport.Y <= SafeMaxY;
}
