using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// A network adapter. The placement managers speak only these 24 operations (kept in this order);
/// a network overrides what it can serve, the rest do nothing and report no ad.
/// </summary>
public abstract class RkADFrame : Behaviour
{
    public virtual void CreateBanner() { }
    public virtual void FetchBanner() { }
    public virtual bool HasBanner() => false;
    public virtual void ShowBanner() { }
    public virtual void HideBanner() { }
    public virtual void DestroyBanner() { }

    public virtual void CreateMRec() { }
    public virtual void FetchMRec() { }
    public virtual bool HasMRec() => false;
    public virtual void ShowMRec() { }
    public virtual void HideMRec() { }
    public virtual void DestroyMRec() { }

    public virtual void CreateInterstitial() { }
    public virtual void FetchInterstitial() { }
    public virtual bool HasInterstitial() => false;
    public virtual void ShowInterstitial() { }

    public virtual void CreateRewardVideo() { }
    public virtual void FetchRewardVideo() { }
    public virtual bool HasRewardVideo() => false;
    public virtual void ShowRewardVideo() { }

    public virtual void CreateAppWall() { }
    public virtual void FetchAppWall() { }
    public virtual bool HasAppWall() => false;
    public virtual void ShowAppWall() { }

    public virtual void EnablePersonalizedAds() { }
    public virtual void DisablePersonalizedAds() { }
}
