using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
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
        // With no data manager the comparison is false, so the question stays as it was.
        if (RkDataManager.instance?.GetNotificationPermissionType() == RkNotificationPermissionType.Permission)
            HideNotificationPermission();
    }

    /// <summary>
    /// Refreshes the waits without starting the countdown routines, which are left to Show.
    /// </summary>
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
        // Stops each item's countdown and animations, which Show sets up again from the stored
        // dates.
        contentContainer?.Hide();
    }

    /// <summary>The question goes once it is answered; the white card then ends under the rewards (see LateUpdate).</summary>
    public void HideNotificationPermission() => notiPermissionContainerObj?.SetActive(false);

    // Without the question the card ends just under the last reward instead of leaving the question's room
    // empty; the rewards stay where the player knows them. The panel's bottom moves with a banner: kept each frame.
    protected override void LateUpdate()
    {
        var box = notiPermissionContainerObj;
        if (box == null || box.ActiveSelf) return;
        _card ??= Node.Find(RkNodeNames.Card) is Node c ? RectTransform.Of(c) : null;
        var panel = RectTransform.Of(Node);
        var boxRect = RectTransform.Of(box);
        if (_card == null || panel == null || boxRect == null) return;
        float boxTopFromTop = -(boxRect.AnchoredPosition.Y + boxRect.SizeDelta.Y * 0.5f);
        float bottom = panel.Rect.Height - boxTopFromTop + CardAirUnderRewards;
        if (Math.Abs(_card.OffsetMin.Y - bottom) > 0.5f) _card.OffsetMin = new System.Numerics.Vector2(_card.OffsetMin.X, bottom);
    }

    public const float CardAirUnderRewards = 30f;
    private RectTransform? _card;

    /// <summary>Taps count only while the panel is up: one fading out or covered takes none.</summary>
    public static bool TakesTaps => instance is { isShown: true } p && p.Node.ActiveInHierarchy;
}
