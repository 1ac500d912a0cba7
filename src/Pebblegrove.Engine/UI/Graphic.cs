using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>Something of the 2D interface that is drawn (an image or a text) and may take taps.</summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            Node?.MarkDrawChanged();
        }
    }

    /// <summary>Whether a press over it stops here (and goes to its handlers) instead of reaching what lies beneath.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Ensure(Node);

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Colour alpha times the alpha of every canvas group above it.</summary>
    public float EffectiveAlpha => Color.A * CanvasGroup.EffectiveAlpha(Node);

    internal override void OnAttached() => RectTransform.Ensure(Node);
}
