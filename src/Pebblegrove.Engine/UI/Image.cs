using System.Numerics;
using Pebblegrove.Engine.Rendering;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// A sprite or a flat (optionally rounded) panel tinted by its colour. A fill amount below 1 shows
/// part of it (progress bars, cooldown pies); the helpers give the host the part to draw.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private int _fillOrigin;

    /// <summary>Null draws a flat panel in the colour (with <see cref="CornerRadius"/>).</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => _fillOrigin = Math.Clamp(value, 0, 3);
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Corner radius in canvas units of a panel drawn without a sprite.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Fits the sprite inside the rectangle, centred, keeping its proportions.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Canvas units per sprite pixel of a sliced image's border.</summary>
    public float BorderScale { get; set; } = 1f;

    public bool IsFilled => _fillAmount < 1f;

    /// <summary>The rectangle the image covers in its own space (smaller than the element's with PreserveAspect).</summary>
    public UiRect GetDrawRect() => GetDrawRect(RectTransform.Rect);

    internal UiRect GetDrawRect(UiRect r)
    {
        if (!PreserveAspect || Sprite == null || Sprite.Width <= 0 || Sprite.Height <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        float aspect = Sprite.Width / Sprite.Height;
        float w = r.Width, h = r.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new UiRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>
    /// For a horizontal or vertical fill: the shown part in local space and the same part as 0..1 of
    /// the sprite (u from left, v from bottom). False for a radial fill.
    /// </summary>
    public bool TryGetLinearFill(out UiRect localRect, out UiRect uv) => TryGetLinearFill(GetDrawRect(), out localRect, out uv);

    internal bool TryGetLinearFill(UiRect r, out UiRect localRect, out UiRect uv)
    {
        float a = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                uv = _fillOrigin == 1 ? new UiRect(1f - a, 0f, a, 1f) : new UiRect(0f, 0f, a, 1f);
                break;
            case FillMethod.Vertical:
                uv = _fillOrigin == 1 ? new UiRect(0f, 1f - a, 1f, a) : new UiRect(0f, 0f, 1f, a);
                break;
            default:
                localRect = r;
                uv = new UiRect(0f, 0f, 1f, 1f);
                return false;
        }
        localRect = new UiRect(r.X + uv.X * r.Width, r.Y + uv.Y * r.Height, uv.Width * r.Width, uv.Height * r.Height);
        return true;
    }

    /// <summary>
    /// For a radial fill: the start angle (degrees, counter-clockwise from +x, y up) and the signed sweep
    /// (negative is clockwise) of the shown pie about the rectangle's centre.
    /// </summary>
    public void GetRadialFill(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = _fillOrigin switch
        {
            1 => 0f,
            2 => 90f,
            3 => 180f,
            _ => 270f,
        };
        sweepDegrees = 360f * _fillAmount * (FillClockwise ? -1f : 1f);
    }

    /// <summary>
    /// Where a ray from the centre of <paramref name="rect"/> at <paramref name="degrees"/> (counter-clockwise
    /// from +x, y up) leaves the rectangle with corners rounded by <paramref name="radius"/>: the rim of a
    /// radial fill, so a pie over a rounded tile keeps the tile's shape.
    /// </summary>
    public static Vector2 RoundedRectEdge(UiRect rect, float radius, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var c = rect.Center;
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
        var p = d * t;
        float r = MathF.Max(0f, MathF.Min(radius, MathF.Min(hw, hh)));
        if (r <= 0f || MathF.Abs(p.X) <= hw - r || MathF.Abs(p.Y) <= hh - r) return c + p;
        // in a corner: the far crossing of the ray with that corner's circle
        var k = new Vector2(MathF.CopySign(hw - r, d.X), MathF.CopySign(hh - r, d.Y));
        float b = Vector2.Dot(d, k);
        float disc = b * b - (k.LengthSquared() - r * r);
        float s = b + MathF.Sqrt(MathF.Max(0f, disc));
        return c + d * s;
    }

    /// <summary>Corner radius in screen pixels for a given pixels-per-unit, never more than half the shorter side.</summary>
    public float CornerRadiusPixels(Vector2 sizePixels, float pixelsPerUnit) =>
        MathF.Max(0f, MathF.Min(CornerRadius * pixelsPerUnit, MathF.Min(MathF.Abs(sizePixels.X), MathF.Abs(sizePixels.Y)) * 0.5f));
}
