using Pebblegrove.Engine.Routines;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// An ad view that stays on screen while the game wants it (the banner, the MRec). Driven by the wanted
/// flag rather than by single shows: a load that finishes after the game stopped wanting the view is
/// hidden at once and kept ready for the next want.
/// </summary>
public abstract class RkADViewManager<T> : RkADPlacementManager<T> where T : RkADViewManager<T>
{
    public bool needShowNow { get; private set; }

    protected abstract void ShowView(RkADFrame adFrame);
    protected abstract void HideView(RkADFrame adFrame);
    protected abstract void DestroyView(RkADFrame adFrame);

    /// <summary>A request while the view is on screen changes nothing (the banner) or restarts the delay (the MRec).</summary>
    protected abstract bool IgnoreShowWhileShown { get; }

    protected override RkADFrame? FindOrAddAdFrame(int index) => index == 0 ? FindOrAdd<RkADMainNetwork>() : null;

    /// <summary>A request made before the list existed is honoured once the first network is there.</summary>
    protected override void OnAdFrameCreated(int i)
    {
        if (i != 0 || !needShowNow || shownADFrame != null) return;
        StopRoutine(nameof(EnuShowAd));
        Show();
    }

    public void ShowAd(RkAdPlacement placement, float showDelay)
    {
        if (IgnoreShowWhileShown && shownADFrame != null) return;
        needShowNow = true;
        adPlacement = placement;
        StopRoutine(nameof(EnuShowAd));
        StartRoutine(nameof(EnuShowAd), EnuShowAd(showDelay));
    }

    protected IEnumerator<Wait> EnuShowAd(float showDelay)
    {
        yield return showDelay > 0f ? Wait.Seconds(showDelay) : Wait.NextFrame;
        Show();
    }

    private void Show()
    {
        var adFrame = TakeAdFrameToShow();
        if (adFrame == null) return;
        shownADFrame = adFrame;
        ShowView(adFrame);
    }

    public void HideAd(bool hideAll)
    {
        StopRoutine(nameof(EnuShowAd));
        needShowNow = false;
        if (hideAll)
        {
            if (lAdFrame != null) foreach (var f in lAdFrame) DestroyView(f);
        }
        else if (shownADFrame != null)
        {
            HideView(shownADFrame);
        }
        shownADFrame = null;
    }

    public void OnAdLoaded(RkADFrame adFrame)
    {
        if (needShowNow) return;
        if (adFrame != shownADFrame) HideView(adFrame);
        HideAd(false);
    }

    public virtual void OnAdFailedToLoad(RkADFrame adFrame)
    {
        if (!needShowNow) return;
        if (adFrame != shownADFrame) HideView(adFrame);
        HideAd(false);
    }
}
