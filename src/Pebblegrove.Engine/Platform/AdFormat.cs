/*
 * Sorts ad slots into placed ones (Banner, MRec), which use AdSlot's size and position, and
 * full-screen ones.
 */
namespace Pebblegrove.Engine.Platform;

public enum AdFormat
{
    Banner = 0,
    MRec = 1,
    Interstitial = 2,
    RewardedVideo = 3,
}
