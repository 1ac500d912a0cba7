using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// Tells the player that challenge rewards won on a day that has ended were paid when the new challenges
/// came: a note over the screen for a few seconds, with the coins, that takes no tap.
/// </summary>
public sealed class RkUIDailyChallengeToast : SingletonBehaviour<RkUIDailyChallengeToast>
{
    public const string TitleTerm = "Daily Challenge/Kept";
    public const string AmountName = "Amount";
    public const float FadeSeconds = 0.3f;
    public const float HoldSeconds = 3.5f;

    public CanvasGroup? canvasGroup { get; private set; }
    public Text? amountText { get; private set; }

    /// <summary>The toast is up (fading in or showing); it fades out on its own.</summary>
    public bool isShown { get; private set; }

    /// <summary>How many coins the last toast told of.</summary>
    public int shownCoins { get; private set; }

    protected override void OnSingletonAwake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        // it never stands between the player and a button
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Alpha = 0f;
        amountText = Node.FindDeep(AmountName)?.GetComponent<Text>();
    }

    /// <summary>Shows the rewards the last draw paid, once; nothing when there were none.</summary>
    public void ShowKeptRewards()
    {
        int coins = RkDailyChallengeManager.instance?.TakeKeptRewardCoins() ?? 0;
        if (coins <= 0) return;
        shownCoins = coins;
        if (amountText != null) amountText.Value = "+" + coins.ToString(CultureInfo.InvariantCulture);
        RkDataManager.instance?.TellCoinsAdded(coins);
        RkSoundFXManager.instance?.PlaySoundBuyCoin();
        Log.Info($"daily challenges: the toast tells of +{coins} coins of the old day's challenges.");

        Tween.CancelAll(Node);
        isShown = true;
        float from = canvasGroup?.Alpha ?? 0f;
        // on real time: the note reads the same over a paused screen
        Tween.Value(Node, from, 1f, FadeSeconds, SetAlpha).SetIgnoreTimeScale().OnComplete(() =>
            Tween.Value(Node, 1f, 0f, FadeSeconds, SetAlpha).SetDelay(HoldSeconds).SetIgnoreTimeScale().OnComplete(() => isShown = false));
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
