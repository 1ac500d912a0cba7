using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>Opens the data-protection question again, over the settings (which stay shown and keep the game paused).</summary>
public sealed class RkUISettingDataProtectionBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        var consent = RkUIGDPRPanel.instance;
        if (consent == null || consent.isShown)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        consent.Show();
    }
}
