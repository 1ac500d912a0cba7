using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;

namespace Pebblegrove.Game.UI;

/// <summary>The bar's settings button: covers the panel in front with the settings panel.</summary>
public sealed class RkUISettingsBtn : Behaviour
{
    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        var container = RkUIContainer.instance;
        var settings = container?.GetPanel(RkUIPanelSlot.Settings);
        // between two screens (a state change fading one out before the next comes) there is nothing to cover
        // nor over a video that is up: a continue it pays would leave the settings under the run
        if (container == null || settings == null || settings.isShown || container.GetLastShownScenePanel()?.isShown != true
            || Ads.RkADRewardVideoManager.instance?.isShown == true)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        container.HideLastShownScenePanel(false);
        settings.Show();
    }
}
