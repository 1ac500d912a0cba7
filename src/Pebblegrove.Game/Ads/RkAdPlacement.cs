namespace Pebblegrove.Game.Ads;

/// <summary>Where an ad is shown; the name goes to analytics letter for letter.</summary>
public enum RkAdPlacement
{
    None = -1,
    Always = 0,
    Home = 1,
    Result = 2,
    Shop = 3,
    Continue = 4,
    DailyRewardDelay = 5,
    SuddenReward = 6,
    End = 7,
}
