using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>One element to draw, already placed on the screen (pixels, origin bottom-left, y up).</summary>
public struct UiDrawItem
{
    public Graphic Graphic;

    /// <summary>The graphic as an image, or null.</summary>
    public Image? Image;

    /// <summary>The graphic as a text, or null.</summary>
    public Text? Text;

    public Canvas Canvas;

    /// <summary>Maps the element's own space (see <see cref="LocalRect"/>) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen;

    /// <summary>The element's rectangle in its own space, relative to its pivot, in canvas units.</summary>
    public UiRect LocalRect;

    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Bounds of the four corners.</summary>
    public UiRect ScreenBounds;

    /// <summary>The pivot on the screen; the element turns about it.</summary>
    public Vector2 PivotScreen;

    /// <summary>The pivot as 0..1 of the rectangle.</summary>
    public Vector2 Pivot;

    /// <summary>Width and height on the screen in pixels, scale included.</summary>
    public Vector2 SizePixels;

    /// <summary>Degrees counter-clockwise (y up): the turn of the element's x axis.</summary>
    public float Rotation;

    /// <summary>A negative scale mirrors it: draw it turned by <see cref="Rotation"/> and flipped top to bottom
    /// about its pivot (a flip of x alone shows as a half turn plus this flip). <see cref="LocalToScreen"/> has it built in.</summary>
    public bool Mirrored;

    /// <summary>Screen pixels per canvas unit along the element's height: font sizes, corner radii, shadow offsets.</summary>
    public float PixelsPerUnit;

    /// <summary>The product of the canvas groups' alphas above it.</summary>
    public float GroupAlpha;

    /// <summary>The graphic's colour with the group alpha applied.</summary>
    public Color Color;

    public bool HasClip;

    /// <summary>Screen rectangle to clip to (scissor) when <see cref="HasClip"/>.</summary>
    public UiRect ClipRect;

    public readonly Vector2 LocalToScreenPoint(Vector2 local) => Vector2.Transform(local, LocalToScreen);
}
