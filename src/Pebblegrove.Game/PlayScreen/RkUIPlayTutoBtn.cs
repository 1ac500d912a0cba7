using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;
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
        RkUIClick.Normal();
        RkUIPlayTutoContainer.instance?.Show();
    }
}
