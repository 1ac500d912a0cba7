using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>A plain message dialog (title, message, close button), shown as an overlay.</summary>
public sealed class RkUIDialogPanel : RkUISingletonPanel<RkUIDialogPanel>
{
    public Text? titleText;
    public Text? messageText;

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Dialog;

    public void Show(string title, string message)
    {
        Show();
        if (titleText != null) titleText.Value = title;
        if (messageText != null) messageText.Value = message;
    }

    public void OnClickClose()
    {
        RkUIClick.Normal();
        Hide(true);
    }
}
