/*
 * Maps a screen point into each canvas's own space and searches that canvas's node tree there,
 * ending at the first hit. Walk passes the blocking flag and the clip down by value, so one
 * branch's group or mask can't affect its siblings. Null means no graphic takes the tap.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>Finds the topmost tap target under a screen point: canvases from the highest sort order down,
/// and within one the reverse of drawing order (last child first, children before their parent).</summary>
internal static class UiRaycaster
{
    public static Graphic? Raycast(UiRegistry reg, Vector2 screen)
    {
        var canvases = reg.SortedCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.IsActiveAndEnabled || !c.IsVisible) continue;
            // A matrix with no inverse, such as a zero scale, can't map the point back, so the
            // canvas is skipped.
            if (!Matrix3x2.Invert(c.CanvasToScreen, out var inv)) continue;
            var p = Vector2.Transform(screen, inv);
            var hit = Walk(c.Node, p, true, false, default, true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? Walk(Node node, Vector2 p, bool blocks, bool hasClip, UiRect clip, bool isRoot)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        var rt = RectTransform.Of(node);
        bool childClip = hasClip;
        var childRect = clip;
        if (rt != null)
        {
            if (!isRoot && rt.PartCanvas != null) return null; // a nested canvas takes its own turn
            var g = rt.PartGroup;
            // False doesn't stop the descent, because a deeper group that ignores its parents can
            // turn blocking back on.
            if (g != null && g.Enabled) blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            var mask = rt.PartMask;
            if (mask != null && mask.Enabled)
            {
                var r = rt.CanvasRect;
                // An inherited clip of x 0 to 50 and a mask of x 40 to 100 leave children x 40 to
                // 50.
                childRect = hasClip ? UiRect.Intersect(clip, r) : r;
                childClip = true;
            }
        }

        if (!childClip || childRect.Contains(p))
        {
            var kids = node.ChildList;
            for (int i = kids.Count - 1; i >= 0; i--)
            {
                var hit = Walk(kids[i], p, blocks, childClip, childRect, false);
                if (hit != null) return hit;
            }
        }

        if (rt == null || !blocks) return null;
        var gr = rt.PartGraphic;
        if (gr == null || !gr.RaycastTarget || !gr.IsActiveAndEnabled) return null;
        // Tests the inherited clip, not childRect: a node's mask limits its descendants, not its
        // own graphic.
        if (hasClip && !clip.Contains(p)) return null;
        return rt.ContainsCanvasPoint(p) ? gr : null;
    }
}
