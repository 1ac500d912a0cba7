/*
 * Turns a click on the button, hooked up in Awake, into one RkBackKey.BackNavigation call. If that
 * reports no move, the shown panel stacks are logged to help diagnosis.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.UI;

/// <summary>The bar's back button: one step of back navigation.</summary>
public sealed class RkUINaviBackBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        RkUIClick.Normal();
        bool moved = RkBackKey.BackNavigation();
        if (!moved) RkUIContainer.instance?.LogShownScenePanelStacks();
    }
}
