/*
 * Gathers the palette and the measurements of the interface in one static class with no logic or
 * changing state. The colours are static readonly because they are built at run time when the type
 * is initialised, while the sizes are const and so are compiled into whatever code uses them.
 */
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.UI;

/// <summary>The interface's colours and sizes: white rounded panels, dark ink, the board's accent colours.</summary>
public static class RkUIStyle
{
    public static readonly Color Ink = Color.FromHex("#2E2638");
    public static readonly Color InkSoft = Color.FromHex("#6B7080");
    public static readonly Color Orange = Color.FromHex("#FF8A1F");
    public static readonly Color OrangeDark = Color.FromHex("#D9600A");
    public static readonly Color Gold = Color.FromHex("#FFC93C");
    public static readonly Color GoldDark = Color.FromHex("#B87503");
    public static readonly Color Green = Color.FromHex("#4CC46A");
    public static readonly Color GreenDark = Color.FromHex("#2E9A4A");
    public static readonly Color Blue = Color.FromHex("#3A8DF0");
    public static readonly Color Purple = Color.FromHex("#B430F1");
    public static readonly Color Red = Color.FromHex("#F04848");
    public static readonly Color Grey = Color.FromHex("#9AA0AE");
    /// <summary>
    /// Written as byte values over 255; the f suffixes matter, since integer division would turn 19
    /// / 255 into 0 instead of about 0.075.
    /// </summary>
    public static readonly Color Pink = new(252f / 255f, 19f / 255f, 104f / 255f, 1f);
    /// <summary>
    /// With ordinary blending, alpha 0.45 lets about 55% of what lies behind show through.
    /// </summary>
    public static readonly Color Dim = new(0.08f, 0.06f, 0.14f, 0.45f);

    public const float PanelCornerRadius = 48f;

    /// <summary>The cards on a panel's veil: opaque white.</summary>
    public static readonly Color Card = new(1f, 1f, 1f, 1f);
    public const float ButtonCornerRadius = 40f;

    public const float TitleFontSize = 72f;
    public const float BodyFontSize = 46f;
    public const float ButtonFontSize = 56f;
    public const float SmallFontSize = 32f;
}
