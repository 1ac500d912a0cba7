namespace Pebblegrove.Engine.UI;

/// <summary>What the host shows of a button.</summary>
public enum ButtonState
{
    Normal,
    Pressed,
    Disabled,
}
