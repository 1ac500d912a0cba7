/*
 * Runs the offer in two steps: StartItemBeginState picks an item and stores its button in the
 * reward panel's content, then a routine polls for a video and opens the offer. OnClick closes it
 * again, asks for the video and restarts the poll after a pause. The active state of fgGameObj
 * records whether the offer is open, so Create has to find that node before StartItemBeginState
 * runs.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.UI;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The random item offer's button: picks an item still below the cap, and becomes available once a
/// rewarded video is ready (asked once a second). Unavailable while no video can be had.
/// </summary>
public sealed class RkUIRandomItemPlayADBtn : Behaviour
{
    public const float RetryAfterShowSeconds = 10f;
    public static readonly Color AvailableTitleColor = Color.White;
    public static readonly Color UnavailableTitleColor = new(0.5f, 0.5f, 0.5f, 1f);

    public Node? fgGameObj { get; private set; }
    public Text? titleText { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Create()
    {
        fgGameObj = Node.Find(RkNodeNames.Fg);
        titleText = Node.Find(RkNodeNames.Title)?.GetComponent<Text>();
    }

    public void StartItemBeginState()
    {
        SetAvailable(false);
        var list = RkUIItemPanel.instance?.itemListContainer;
        if (list == null) return;
        int d = Runtime.Current.Random.Range(0, 3);
        RkUIItemBtn? chosen = null;
        // Walks on from the random start and wraps, so each item is tried at most once: a start of
        // 2 tries 2, 0, 1. An item that has no button or already has 5 is passed over.
        for (int i = 0; i < 3; i++)
        {
            var btn = list.GetItemBtn((Game.GameFlow.RkItemType)d);
            if (btn != null && btn.currItemCount < 5)
            {
                chosen = btn;
                break;
            }
            d = (d + 1) % 3;
        }
        if (chosen == null) return; // every stock at the cap: the offer stays unavailable

        var content = RkUIItemRewardPanel.instance?.contentContainer;
        if (content != null) content.randomItemBtn = chosen;
        StartRoutine(nameof(EnuCheckHasVideo), EnuCheckHasVideo(0f));
    }

    public void StartItemEndState() => StopRoutine(nameof(EnuCheckHasVideo));

    /// <summary>
    /// The fg node is active while the offer is closed; a node that was not found counts as
    /// unavailable.
    /// </summary>
    public bool IsAvailable => fgGameObj is { ActiveSelf: false };

    public void OnClick()
    {
        var videos = RkADRewardVideoManager.instance;
        // the item screen on its way out takes no video: its item would have nowhere to show
        bool leaving = Game.GameFlow.RkGameManager.instance?.currGameState != Game.GameFlow.RkGameState.Item;
        if (leaving || videos == null || !videos.HasAd() || fgGameObj is { ActiveSelf: true })
        {
            RkUIClick.Warning();
            return;
        }
        SetAvailable(false);
        RkUIClick.Normal();
        RkUIScreenBlockBtn.instance?.ShowWaiting();
        videos.ShowAd(RkAdPlacement.None, RkAdRewardType.RandomItem);
        StartRoutine(nameof(EnuCheckHasVideo), EnuCheckHasVideo(RetryAfterShowSeconds));
    }

    private IEnumerator<Wait> EnuCheckHasVideo(float delay)
    {
        // A delay of 0 asks for a video at once; after a tap the first question waits
        // RetryAfterShowSeconds.
        if (delay > 0f) yield return Wait.Seconds(delay);
        while (true)
        {
            if (RkADRewardVideoManager.instance?.HasAd() == true)
            {
                // The poll ends at the first ready video, so OnClick asks HasAd again in case that
                // video is gone by the tap.
                SetAvailable(true);
                yield break;
            }
            yield return Wait.Seconds(1f);
        }
    }

    private void SetAvailable(bool available)
    {
        fgGameObj?.SetActive(!available);
        if (titleText != null) titleText.Color = available ? AvailableTitleColor : UnavailableTitleColor;
    }
}
