using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Screens;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// Now and then on coming home: a handful of coins for watching a video. Opened by the ad manager over
/// the home screen (which stays on the stack beneath); the player leaves it with the back button.
/// </summary>
public sealed class RkUISuddenRewardAdPanel : RkUISingletonPanel<RkUISuddenRewardAdPanel>
{
    public const string ContentContainerName = "Content Container";

    public Image? bgImg { get; private set; }
    public RkUISuddenRewardAdContentContainer? contentContainer { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.SuddenReward;

    public override void Create()
    {
        base.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.instance?.GetPanelBgColor() ?? RkUIContainer.PanelBgColor;
        contentContainer = Node.FindDeep(ContentContainerName)?.GetComponent<RkUISuddenRewardAdContentContainer>();
        contentContainer?.Create();
    }

    /// <summary>
    /// The ad manager's offer at Home: this panel comes, the home panel goes beneath it. False while the
    /// game has no such panel: the home screen stays, and an interstitial may show instead.
    /// </summary>
    public static bool ShowOverHome()
    {
        var panel = instance;
        if (panel == null || panel.Node.IsDestroyed) return false;
        panel.Show();
        RkUIHomePanel.instance?.Hide(false);
        Log.Info($"sudden reward: offered, {PlayerData.RkDataManager.instance?.currSuddenRewardADCoinCount ?? 0} coins.");
        return true;
    }

    public override void Show()
    {
        base.Show();
        contentContainer?.Show();
        RkUINaviContainer.instance?.ShowBackBtn();
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        contentContainer?.Hide();
    }

    /// <summary>Taps count only while the panel is up: one fading out or covered takes none.</summary>
    public static bool TakesTaps => instance is { isShown: true } p && p.Node.ActiveInHierarchy;
}
