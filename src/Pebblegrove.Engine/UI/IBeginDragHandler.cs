namespace Pebblegrove.Engine.UI;

/// <summary>Called when a press that began here moves past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerData data);
}
