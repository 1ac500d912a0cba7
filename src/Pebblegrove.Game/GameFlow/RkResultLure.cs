using Pebblegrove.Engine.Core;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.GameFlow;

/// <summary>What the result lure's choice reads from the player's record and the ad managers at a run's end.</summary>
public readonly record struct RkResultLureInput(
    long Score,
    long Best,
    int PlayCountAllTime,
    int PlayCountThisSession,
    int LastRequestLureRatePlayCountAllTime,
    bool WeeklyRankingDue,
    int WeeklyEntries,
    bool HasMRec,
    bool HasBanner);

/// <summary>The one further action the result screen offers, chosen from the record and fresh draws.</summary>
public static class RkResultLure
{
    /// <summary>
    /// The choice at a run's end, from the player's record, the weekly-ranking flag and the ad managers;
    /// R is a fresh draw 0..99 at each use. Choosing the weekly ranking uses its flag up.
    /// </summary>
    public static RkResultLureType ChooseAtRunEnd(RkGameManager gm)
    {
        var data = RkDataManager.instance;
        if (data == null) return RkResultLureType.Share;
        var input = new RkResultLureInput(
            data.GetCurrentScore(),
            data.GetBestScore(),
            data.playCountAllTime,
            data.playCountThisSession,
            data.lastRequestLureRatePlayCountAllTime,
            gm.needShowWeeklyRanking,
            data.lLeaderboardGlobalTopUserDataWeekly.Count,
            RkADMRecManager.instance != null,
            RkADBannerManager.instance != null);
        var lure = Choose(input, DrawPercent);
        if (lure == RkResultLureType.Leaderboard) gm.needShowWeeklyRanking = false;
        return lure;
    }

    private static int DrawPercent() => Runtime.Current.Random.Range(0, 100);

    /// <summary>
    /// <paramref name="drawPercent"/> gives a fresh draw 0..99 at each call; it is called only where the
    /// choice needs one, in order. Leaderboard means the weekly ranking is used up.
    /// </summary>
    public static RkResultLureType Choose(in RkResultLureInput input, Func<int> drawPercent)
    {
        long score = input.Score;
        long best = input.Best;
        int all = input.PlayCountAllTime;
        int last = input.LastRequestLureRatePlayCountAllTime;

        if (score > 300 && score >= best && (last == 0 || all > last + 30)) return RkResultLureType.Rate;
        if (score > 100 && score >= best) return RkResultLureType.CoinFree;
        if (drawPercent() <= Math.Max(10, 20 - all)) return RkResultLureType.CoinFree;
        if (input.WeeklyRankingDue && input.WeeklyEntries > 0) return RkResultLureType.Leaderboard;
        if (all > 3 && input.PlayCountThisSession > 1)
        {
            if (drawPercent() <= 80)
            {
                if (input.HasMRec) return RkResultLureType.MRec;
                if (input.HasBanner) return RkResultLureType.Banner;
            }
            else if (drawPercent() <= 50)
            {
                return RkResultLureType.CrossPromo;
            }
        }
        return RkResultLureType.Share;
    }
}
