using Pebblegrove.Engine.Core;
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

    /// <summary>A typical phone is about 360 dp across; a screen without a usable density is taken as one.</summary>
    public const double FallbackDeviceWidthDp = 360.0;

    /// <summary>
    /// Pixels per density-independent unit: dots per inch over 160, halves to even (420 dpi -> 3). A
    /// density that rounds below 1, or none at all, would make the dp screen as wide as its pixels and the
    /// ads tiny, so such a screen counts as a phone-wide one instead.
    /// </summary>
    public static double DensityScale(int width, int height, float dpi)
    {
        double scale = float.IsFinite(dpi) ? Math.Round(dpi / 160.0, MidpointRounding.ToEven) : 0.0;
        if (scale >= 1.0) return scale;
        return Math.Max(1.0, Math.Round(Math.Min(width, height) / FallbackDeviceWidthDp, MidpointRounding.ToEven));
    }

    public static double DensityScale(ScreenInfo screen) => DensityScale(screen.Width, screen.Height, screen.Dpi);

    /// <summary>On screen now: wanted, shown through a network, and that network has one loaded.</summary>
    public bool IsShown() => shownADFrame != null && needShowNow && HasAdKind(shownADFrame);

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
