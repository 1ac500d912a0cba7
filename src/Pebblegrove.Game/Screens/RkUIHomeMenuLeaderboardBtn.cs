using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>The leaderboard menu button: the game services' leaderboard screen.</summary>
public sealed class RkUIHomeMenuLeaderboardBtn : RkUIHomeMenuBtn
{
    public override void OnClick()
    {
        RkUIClick.Normal();
        // offline it says so; the call below still tries to sign in again
        ServicesReachableOrSay("Services/Leaderboard");
        RkGameServiceManager.instance?.ShowLeaderboardScore();
    }
}
