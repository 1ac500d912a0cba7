namespace Pebblegrove.Engine.UI;

/// <summary>Called when the dragging pointer moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerData data);
}
