using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>
/// Fires <see cref="OnClick"/> when a press that began on it is released on it. While pressed the
/// interface draws it (and its children) at <see cref="PressedScale"/> about its centre.
/// </summary>
public sealed class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private float _pressedScale = 0.95f;
    private bool _pressed;

    public bool Interactable { get; set; } = true;

    /// <summary>Drawn scale while pressed; 1 turns the feedback off.</summary>
    public float PressedScale
    {
        get => _pressedScale;
        set
        {
            if (_pressedScale == value) return;
            _pressedScale = value;
            Node?.MarkDrawChanged();
        }
    }

    public bool IsPressed
    {
        get => _pressed;
        private set
        {
            if (_pressed == value) return;
            _pressed = value;
            Node?.MarkDrawChanged();
        }
    }

    public event Action? OnClick;

    public RectTransform RectTransform => RectTransform.Ensure(Node);

    public ButtonState State => !IsInteractable() ? ButtonState.Disabled : IsPressed ? ButtonState.Pressed : ButtonState.Normal;

    /// <summary>Its own flag, its node active, and every canvas group above it interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public void RemoveAllListeners() => OnClick = null;

    /// <summary>Clicks it as a tap would (tools and tests); nothing when it is not interactable.</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick?.Invoke();
        return true;
    }

    internal override void OnAttached() => RectTransform.Ensure(Node);

    void IPointerDownHandler.OnPointerDown(PointerData data) => IsPressed = IsInteractable();

    void IPointerUpHandler.OnPointerUp(PointerData data) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerData data) => Press();

    protected override void OnDisable() => IsPressed = false;
}
