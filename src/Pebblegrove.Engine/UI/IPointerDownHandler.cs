namespace Pebblegrove.Engine.UI;

/// <summary>Called when the pointer goes down on this element or a child without its own handler.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerData data);
}
