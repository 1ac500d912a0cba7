using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The home screen between runs: the play button and the menu row (daily challenges, daily rewards,
/// leaderboard, achievements), whose buttons grow in one after another at every show.
/// </summary>
public sealed class RkUIHomePanel : RkUISingletonPanel<RkUIHomePanel>
{
    public const float MenuBtnShowInterval = 0.3f;

    public RkUIHomeMenuDailyRewardBtn? dailyRewardBtn;
    public RkUIHomeMenuDailyChallengeBtn? dailyChallengeBtn;

    /// <summary>The menu buttons in the order they grow in.</summary>
    public RkUIHomeMenuBtn[] arrMenuBtn = [];

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Home;

    /// <summary>The store button in the corner, popping in after the menu.</summary>
    public RkUIHomeADAppWallBtn? appWallBtn;

    public override void Create()
    {
        base.Create();
        foreach (var btn in arrMenuBtn) btn.Create();
        appWallBtn ??= Node.GetComponentInChildren<RkUIHomeADAppWallBtn>(true);
    }

    public override void Show()
    {
        base.Show();
        RkUINaviContainer.instance?.ShowSettingsBtn();
        for (int i = 0; i < arrMenuBtn.Length; i++) arrMenuBtn[i].Show(MenuBtnShowInterval * i + MenuBtnShowInterval);
        appWallBtn?.Show(MenuBtnShowInterval * (arrMenuBtn.Length + 1));
        // the window tests take their pictures of home once the last menu button has grown in (a hide cancels this)
        Tween.DelayedCall(Node, MenuBtnShowInterval * arrMenuBtn.Length + RkUIHomeMenuBtn.ShowDuration, LogMenuGrown);
    }

    private static void LogMenuGrown() => Log.Info("home: menu grown in");

    public override void Hide(bool removeShownScenePanelStack)
    {
        base.Hide(removeShownScenePanelStack);
        foreach (var btn in arrMenuBtn) btn.Hide();
        appWallBtn?.Hide();
    }

    public override void StartHomeBeginState() => Show();

    public override void StartHomeEndState() => Hide(true);
}
