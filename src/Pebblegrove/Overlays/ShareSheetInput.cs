using System.Numerics;
using Pebblegrove.Engine.Input;

namespace Pebblegrove.Overlays;

/// <summary>What a touch on the open share sheet asks for.</summary>
internal enum ShareSheetTap
{
    Nothing,
    /// <summary>A button let go where it was pressed: its action runs.</summary>
    Action,
    /// <summary>A tap begun and ended beside the sheet: it closes.</summary>
    Dismiss,
}

/// <summary>The share sheet's touches: a button acts when let go on itself; a tap beside the panel closes it.</summary>
internal static class ShareSheetInput
{
    /// <summary>The touch at the point (rows top first) on a screen of this size; the action's index when one runs.</summary>
    public static ShareSheetTap Pointer(ShareSheetModel model, PointerPhase phase, Vector2 p, int width, int height, out int action)
    {
        int count = model.Actions.Count;
        int hit = ShareSheetLayout.HitAction(width, height, count, p);
        action = -1;
        switch (phase)
        {
            case PointerPhase.Down:
                model.Pressed = hit;
                break;
            case PointerPhase.Up:
                int pressed = model.Pressed;
                model.Pressed = -1;
                if (hit >= 0 && hit == pressed)
                {
                    action = hit;
                    return ShareSheetTap.Action;
                }
                if (pressed == -1 && hit == -1 && !OverlayUnits.Contains(ShareSheetLayout.PanelRect(width, height, count), p)) return ShareSheetTap.Dismiss;
                break;
        }
        return ShareSheetTap.Nothing;
    }
}
