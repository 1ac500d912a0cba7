using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The help button of the play screen: shows the tutorial again at any time of a run.</summary>
public sealed class RkUIPlayTutoBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        // Once the run is over (the panel fading out at PlayEnd) a tutorial would pause the way to the result.
        var state = RkGameManager.instance?.currGameState ?? RkGameState.None;
        if (state is not (RkGameState.PlayBegin or RkGameState.Play or RkGameState.PlayDeadBegin))
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        RkUIPlayTutoContainer.instance?.Show();
    }
}
