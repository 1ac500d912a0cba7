using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayBoard;

/// <summary>
/// Turns presses on the board into taps and flicks of its junctions and signs. It sits on an invisible
/// 2D element beneath the play screen's controls, so their own touches never reach it; at the press and
/// at the release it looks through the board camera and compares what lies under the pointer.
/// </summary>
public sealed class RkUIPlatformTouchInput : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float DragMaxDuration = 0.3f;

    public RkTDClickable? pointerDownObj { get; private set; }
    public float pointerDownTime { get; private set; }
    public Vector2 vec2PointerDownPos { get; private set; }

    public void OnPointerDown(PointerData eventData)
    {
        pointerDownObj = GetRayHitObj();
        pointerDownTime = Runtime.Current.Time.Elapsed;
        vec2PointerDownPos = eventData.Position;
    }

    public void OnPointerUp(PointerData eventData)
    {
        var downObj = pointerDownObj;
        if (downObj == null) return;
        pointerDownObj = null;

        var upObj = GetRayHitObj();
        var replay = Replays.RkReplayManager.instance;
        if (upObj == downObj)
        {
            replay?.RecordClick(downObj);
            downObj.Clicked();
        }
        else if (Runtime.Current.Time.Elapsed - pointerDownTime < DragMaxDuration)
        {
            var drag = eventData.Position - vec2PointerDownPos;
            replay?.RecordDrag(downObj, drag);
            downObj.Dragged(drag);
        }
        else if (upObj != null && !downObj.hasDirectionality && upObj.hasDirectionality
                 && downObj is RkTDPlatformCross cross && cross.IsChildSign(upObj))
        {
            // a slow slide from a junction's centre onto one of its own signs
            replay?.RecordClick(upObj);
            upObj.Clicked();
        }
    }

    /// <summary>The clickable under the primary pointer now; none outside Play, while paused or while the camera moves.</summary>
    public RkTDClickable? GetRayHitObj()
    {
        if (RkGameManager.instance?.currGameState != RkGameState.Play) return null;
        if (Runtime.Current.Time.TimeScale == 0f) return null;
        if (RkTDCamera.instance is { isAutoMoving: true }) return null;
        var cam = Camera.Main;
        var rt = Runtime.CurrentOrNull;
        if (cam == null || rt == null) return null;

        var ray = cam.ScreenPointToRay(rt.Input.PointerPosition);
        if (!rt.Physics.Raycast(ray, float.MaxValue, RkConst.LayerMaskPlatform, out var hit)) return null;
        return hit.Node.GetComponent<RkTDClickable>();
    }
}
