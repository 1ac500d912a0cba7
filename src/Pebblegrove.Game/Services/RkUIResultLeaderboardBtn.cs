/*
 * Wires the node's Button to OnClick, which opens the all-time board through RkGameServiceManager,
 * or starts a sign-in there when the services are unavailable.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>Opens the whole leaderboard from the weekly lure.</summary>
public sealed class RkUIResultLeaderboardBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        RkGameServiceManager.instance?.ShowLeaderboardScore();
    }
}
