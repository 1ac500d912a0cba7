using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>
/// An icon and a label side by side, the pair centred on its button. Laid out again whenever the label
/// changes (a new language), so a longer word neither runs into the icon nor off the button.
/// </summary>
public sealed class RkUIIconLabelRow : Behaviour
{
    public RectTransform? icon { get; set; }
    public Text? label { get; set; }
    public float spacing { get; set; } = 22f;
    /// <summary>The widest the label may be; it shrinks (down to its smallest size) beyond that.</summary>
    public float maxLabelWidth { get; set; }

    private string? _laidOut;

    protected override void OnEnable() => Layout();

    protected override void LateUpdate()
    {
        if (!ReferenceEquals(_laidOut, label?.Value)) Layout();
    }

    public void Layout()
    {
        if (icon == null || label == null) return;
        _laidOut = label.Value;
        var labelRect = label.RectTransform;
        float height = labelRect.SizeDelta.Y;
        labelRect.Pivot = new Vector2(0f, 0.5f);
        labelRect.SizeDelta = new Vector2(maxLabelWidth, height);
        label.Alignment = TextAnchor.MiddleLeft;
        float textWidth = MathF.Min(label.PreferredWidth, maxLabelWidth);
        float iconSize = icon.SizeDelta.X;
        float left = -(iconSize + spacing + textWidth) * 0.5f;
        icon.AnchoredPosition = new Vector2(left + iconSize * 0.5f, icon.AnchoredPosition.Y);
        labelRect.AnchoredPosition = new Vector2(left + iconSize + spacing, labelRect.AnchoredPosition.Y);
    }
}
