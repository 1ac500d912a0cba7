using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// Continues the run for a rewarded video, once per run and only when the run was not continued yet.
/// Unavailable until a video is ready, which it asks once a second while the screen shows.
/// </summary>
public sealed class RkUIResultContinueVideoADBtn : Behaviour
{
    public const float FadeDuration = 0.3f;
    public const float PollSeconds = 1f;

    public CanvasGroup? canvasGroup { get; private set; }
    public Node? fgGameObj { get; private set; }

    /// <summary>How many times this screen asked for a video (the poll's pace is seen in tests).</summary>
    public int hasAdAskCount { get; private set; }

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        canvasGroup.Alpha = 0f;
        fgGameObj = Node.Find(RkNodeNames.Fg);
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void Show(float delay)
    {
        fgGameObj?.SetActive(true);
        SetAlpha(0f);
        Tween.Value(Node, 0f, 1f, FadeDuration, SetAlpha).SetDelay(delay);
        var gm = RkGameManager.instance;
        if (gm != null && gm.rewardVideoContinueCount < RkConst.MaxRewardVideoContinueCount && gm.continueCount < RkConst.MaxContinueCount)
        {
            hasAdAskCount = 0;
            StartRoutine(nameof(EnuCheckHasVideo), EnuCheckHasVideo(0f));
        }
    }

    public void Hide() => StopRoutine(nameof(EnuCheckHasVideo));

    public void OnClick()
    {
        var gm = RkGameManager.instance;
        var videos = RkADRewardVideoManager.instance;
        if ((gm?.rewardVideoContinueCount ?? 0) > 0 || videos == null || !videos.HasAd() || fgGameObj is { ActiveSelf: true })
        {
            RkUIClick.Warning();
            return;
        }
        // not available again on this screen when the video is watched or closed early; one that could not
        // be played gives the offer back (OnVideoFailed)
        fgGameObj?.SetActive(true);
        RkUIClick.Normal();
        videos.ShowAd(RkAdPlacement.Continue, RkAdRewardType.Continue);
    }

    /// <summary>
    /// The video asked for could not be played: the run was not continued, so the offer stands, and the
    /// button comes back as soon as a video is ready again.
    /// </summary>
    public void OnVideoFailed()
    {
        var gm = RkGameManager.instance;
        if (gm == null || gm.currGameState != RkGameState.Result || !Node.ActiveInHierarchy) return;
        if (gm.rewardVideoContinueCount >= RkConst.MaxRewardVideoContinueCount || gm.continueCount >= RkConst.MaxContinueCount) return;
        StopRoutine(nameof(EnuCheckHasVideo));
        StartRoutine(nameof(EnuCheckHasVideo), EnuCheckHasVideo(0f));
    }

    private IEnumerator<Wait> EnuCheckHasVideo(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        while (true)
        {
            hasAdAskCount++;
            if (RkADRewardVideoManager.instance?.HasAd() == true)
            {
                fgGameObj?.SetActive(false);
                yield break;
            }
            yield return Wait.Seconds(PollSeconds);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (canvasGroup != null) canvasGroup.Alpha = alpha;
    }
}
