/*
 * Asks for a rating with five animated stars and a button that opens the store page. Create()
 * looks up the stars by name and wires the button; Show() records the request, pops the stars in
 * and starts two routines. One routine moves the stars on to an endless breathing loop, the other
 * pulses the button and is shared with the cross-promotion panel. Hide() has to stop both the
 * routines and the tweens they left running.
 */
using System.Numerics;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Engine.Tweens;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>The request to rate the game: five stars pop in one after another, then breathe, and the button pulses.</summary>
public sealed class RkUIResultLureRateContainer : Behaviour
{
    public const int StarCount = 5;
    public const float StarAniStartDuration = 1f;
    public const float StarAniStartDelay = 0.5f;
    public const float StarAniPingPongDuration = 0.5f;
    public const int RequestDelayPlayCount = 10;

    public Node? starContainerTrans;
    public readonly Node?[] arrStarObj = new Node?[StarCount];
    public Node? rateBtnObj;

    public void Create()
    {
        // Expects children "Star 0" to "Star 4". A missing one stays null, and the loops below
        // skip it.
        for (int i = 0; i < StarCount; i++) arrStarObj[i] = starContainerTrans?.Find("Star " + i);
        var button = rateBtnObj?.GetComponent<Button>();
        if (button != null)
        {
            button.OnClick -= OnClickRate;
            button.OnClick += OnClickRate;
        }
        Node.SetActive(false);
    }

    public void Show()
    {
        Node.SetActive(true);
        // shown is asked: the next request waits ten runs more, pressed or not
        RkDataManager.instance?.AddRequestLureRatePlayCount(RequestDelayPlayCount);
        for (int i = 0; i < StarCount; i++)
        {
            var star = arrStarObj[i];
            if (star == null) continue;
            star.Transform.LocalScale = Vector3.Zero;
            // Stars start at 0, 0.5, 1, 1.5 and 2 s and take 1 s each, so neighbours overlap and
            // the last one settles at 3 s.
            Tween.Scale(star.Transform, new Vector3(1.2f, 1.2f, 1f), StarAniStartDuration)
                .SetEase(Ease.OutElastic).SetIgnoreTimeScale().SetDelay(i * StarAniStartDelay);
        }
        if (rateBtnObj != null) rateBtnObj.Transform.LocalScale = Vector3.One;
        StartRoutine(nameof(EnuStarPingPong), EnuStarPingPong());
        StartRoutine(nameof(EnuFocusBtn), EnuFocusBtn(rateBtnObj));
    }

    private IEnumerator<Wait> EnuStarPingPong()
    {
        // Waits 0.5 x 5 = 2.5 s. Star i then starts breathing at about 2.5 + 0.5 i seconds, after
        // its pop-in has ended: star 0 at 2.5 s against 1 s, star 4 at 4.5 s against 3 s.
        yield return Wait.Seconds(StarAniStartDelay * StarCount);
        for (int i = 0; i < StarCount; i++)
        {
            var star = arrStarObj[i];
            if (star != null)
            {
                // Clears any tween still on the star, so that two of them never drive its scale at
                // once.
                Tween.CancelAll(star);
                Tween.Scale(star.Transform, new Vector3(0.9f, 0.9f, 1f), StarAniPingPongDuration)
                    .SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.PingPong);
            }
            yield return Wait.Seconds(StarAniPingPongDuration);
        }
    }

    /// <summary>A button pulse every 5 s after a first second: up over 0.3 s, back with a wobble over 0.6 s.</summary>
    internal static IEnumerator<Wait> EnuFocusBtn(Node? btn)
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            if (btn != null)
            {
                var t = btn.Transform;
                // The return tween is chained to the end of the first. Together they take 0.9 s,
                // well within the 5 s wait, so pulses do not overlap.
                Tween.Scale(t, new Vector3(1.1f, 1.3f, 1f), 0.3f).SetEase(Ease.InOutQuad)
                    .OnComplete(() => Tween.Scale(t, Vector3.One, 0.6f).SetEase(Ease.OutElastic));
            }
            yield return Wait.Seconds(5f);
        }
    }

    public void OnClickRate()
    {
        if (!Node.ActiveInHierarchy) return;
        RkUIClick.Normal();
        var data = RkDataManager.instance;
        // Passes the present run count to the player data before the store link opens.
        data?.SetRequestLureRate(data.playCountAllTime);
        Runtime.Current.Services.Get<ILinkOpener>()?.Open(RkConst.ThisAppStoreUrl);
    }

    public void Hide()
    {
        StopRoutine(nameof(EnuStarPingPong));
        StopRoutine(nameof(EnuFocusBtn));
        if (rateBtnObj != null) Tween.CancelAll(rateBtnObj);
        // The breathing loops repeat without end, so they would keep running on the hidden stars
        // if they were not cancelled here.
        foreach (var star in arrStarObj)
        {
            if (star != null) Tween.CancelAll(star);
        }
        Node.SetActive(false);
    }
}
