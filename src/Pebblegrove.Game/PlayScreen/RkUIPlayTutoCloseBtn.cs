/*
 * Ends the tutorial on a tap. The tutorial container hides the button through Create and calls
 * Show at once or after the staged lessons; OnClick then calls the container's Hide, which resumes
 * the game and calls this button's Hide in turn.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The tutorial's close button: grows in when it may be used; a tap ends the tutorial and resumes the game.</summary>
public sealed class RkUIPlayTutoCloseBtn : Behaviour
{
    public const float ShowDuration = 0.3f;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public bool IsShown => Node.ActiveSelf;

    public void Create() => Node.SetActive(false);

    public void Show()
    {
        Node.SetActive(true);
        // Each showing grows from nothing, on real time because the game is paused meanwhile.
        Transform.LocalScale = Vector3.Zero;
        Tween.Scale(Transform, Vector3.One, ShowDuration)
            .SetEase(Ease.OutBack)
            .SetIgnoreTimeScale(true);
    }

    public void Hide()
    {
        Tween.CancelAll(Node);
        Node.SetActive(false);
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        RkUIPlayTutoContainer.instance?.Hide();
    }
}
