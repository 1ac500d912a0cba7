using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>An on/off switch that flips on a click; in a <see cref="ToggleGroup"/> turning one on turns the others off
/// (their listeners hear it before this one's).</summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public bool Interactable { get; set; } = true;

    public event Action<bool>? OnValueChanged;

    public new bool IsOn
    {
        get => _isOn;
        set => SetInternal(value, true, fromGroup: false);
    }

    public void SetIsOnWithoutNotify(bool value) => SetInternal(value, false, fromGroup: false);

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value == null) return;
            value.Register(this);
            if (_isOn) value.NotifyOn(this);
        }
    }

    /// <summary>Shown (enabled) only while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            if (value != null) value.Enabled = _isOn;
        }
    }

    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Node);

    public void RemoveAllListeners() => OnValueChanged = null;

    internal void SetInternal(bool value, bool notify, bool fromGroup)
    {
        if (_isOn == value) return;
        // the last toggle on in a strict group stays on, unless the group itself clears it
        if (!value && !fromGroup && _group != null && !_group.AllowSwitchOff && !_group.AnyOtherOn(this)) return;
        _isOn = value;
        if (value && _group != null) _group.NotifyOn(this);
        if (_checkmark != null) _checkmark.Enabled = value;
        if (notify) OnValueChanged?.Invoke(value);
    }

    internal override void OnAttached() => RectTransform.Ensure(Node);

    void IPointerClickHandler.OnPointerClick(PointerData data)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}
