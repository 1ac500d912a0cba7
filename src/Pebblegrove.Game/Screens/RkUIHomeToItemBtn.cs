/*
 * Turns a tap on the play button into a game state change: it sets PlayBegin as the next state,
 * then ends the home state. Without a game manager the tap gives its click feedback and nothing
 * else.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The home screen's play button: leaves Home for the item screen.</summary>
public sealed class RkUIHomeToItemBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        var gm = RkGameManager.instance;
        if (gm == null) return;
        gm.SetNextGameState(RkGameState.PlayBegin);
        gm.StartHomeEndState();
    }
}
