namespace Pebblegrove.Game.Ads;

/// <summary>What a rewarded video watched to the end pays.</summary>
public enum RkAdRewardType
{
    None = -1,
    Continue = 0,
    ShopCoin = 1,
    DailyRewardDelay_0 = 2,
    DailyRewardDelay_1 = 3,
    DailyRewardDelay_2 = 4,
    SuddenReward = 5,
    RandomItem = 6,
    End = 7,
}
