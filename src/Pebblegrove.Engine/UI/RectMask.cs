using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>Clips the children of its node to its rectangle, for drawing and for taps (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
    internal override void OnAttached() => RectTransform.Ensure(Node);

    /// <summary>The clip rectangle in screen pixels.</summary>
    public UiRect ScreenClipRect => RectTransform.Ensure(Node).ScreenRect;
}
