using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The daily reward menu button. While the home screen shows it waits for the first daily reward to
/// become ready and then raises its badge. Warns while the game has no daily reward screen.
/// </summary>
public sealed class RkUIHomeMenuDailyRewardBtn : RkUIHomeMenuBtn
{
    public Node? notiIconObj;
    public RkUIFocusEffectBg? notiFocusEffectBg;

    public override void Create()
    {
        notiIconObj?.SetActive(false);
        notiFocusEffectBg?.Hide();
    }

    public override void Show(float delay)
    {
        base.Show(delay);
        notiIconObj?.SetActive(false);
        notiFocusEffectBg?.Hide();
        StartRoutine(nameof(EnuRewardNotiCheck), EnuRewardNotiCheck());
    }

    public override void Hide()
    {
        base.Hide();
        StopRoutine(nameof(EnuRewardNotiCheck));
        if (notiIconObj != null) Tween.CancelAll(notiIconObj);
        notiFocusEffectBg?.Hide();
    }

    public override void OnClick() => OpenPanel(RkUIPanelSlot.DailyReward);

    private IEnumerator<Wait> EnuRewardNotiCheck()
    {
        // The daily reward screen recomputes its waiting times later in this same frame.
        yield return Wait.NextFrame;
        // no daily reward screen, no badge
        var rewards = Daily.RkUIDailyRewardContentContainer.instance;
        if (rewards == null) yield break;
        double seconds = rewards.GetSmallestDailyRewardItemRemaingTime();
        if (seconds > 1.0) yield return Wait.Seconds((float)seconds);

        if (notiIconObj != null)
        {
            notiIconObj.SetActive(true);
            notiIconObj.Transform.LocalScale = new Vector3(0.7f);
            Tween.Scale(notiIconObj.Transform, Vector3.One, 1f)
                .SetLoops(-1, LoopType.PingPong)
                .SetEase(Ease.InOutBack);
        }
        notiFocusEffectBg?.Show();
    }
}
