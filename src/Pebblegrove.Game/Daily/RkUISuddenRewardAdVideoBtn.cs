using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Daily;

/// <summary>
/// The sudden reward's video button. It blinks (its colour and its icon's trade places every 0.6 s) until
/// tapped; once the video was asked for, its cover stays on and a further tap only warns, unless the
/// video could not be played.
/// </summary>
public sealed class RkUISuddenRewardAdVideoBtn : Behaviour
{
    public const float FocusInterval = 0.6f;

    public Node? fgGameObj { get; private set; }
    public Image? btnImg { get; private set; }
    public Image? iconImg { get; private set; }
    public Text? text { get; private set; }

    private Color _btnColor;
    private Color _iconColor;
    private bool _swapped;

    protected override void Awake()
    {
        fgGameObj = Node.Find(RkNodeNames.Fg);
        btnImg = GetComponent<Image>();
        iconImg = Node.Find("Icon")?.GetComponent<Image>();
        text = Node.Find("Text")?.GetComponent<Text>();
        _btnColor = btnImg?.Color ?? Color.White;
        _iconColor = iconImg?.Color ?? Color.White;
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    /// <summary>
    /// Read from the cover itself, so switching it off in Show is enough to accept a tap again.
    /// </summary>
    public bool isUsed => fgGameObj?.ActiveSelf == true;

    public void Show()
    {
        fgGameObj?.SetActive(false);
        SetSwapped(false);
        StopRoutine(nameof(EnuFocus));
        StartRoutine(nameof(EnuFocus), EnuFocus());
    }

    public void Hide() => StopRoutine(nameof(EnuFocus));

    public void OnClick()
    {
        if (!RkUISuddenRewardAdPanel.TakesTaps) return;
        if (isUsed)
        {
            RkUIClick.Warning();
            return;
        }
        // Covered before the video is requested, so a second tap meanwhile finds isUsed true.
        fgGameObj?.SetActive(true);
        StopRoutine(nameof(EnuFocus));
        RkUIClick.Normal();
        RkADRewardVideoManager.instance?.ShowAd(RkAdPlacement.SuddenReward, RkAdRewardType.SuddenReward);
    }

    /// <summary>The video could not be played: nothing was had, so the offer can be tapped again.</summary>
    public void OnVideoFailed()
    {
        if (!RkUISuddenRewardAdPanel.TakesTaps || !isUsed) return;
        Show();
    }

    private IEnumerator<Wait> EnuFocus()
    {
        // The first wait gives the starting colours a full interval: swapped at 0.6 s, back at 1.2
        // s.
        yield return Wait.Seconds(FocusInterval);
        while (true)
        {
            SetSwapped(!_swapped);
            yield return Wait.Seconds(FocusInterval);
        }
    }

    private void SetSwapped(bool swapped)
    {
        // Colours come from the stored pair, not from what is on screen, so SetSwapped(false)
        // restores the button from either phase. The text follows the icon's colour, not one of
        // its own.
        _swapped = swapped;
        if (btnImg != null) btnImg.Color = swapped ? _iconColor : _btnColor;
        if (iconImg != null) iconImg.Color = swapped ? _btnColor : _iconColor;
        if (text != null) text.Color = swapped ? _btnColor : _iconColor;
    }
}
