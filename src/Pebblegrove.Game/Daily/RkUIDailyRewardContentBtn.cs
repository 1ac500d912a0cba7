using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// A reward's button: purple and paying its coins when ready; blue under a lock while waiting. Whenever a
/// video can be shown the waiting button is no longer locked: it offers the video as what it is, with the
/// video icon and "Shorten the wait".
/// </summary>
public sealed class RkUIDailyRewardContentBtn : Behaviour
{
    public static readonly Color WaitingColor = new(0f, 112f / 255f, 224f / 255f, 1f);
    public static readonly Color ReadyColor = new(180f / 255f, 48f / 255f, 241f / 255f, 1f);

    public RkUIDailyRewardContentItem? parentContentItem { get; private set; }
    public Image? img { get; private set; }
    public Image? iconADImg { get; private set; }
    public Image? iconCoinImg { get; private set; }
    public Text? text { get; private set; }
    public Node? fgGameObj { get; private set; }
    public bool isDelayFinished { get; private set; }
    public int dailyRewardCoin { get; private set; }
    public float dailyRewardDelay { get; private set; }

    public const string TermShortenWait = "DailyReward/Shorten Wait";

    /// <summary>True while the waiting button offers the video (no lock, the video's words).</summary>
    public bool isOfferingVideo { get; private set; }

    private float _coinFontSize;
    private Vector2 _coinTextSize;

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create(RkUIDailyRewardContentItem contentItem)
    {
        parentContentItem = contentItem;
        int index = contentItem.itemIndex;
        if (!RkUIDailyRewardContentItem.IsDefined(index))
        {
            Log.Error("RkUIDailyRewardContentBtn - itemIndex (" + index + ") is not defined.");
            return;
        }
        dailyRewardCoin = RkUIDailyRewardContentItem.Coins[index];
        dailyRewardDelay = RkUIDailyRewardContentItem.Delays[index];
        img = GetComponent<Image>();
        iconADImg = Node.FindDeep(RkNodeNames.IconAD)?.GetComponent<Image>();
        iconCoinImg = Node.FindDeep(RkNodeNames.IconCoin)?.GetComponent<Image>();
        text = Node.FindDeep(RkNodeNames.Text)?.GetComponent<Text>();
        fgGameObj = Node.FindDeep(RkNodeNames.Fg);
        iconADImg?.Node.SetActive(false);
        if (text != null)
        {
            text.Value = "+ " + dailyRewardCoin;
            _coinFontSize = text.FontSize;
            _coinTextSize = text.RectTransform.SizeDelta;
        }
        Loc.LanguageChanged += RefreshAdIcon;
    }

    protected override void OnDestroy()
    {
        Loc.LanguageChanged -= RefreshAdIcon;
        base.OnDestroy();
    }

    public void ShowRewardDelayOngoing()
    {
        if (img != null) img.Color = WaitingColor;
        isDelayFinished = false;
        fgGameObj?.SetActive(true);
        RefreshAdIcon();
    }

    public void ShowRewardDelayFinished()
    {
        if (img != null) img.Color = ReadyColor;
        iconADImg?.Node.SetActive(false);
        iconCoinImg?.Node.SetActive(true);
        fgGameObj?.SetActive(false);
        isDelayFinished = true;
        isOfferingVideo = false;
        ShowCoinText();
    }

    /// <summary>
    /// While waiting: with a video to show, the video icon and "Shorten the wait" on an unlocked button;
    /// without one, the coins under the lock.
    /// </summary>
    public void RefreshAdIcon()
    {
        if (isDelayFinished) return;
        bool ad = RkADRewardVideoManager.instance?.HasAd() == true;
        isOfferingVideo = ad;
        iconADImg?.Node.SetActive(ad);
        iconCoinImg?.Node.SetActive(!ad);
        fgGameObj?.SetActive(!ad);
        if (ad) ShowOfferText();
        else ShowCoinText();
    }

    private void ShowCoinText()
    {
        if (text == null) return;
        text.Wrap = false;
        text.FontSize = _coinFontSize;
        text.MinFontSize = _coinFontSize * 0.72f;
        text.RectTransform.SizeDelta = _coinTextSize;
        text.Value = "+ " + dailyRewardCoin;
    }

    // two short lines in the room right of the icon
    private void ShowOfferText()
    {
        if (text == null) return;
        var btn = RectTransform.Of(Node);
        // the text starts right of the icon, from the button's middle by its x
        float room = btn == null ? _coinTextSize.X : btn.Rect.Width * 0.5f - text.RectTransform.AnchoredPosition.X - 18f;
        text.RectTransform.SizeDelta = new Vector2(Math.Max(80f, room), _coinTextSize.Y - 12f);
        text.Wrap = true;
        text.FontSize = 34f;
        text.MinFontSize = 24f;
        text.Value = Loc.Get(TermShortenWait);
    }

    public void Hide() { }

    public void OnClick()
    {
        var item = parentContentItem;
        var data = RkDataManager.instance;
        if (item == null || data == null || !RkUIDailyRewardContentItem.IsDefined(item.itemIndex)) return;
        if (!RkUIDailyRewardPanel.TakesTaps) return;

        // the state at the tap decides: a second click on a taken reward finds it waiting again
        if (!isDelayFinished)
        {
            ShowRewardVideoOrWarn(item);
            return;
        }

        RkSoundFXManager.instance?.PlaySoundBuyCoin();
        isDelayFinished = false;
        // the coins and the new date reach the disk together, whenever the game may stop
        data.TakeDailyReward(item.dateKey, Runtime.Current.Clock.UtcNow, dailyRewardCoin);
        RkNotificationManager.instance?.AddDailyRewardLocalNotificationIfPossible(item.itemIndex, dailyRewardDelay);
        item.Show();
    }

    private void ShowRewardVideoOrWarn(RkUIDailyRewardContentItem item)
    {
        var videos = RkADRewardVideoManager.instance;
        if (iconADImg == null || !iconADImg.Node.ActiveSelf || videos == null || !videos.HasAd())
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        RkUIScreenBlockBtn.instance?.ShowWaiting();
        videos.ShowAd(RkAdPlacement.DailyRewardDelay, RkUIDailyRewardContentItem.AdRewardTypes[item.itemIndex]);
    }
}
