namespace Pebblegrove.Engine.Ui;

/// <summary>What the host shows of a button.</summary>
public enum ButtonState
{
    Normal,
    Pressed,
    Disabled,
}
