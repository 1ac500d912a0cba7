using Pebblegrove.Engine.UI;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>Today's two challenges with their progress and rewards, and the countdown to the next ones.</summary>
public sealed class RkUIDailyChallengePanel : RkUISingletonPanel<RkUIDailyChallengePanel>
{
    public Image? bgImg { get; private set; }
    public RkUIDailyChallengeNextContainer? nextContainer { get; private set; }
    public RkUIDailyChallengeContentContainer? contentContainer { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.DailyChallenge;

    public override void Create()
    {
        base.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.PanelBgColor;
        if (RkUIContainer.instance != null) RkUIContainer.instance.uiPanelBgColor = RkUIContainer.PanelBgColor;
        contentContainer = Node.GetComponentInChildren<RkUIDailyChallengeContentContainer>(true);
        contentContainer?.Create();
        // counted now, so the home button's badge is right at the first home screen after a launch
        contentContainer?.InitChallengeContentItem();
        nextContainer = Node.Find(RkNodeNames.NextChallenge)?.GetComponent<RkUIDailyChallengeNextContainer>();
        nextContainer?.Create();
    }

    public override void Show()
    {
        base.Show();
        nextContainer?.Show();
        contentContainer?.InitChallengeContentItem();
        RkUINaviContainer.instance?.ShowBackBtn();
    }

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        // The countdown loop has no end of its own, so it has to be stopped here.
        nextContainer?.Hide();
    }

    public override void StartHomeBeginState()
    {
        contentContainer?.InitChallengeContentItem();
        // rewards the old day's challenges had won were paid as the new ones came: the home screen says so
        RkUIDailyChallengeToast.instance?.ShowKeptRewards();
    }
}
