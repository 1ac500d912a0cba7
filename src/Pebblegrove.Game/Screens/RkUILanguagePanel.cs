using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The list of languages over the settings; back navigation returns to them (the game stays paused).</summary>
public sealed class RkUILanguagePanel : RkUISingletonPanel<RkUILanguagePanel>
{
    /// <summary>Set by the layout.</summary>
    public RkUILanguageScrollView? scrollView;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Language;

    public override void Create()
    {
        base.Create();
        scrollView?.Create();
    }
}
