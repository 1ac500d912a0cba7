/*
 * Runs looping tweens on two child nodes, one turning and fading, the other growing and shrinking.
 * Show activates the node, looks up the children and starts the loops, which have no end of their
 * own. Hide cancels them by target node and then deactivates the node.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>The attention-drawing glow behind a reward or badge: turning rays with breathing alpha over a pulsing glow.</summary>
public sealed class RkUIFocusEffectBg : Behaviour
{
    public float rotateDuration = 6f;
    public float rotateAlphaDuration = 1f;
    public float minRotateAlpha = 0.25f;
    public float maxRotateAlpha = 1f;
    public float scaleDuration = 2f;
    public float scaleSizeMin = 0.7f;
    public float scaleSizeMax = 1.3f;

    private Node? rotObj;
    private Image? rotImg;
    private Color rotColor;
    private Node? scaleObj;

    protected override void Awake() => FindParts();

    private void FindParts()
    {
        // Only the rotating node guards the lookup: once it is found neither child is searched for
        // again, and while it is missing each call retries.
        if (rotObj != null) return;
        rotObj = Node.Find(RkNodeNames.FocusRotate);
        rotImg = rotObj?.GetComponent<Image>();
        // Keeps the image's own tint, since the fade replaces only the alpha; white stands in when
        // there is no image.
        rotColor = rotImg?.Color ?? Color.White;
        scaleObj = Node.Find(RkNodeNames.FocusScale);
    }

    public void Show()
    {
        Node.SetActive(true);
        FindParts();
        if (rotObj != null)
        {
            var rot = rotObj;
            rot.Transform.LocalEulerAngles = Vector3.Zero;
            // 0 and 360 degrees look the same, so starting over shows no jump.
            Tween.Value(rot, 0f, 360f, rotateDuration, v => rot.Transform.LocalEulerAngles = new Vector3(0f, 0f, v))
                .SetLoops(-1, LoopType.Clamp);
            Tween.Value(rot, minRotateAlpha, maxRotateAlpha, rotateAlphaDuration, v =>
                {
                    rotColor = rotColor.WithAlpha(v);
                    if (rotImg != null) rotImg.Color = rotColor;
                })
                .SetLoops(-1, LoopType.PingPong);
        }
        if (scaleObj != null)
        {
            // Sets the low end first, because the scale tween is given only its target.
            scaleObj.Transform.LocalScale = new Vector3(scaleSizeMin);
            Tween.Scale(scaleObj.Transform, new Vector3(scaleSizeMax), scaleDuration)
                .SetLoops(-1, LoopType.PingPong)
                .SetEase(Ease.InOutQuad);
        }
    }

    public void Hide()
    {
        FindParts();
        if (rotObj != null) Tween.CancelAll(rotObj);
        if (scaleObj != null) Tween.CancelAll(scaleObj);
        Node.SetActive(false);
    }
}
