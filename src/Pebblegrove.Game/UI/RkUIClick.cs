using Pebblegrove.Game.Audio;

namespace Pebblegrove.Game.UI;

/// <summary>The two click sounds every button of the interface plays.</summary>
public static class RkUIClick
{
    public static void Normal() => RkSoundFXManager.instance?.PlaySoundUIClickNormal();

    public static void Warning() => RkSoundFXManager.instance?.PlaySoundUIClickWarning();
}
