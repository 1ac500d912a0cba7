using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The shop's video offer: a random 5 to 50 coins per video, paid by the rewarded-video manager when the
/// video was watched to the end. Unavailable ("Fg" up) until a video is ready, and for at least 3 s after a tap.
/// </summary>
public sealed class RkUIShopCoinRewardVideoBtn : Behaviour
{
    public const string CoinCountName = "Coin Count";
    public const string RandomTerm = "Shop/Random";
    public const float RetryAfterShowSeconds = 3f;

    public Node? fgGameObj { get; private set; }
    public Text? coinCountText { get; private set; }

    private readonly Action _onLanguageChanged;

    public RkUIShopCoinRewardVideoBtn() => _onLanguageChanged = SetCoinCountText;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create()
    {
        coinCountText = Node.FindDeep(CoinCountName)?.GetComponent<Text>();
        fgGameObj = Node.Find(RkNodeNames.Fg);
        SetCoinCountText();
        Loc.LanguageChanged -= _onLanguageChanged;
        Loc.LanguageChanged += _onLanguageChanged;
    }

    /// <summary>"Random (5 ~ 50)", the word in the player's language.</summary>
    public static string CoinCountLabel() => string.Create(CultureInfo.InvariantCulture,
        $"{Loc.Get(RandomTerm)} ({RkDataManager.MinRewardADShopCoinCount} ~ {RkDataManager.MaxRewardADShopCoinCount})");

    private void SetCoinCountText()
    {
        if (coinCountText != null) coinCountText.Value = CoinCountLabel();
    }

    public bool IsAvailable => fgGameObj is { ActiveSelf: false };

    public void Show()
    {
        fgGameObj?.SetActive(true);
        if (!Node.ActiveInHierarchy) return;
        StopRoutine(nameof(EnuCheckHasVideo));
        StartRoutine(nameof(EnuCheckHasVideo), EnuCheckHasVideo(0f));
    }

    public void Hide()
    {
        if (Node.ActiveInHierarchy) StopRoutine(nameof(EnuCheckHasVideo));
    }

    private IEnumerator<Wait> EnuCheckHasVideo(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        while (true)
        {
            if (RkADRewardVideoManager.instance?.HasAd() == true)
            {
                fgGameObj?.SetActive(false);
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }

    public void OnClick()
    {
        var videos = RkADRewardVideoManager.instance;
        // the first tap drops "Fg" at once: a second tap before the video opens only warns
        if (videos == null || !videos.HasAd() || fgGameObj is { ActiveSelf: true })
        {
            RkUIClick.Warning();
            return;
        }
        fgGameObj?.SetActive(true);
        RkUIClick.Normal();
        RkUIScreenBlockBtn.instance?.ShowWaiting();
        videos.ShowAd(RkAdPlacement.Shop, RkAdRewardType.ShopCoin);
        StopRoutine(nameof(EnuCheckHasVideo));
        StartRoutine(nameof(EnuCheckHasVideo), EnuCheckHasVideo(RetryAfterShowSeconds));
    }

    protected override void OnDestroy() => Loc.LanguageChanged -= _onLanguageChanged;
}
