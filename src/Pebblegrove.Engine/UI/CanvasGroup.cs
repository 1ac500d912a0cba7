using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.UI;

/// <summary>Opacity and tap handling of a whole subtree; nested groups multiply their alpha.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _ignoreParents;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float a = Math.Clamp(value, 0f, 1f);
            if (a == _alpha) return;
            _alpha = a;
            Node?.MarkDrawChanged();
        }
    }

    /// <summary>Buttons and toggles below react to taps only while every group above them is interactable.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing below is a tap target: presses go through to what lies beneath.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups above this one no longer count for its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParents;
        set
        {
            if (_ignoreParents == value) return;
            _ignoreParents = value;
            Node?.MarkDrawChanged();
        }
    }

    internal override void OnAttached() => RectTransform.Ensure(Node);

    /// <summary>The combined effect of every enabled group on a node and its ancestors.</summary>
    public static void Evaluate(Node node, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f;
        interactable = true;
        blocksRaycasts = true;
        for (var n = node; n != null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g == null || !g.Enabled) continue;
            alpha *= g._alpha;
            interactable &= g.Interactable;
            blocksRaycasts &= g.BlocksRaycasts;
            if (g.IgnoreParentGroups) break;
        }
    }

    public static float EffectiveAlpha(Node node)
    {
        Evaluate(node, out float a, out _, out _);
        return a;
    }

    public static bool AllowsInteraction(Node node)
    {
        Evaluate(node, out _, out bool i, out _);
        return i;
    }
}
