using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Ui;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>The three timed coin rewards, opened from the home screen; asks once for the right to remind.</summary>
public sealed class RkUIDailyRewardPanel : RkUISingletonPanel<RkUIDailyRewardPanel>
{
    public Image? bgImg { get; private set; }
    public Node? notiPermissionContainerObj { get; private set; }
    public RkUIDailyRewardContentContainer? contentContainer { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.DailyReward;

    public override void Create()
    {
        base.Create();
        bgImg = Node.Find(RkNodeNames.Bg)?.GetComponent<Image>();
        if (bgImg != null) bgImg.Color = RkUIContainer.PanelBgColor;
        if (RkUIContainer.instance != null) RkUIContainer.instance.uiPanelBgColor = RkUIContainer.PanelBgColor;
        contentContainer = Node.FindDeep(RkNodeNames.RewardContentContainer)?.GetComponent<RkUIDailyRewardContentContainer>();
        contentContainer?.Create();
        notiPermissionContainerObj = Node.FindDeep(RkNodeNames.NotiPermissionContainer);
        if (RkDataManager.instance?.GetNotificationPermissionType() == RkNotificationPermissionType.Permission)
            HideNotificationPermission();
    }

    public override void StartHomeBeginState() => contentContainer?.CalcRemainingTime();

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

    /// <summary>The question goes once it is answered, and the rewards move down into the middle of the space it leaves.</summary>
    public void HideNotificationPermission()
    {
        var box = notiPermissionContainerObj;
        if (box == null || !box.ActiveSelf) return;
        box.SetActive(false);
        var rewards = contentContainer != null ? RectTransform.Of(contentContainer.Node) : null;
        var boxRect = RectTransform.Of(box);
        if (rewards != null && boxRect != null)
        {
            float shift = boxRect.SizeDelta.Y * 0.5f;
            rewards.OffsetMin = new System.Numerics.Vector2(rewards.OffsetMin.X, rewards.OffsetMin.Y - shift);
            rewards.OffsetMax = new System.Numerics.Vector2(rewards.OffsetMax.X, rewards.OffsetMax.Y - shift);
        }
    }

    /// <summary>Taps count only while the panel is up: one fading out or covered takes none.</summary>
    public static bool TakesTaps => instance is { isShown: true } p && p.Node.ActiveInHierarchy;
}
