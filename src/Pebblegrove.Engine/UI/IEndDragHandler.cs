namespace Pebblegrove.Engine.UI;

/// <summary>Called when the dragging pointer is lifted.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerData data);
}
