using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.Services;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// The achievements menu button: the game services' achievements screen, with taps on the game's own
/// screens blocked for 3 s while that screen opens.
/// </summary>
public sealed class RkUIHomeMenuAchievementBtn : RkUIHomeMenuBtn
{
    public const float ScreenBlockDuration = 3f;
    public static readonly Color ScreenBlockColor = new(0f, 0f, 0f, 0.5f);

    public override void OnClick()
    {
        RkUIClick.Normal();
        bool reachable = ServicesReachableOrSay("Services/Achievements");
        RkGameServiceManager.instance?.ShowAchievements();
        // the block waits for the services' own screen, which doesn't come while they are offline
        if (reachable) StartRoutine(nameof(EnuShowScreenBlock), EnuShowScreenBlock());
    }

    private IEnumerator<Wait> EnuShowScreenBlock()
    {
        RkUIScreenBlockBtn.instance?.Show(ScreenBlockColor);
        yield return Wait.Seconds(ScreenBlockDuration);
        RkUIScreenBlockBtn.instance?.Hide();
    }
}
