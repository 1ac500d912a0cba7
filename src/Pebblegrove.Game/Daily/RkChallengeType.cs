namespace Pebblegrove.Game.Daily;

/// <summary>The four kinds of daily challenge; the member name is part of stored keys, terms and analytics.</summary>
public enum RkChallengeType
{
    None = -1,
    ScoreDailyTotal = 0,
    ScoreDailyBest = 1,
    CoinPlayTotal = 2,
    ContinueDailyTotal = 3,
    End = 4,
}
