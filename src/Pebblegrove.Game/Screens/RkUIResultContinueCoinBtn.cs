using System.Globalization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// Continues the run with one life for 100 coins, once per run. With too few coins it opens the shop
/// and pulses the coin count instead.
/// </summary>
public sealed class RkUIResultContinueCoinBtn : Behaviour
{
    public const float FadeDuration = 0.3f;

    public CanvasGroup? canvasGroup { get; private set; }
    public Text? coinAmountText { get; private set; }
    public Node? fgGameObj { get; private set; }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        coinAmountText = Node.FindDeep(RkNodeNames.CoinAmount)?.GetComponent<Text>();
        fgGameObj = Node.Find(RkNodeNames.Fg);
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Show(float delay)
    {
        int price = RkDataManager.instance?.GetContinueCoinCount() ?? RkDataManager.FirstContinueCoinCount;
        if (coinAmountText != null) coinAmountText.Value = price.ToString(CultureInfo.InvariantCulture);
        SetAlpha(0f);
        Tween.Value(Node, 0f, 1f, FadeDuration, SetAlpha).SetDelay(delay);
        int continues = RkGameManager.instance?.continueCount ?? 0;
        fgGameObj?.SetActive(continues >= RkConst.MaxContinueCount);
    }

    public void Hide() => Tween.CancelAll(Node);

    public void OnClick()
    {
        if (fgGameObj is { ActiveSelf: true })
        {
            RkUIClick.Warning();
            return;
        }
        var data = RkDataManager.instance;
        var gm = RkGameManager.instance;
        if (data == null || gm == null) return;
        // the coins go only for a continue that can still happen
        if (gm.currGameState != RkGameState.Result)
        {
            RkUIClick.Warning();
            return;
        }
        if (data.ContinueByUsingCoin())
        {
            // unavailable from the tap on, as the video button is
            fgGameObj?.SetActive(true);
            RkSoundFXManager.instance?.PlaySoundBuyCoin();
            int price = data.GetContinueCoinCount();
            gm.ContinuePlayState(price);
            return;
        }
        // Not enough coins: the shop comes over the result screen, and the count shows what is missing.
        var coins = RkUINaviCoinContainer.instance;
        coins?.shopBtn?.OnClick();
        coins?.FocusAniCurrentCoinLack();
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
