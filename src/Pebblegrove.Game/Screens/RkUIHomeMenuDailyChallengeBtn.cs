using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The daily challenge menu button. Its badge is decided when the button shows: on exactly when a
/// completed challenge's reward is waiting. Opens the daily challenge screen over the home screen.
/// </summary>
public sealed class RkUIHomeMenuDailyChallengeBtn : RkUIHomeMenuBtn
{
    public Node? notiIconObj;
    public RkUIFocusEffectBg? notiFocusEffectBg;

    public int rewardNotiCount { get; private set; }

    public void SetRewardNotiCount(int count) => rewardNotiCount = count;

    public void AddRewardNotiCount() => rewardNotiCount++;

    public void SubtractRewardNotiCount() => rewardNotiCount--;

    public override void Create()
    {
        notiIconObj?.SetActive(false);
        notiFocusEffectBg?.Hide();
    }

    public override void Show(float delay)
    {
        base.Show(delay);
        notiIconObj?.SetActive(false);
        if (rewardNotiCount > 0) ShowRewardNotiEffects();
    }

    private void ShowRewardNotiEffects()
    {
        if (notiIconObj == null) return;
        notiIconObj.SetActive(true);
        notiIconObj.Transform.LocalScale = new Vector3(0.7f);
        Tween.Scale(notiIconObj.Transform, Vector3.One, 1f)
            .SetLoops(-1, LoopType.PingPong)
            .SetEase(Ease.InOutBack);
        notiFocusEffectBg?.Show();
    }

    public override void Hide()
    {
        base.Hide();
        if (notiIconObj != null) Tween.CancelAll(notiIconObj);
        notiFocusEffectBg?.Hide();
    }

    public override void OnClick()
    {
        // a home screen on its way out (the play button was pressed) opens nothing over the next screen
        if (RkUIHomePanel.instance is { isShown: false }) return;
        OpenPanel(RkUIPanelSlot.DailyChallenge);
    }
}
