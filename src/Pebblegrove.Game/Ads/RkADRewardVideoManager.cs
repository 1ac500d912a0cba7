using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Ads;

/// <summary>
/// Rewarded videos. Skeleton so the screens can ask for a video: until the advertising work fills it
/// (and puts it in the scene) no video is ever ready.
/// </summary>
public sealed class RkADRewardVideoManager : SingletonBehaviour<RkADRewardVideoManager>
{
    public bool isShown { get; private set; }

    public bool HasAd() => false;

    public void ShowAd(RkAdPlacement adPlacement, RkAdRewardType rewardType)
    {
        _ = adPlacement;
        _ = rewardType;
    }
}
