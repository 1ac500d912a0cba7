using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>
/// A full-screen image above every other control that swallows taps while it is up: transparent during
/// panel fade-ins, half-transparent black while an outside answer is awaited.
/// </summary>
public sealed class RkUIScreenBlockBtn : SingletonBehaviour<RkUIScreenBlockBtn>
{
    public static readonly Color TransparentColor = new(0f, 0f, 0f, 0f);
    public static readonly Color WaitingColor = new(0f, 0f, 0f, 0.5f);

    public Image? image { get; private set; }

    public bool IsShown => Node.ActiveSelf;

    public void Create()
    {
        image = GetComponent<Image>();
        Hide();
    }

    public void Show(Color color)
    {
        Tween.CancelAll(Node);
        Node.SetActive(true);
        image ??= GetComponent<Image>();
        if (image != null) image.Color = color;
    }

    public void ShowTransparent() => Show(TransparentColor);

    public void ShowWaiting() => Show(WaitingColor);

    /// <summary>Comes down after the delay in game time, even if raised again meanwhile; a newer timed raise restarts the delay.</summary>
    public void Show(Color color, float duration)
    {
        // a newer timed raise decides how long the block stays: an older timer must not drop it early
        CancelSchedule(nameof(Hide));
        Show(color);
        Schedule(nameof(Hide), duration, Hide);
    }

    public void ShowSceneChangeWithAni(Color startColor, Color endColor, float duration, float delay, Action? complete)
    {
        Node.SetActive(true);
        Tween.CancelAll(Node);
        image ??= GetComponent<Image>();
        Tween.Value(Node, 0f, 1f, duration, v =>
            {
                if (image != null) image.Color = Color.LerpUnclamped(startColor, endColor, v);
            })
            .SetDelay(delay)
            .OnComplete(() => complete?.Invoke());
    }

    public void Hide()
    {
        Tween.CancelAll(Node);
        Node.SetActive(false);
    }
}
