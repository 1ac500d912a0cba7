namespace Pebblegrove.Engine.UI;

/// <summary>Called when the pointer that went down here is lifted over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerData data);
}
