using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The result screen's lure area: one small panel inviting the player to one more thing after a run,
/// chosen by the game manager's lure type. The ad lures leave it empty for the ad that covers it.
/// </summary>
public sealed class RkUIResultLureContainer : SingletonBehaviour<RkUIResultLureContainer>
{
    public const float ShowDuration = 0.3f;

    public CanvasGroup? canvasGroup { get; private set; }
    public RkUIResultLureCrossPromoContainer? crossPromoContainer;
    public RkUIResultShareBtn? bigShareBtn;
    public RkUIResultLureCoinFreeContainer? coinFreeContainer;
    public RkUIResultLeaderboardContainer? leaderboardContainer;
    public RkUIResultLureRateContainer? rateContainer;

    /// <summary>The result panel's own decoration behind the area, shown only while no lure's card covers it.</summary>
    public Node? decorObj;

    private int _alphaTween = -1;

    public void Create()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        crossPromoContainer?.Create();
        bigShareBtn?.Create();
        coinFreeContainer?.Create();
        leaderboardContainer?.Create();
        rateContainer?.Create();
    }

    public void StartResultBeginState()
    {
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        // the decoration shows only where no lure will, and not with the MRec: the score rows move up into the area then
        decorObj?.SetActive(!ShowsCard(CurrentLureType) && CurrentLureType != RkResultLureType.MRec);
    }

    private static RkResultLureType CurrentLureType => RkGameManager.instance?.lureType ?? RkResultLureType.None;

    /// <summary>Whether the lure fills the area with a panel of its own.</summary>
    public static bool ShowsCard(RkResultLureType lure) => lure is RkResultLureType.Share or RkResultLureType.CoinFree
        or RkResultLureType.Leaderboard or RkResultLureType.Rate or RkResultLureType.CrossPromo;

    public void Show()
    {
        if (canvasGroup != null)
        {
            Tween.Cancel(_alphaTween);
            _alphaTween = UiTweens.Alpha(canvasGroup, 0f, 1f, ShowDuration).Id;
        }
        switch (CurrentLureType)
        {
            case RkResultLureType.Share: bigShareBtn?.Show(); break;
            case RkResultLureType.CoinFree: coinFreeContainer?.Show(); break;
            case RkResultLureType.Leaderboard: leaderboardContainer?.Show(); break;
            case RkResultLureType.Rate: rateContainer?.Show(); break;
            case RkResultLureType.CrossPromo: crossPromoContainer?.Show(); break;
        }
    }

    public void Hide()
    {
        Tween.Cancel(_alphaTween);
        _alphaTween = -1;
        if (canvasGroup != null) canvasGroup.Alpha = 0f;
        switch (CurrentLureType)
        {
            case RkResultLureType.Share: bigShareBtn?.Hide(); break;
            case RkResultLureType.CoinFree: coinFreeContainer?.Hide(); break;
            case RkResultLureType.Leaderboard: leaderboardContainer?.Hide(); break;
            case RkResultLureType.Rate: rateContainer?.Hide(); break;
            case RkResultLureType.CrossPromo: crossPromoContainer?.Hide(); break;
        }
    }
}
