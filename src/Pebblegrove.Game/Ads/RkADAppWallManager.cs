using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// A full-screen wall of apps, spoken like an interstitial (music paused and taps blocked while up). No
/// network serves one, so its list is never built and it never shows; the home screen's store button
/// opens our studio's store page instead.
/// </summary>
public sealed class RkADAppWallManager : SingletonBehaviour<RkADAppWallManager>
{
    public List<RkADFrame>? lAdFrame { get; private set; }
    public RkADFrame? shownADFrame { get; private set; }
    public int showIndex { get; private set; }
    public bool isShown { get; private set; }
    public RkAdPlacement adPlacement { get; private set; } = RkAdPlacement.None;

    public bool HasAd()
    {
        var list = lAdFrame;
        if (list == null || list.Count == 0) return false;
        for (int tried = 0; tried < list.Count; tried++)
        {
            if (showIndex >= list.Count) showIndex = 0;
            if (list[showIndex].HasAppWall()) return true;
            showIndex = (showIndex + 1) % list.Count;
        }
        return false;
    }

    public void ShowAd(RkAdPlacement placement)
    {
        var list = lAdFrame;
        if (list == null || list.Count == 0) return;
        RkBGMManager.instance?.Pause();
        RkUIScreenBlockBtn.instance?.ShowTransparent();
        if (showIndex >= list.Count) showIndex = 0;
        shownADFrame = list[showIndex];
        isShown = true;
        adPlacement = placement;
        RkAnalyticsManager.instance?.AdAppWallShow(placement);
        shownADFrame.ShowAppWall();
        showIndex = (showIndex + 1) % list.Count;
    }

    public void DidShow() { }

    public void DidClick()
    {
        if (shownADFrame == null) return;
        shownADFrame = null;
        RkAnalyticsManager.instance?.AdAppWallClick(adPlacement);
    }

    public void DidClose()
    {
        if (!isShown) return;
        isShown = false;
        StartRoutine(nameof(EnuDidClose), EnuDidClose());
    }

    private IEnumerator<Wait> EnuDidClose()
    {
        yield return Wait.NextFrame;
        RkUIScreenBlockBtn.instance?.Hide();
        RkBGMManager.instance?.Play();
    }
}
