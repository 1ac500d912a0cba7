/*
 * Subscribes to the node's button so that a tap signs out through the game service manager,
 * switches this node off and only then has the settings panel lay out its account row again.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>Signs out of the game services and hides itself.</summary>
public sealed class RkUIGameServiceSignOutBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        RkGameServiceManager.instance?.SignOut();
        Node.SetActive(false);
        RkUISettingsPanel.instance?.LayoutAccountRow();
    }
}
