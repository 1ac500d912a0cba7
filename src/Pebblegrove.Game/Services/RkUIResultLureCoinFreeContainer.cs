/*
 * Offers a random handful of coins on the result panel and pays them out on one tap. Create()
 * wires the button and hides the node, Show() draws the amount and starts the colour swap,
 * OnClickGetCoin() pays, and Hide() stops the routine and the focus effect. The overlay node
 * btnFgGameObj doubles as the taken flag, so no separate field has to be kept in step with it.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>The free-coin lure: a few coins for the taking, once per result screen; newer players get a little more.</summary>
public sealed class RkUIResultLureCoinFreeContainer : Behaviour
{
    public const float FocusInterval = 0.6f;

    public Text? coinAmountText;
    public int addCoinCount { get; private set; }
    public RkUIFocusEffectBg? coinFocusEffectBg;

    /// <summary>Over the button; active once the coins were taken.</summary>
    public Node? btnFgGameObj;
    public Image? btnImg;
    public Text? btnText;

    public void Create()
    {
        var button = btnImg?.GetComponent<Button>();
        if (button != null)
        {
            // Unsubscribing first leaves one handler even if Create() runs again; two handlers
            // would run the click code twice per tap.
            button.OnClick -= OnClickGetCoin;
            button.OnClick += OnClickGetCoin;
        }
        Node.SetActive(false);
    }

    public void Show()
    {
        Node.SetActive(true);
        int runs = RkDataManager.instance?.playCountAllTime ?? 0;
        // Beyond four runs the share drops from 0.2-0.5 to 0.1-0.4 of the base count, so run 5 is
        // the first on the lower range. The cast in the next step drops the fraction.
        float factor = runs > 4 ? Runtime.Current.Random.Range(0.1f, 0.4f) : Runtime.Current.Random.Range(0.2f, 0.5f);
        addCoinCount = (int)(factor * RkDataManager.MinSuddenRewardADCoinCount);
        if (coinAmountText != null) coinAmountText.Value = "+ " + addCoinCount;
        coinFocusEffectBg?.Show();
        btnFgGameObj?.SetActive(false);
        StartRoutine(nameof(EnuFocus), EnuFocus());
    }

    /// <summary>The button and its label swap colours every 0.6 s until the coins are taken.</summary>
    private IEnumerator<Wait> EnuFocus()
    {
        while (true)
        {
            yield return Wait.Seconds(FocusInterval);
            if (btnImg == null || btnText == null) continue;
            (btnImg.Color, btnText.Color) = (btnText.Color, btnImg.Color);
        }
    }

    public bool isTaken => btnFgGameObj?.ActiveSelf == true;

    public void OnClickGetCoin()
    {
        if (!Node.ActiveInHierarchy) return;
        if (isTaken || btnFgGameObj == null)
        {
            RkUIClick.Warning();
            return;
        }
        // The colour loop has no end of its own, so it is stopped here as well as in Hide().
        StopRoutine(nameof(EnuFocus));
        btnFgGameObj.SetActive(true);
        Audio.RkSoundFXManager.instance?.PlaySoundBuyCoin();
        var data = RkDataManager.instance;
        if (data == null) return;
        data.AddCoin(addCoinCount);
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuFocus));
        coinFocusEffectBg?.Hide();
        Node.SetActive(false);
    }
}
