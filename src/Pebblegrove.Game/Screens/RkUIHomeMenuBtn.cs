using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.Ui;

namespace Pebblegrove.Game.Screens;

/// <summary>A button of the home menu row: grows in from nothing every time the home panel shows.</summary>
public class RkUIHomeMenuBtn : Behaviour
{
    public const float ShowDuration = 1.0f;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public virtual void Create() { }

    public virtual void Show(float delay)
    {
        Transform.LocalScale = Vector3.Zero;
        Tween.Scale(Transform, Vector3.One, ShowDuration)
            .SetDelay(delay)
            .SetEase(Ease.OutElastic);
    }

    public virtual void Hide() => Tween.CancelAll(Node);

    public virtual void OnClick() { }

    /// <summary>Covers the home screen with the panel of the slot, or warns while that screen doesn't exist.</summary>
    protected static void OpenPanel(UI.RkUIPanelSlot slot)
    {
        var container = UI.RkUIContainer.instance;
        var panel = container?.GetPanel(slot);
        if (container == null || panel == null)
        {
            UI.RkUIClick.Warning();
            return;
        }
        UI.RkUIClick.Normal();
        container.HideLastShownScenePanel(false);
        panel.Show();
    }
}
