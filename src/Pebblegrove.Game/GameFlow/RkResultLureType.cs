namespace Pebblegrove.Game.GameFlow;

/// <summary>The one further action the result screen offers; chosen at PlayEnd, never stored or sent.</summary>
public enum RkResultLureType
{
    None = -1,
    Share = 0,
    CoinFree = 1,
    Leaderboard = 2,
    Rate = 3,
    CrossPromo = 6,
    MRec = 7,
    Banner = 8,
    End = 9,
}
