using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Audio;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.GameFlow;

/// <summary>
/// The device's back key (Escape, reported on release) and one step of back navigation, which the bar's
/// back button takes too. What a step does depends on the panel stack and the game's state; the state
/// changes themselves are the game manager's operations.
/// </summary>
public static class RkBackKey
{
    /// <summary>Once a frame, from the game manager.</summary>
    internal static void ForceQuit(RkGameManager gm)
    {
        if (!GameInput.GetKeyDown(Key.Escape)) return;
        // a full-screen advert swallows the back key here
        if (RkADManager.instance?.OnClickBack() == true) return;
        // typing a name: the back key gives the old name back and goes nowhere
        if (Screens.RkUISettingDisplayNameField.CancelActiveEdit()) return;
        RkSoundFXManager.instance?.PlaySoundUIClickNormal();

        int shown = RkUIContainer.instance?.GetShownScenePanelCount() ?? 0;
        if (shown != 1)
        {
            BackNavigation(gm);
            return;
        }

        switch (gm.currGameState)
        {
            case RkGameState.PlayBegin:
            case RkGameState.Play:
            case RkGameState.PlayDeadBegin:
                // Resuming under an open lesson would run the board hidden behind it:
                // the back key closes the lesson once it may be closed, and waits before that.
                var tuto = PlayScreen.RkUIPlayTutoContainer.instance;
                if (tuto != null && tuto.IsShown)
                {
                    if (tuto.closeBtn?.IsShown == true) tuto.Hide();
                    break;
                }
                if (Runtime.Current.Time.TimeScale != 0f) gm.PausePlayState(true);
                else gm.ResumePlayState();
                break;
            case RkGameState.Result:
                gm.SetNextGameState(RkGameState.HomeBegin);
                gm.StartResultEndState();
                break;
            case RkGameState.Item:
                // the item screen shows a back button in the bar: the back key does what it does
                BackNavigation(gm);
                break;
            case RkGameState.Home:
                Runtime.Current.RequestQuit();
                break;
        }
    }

    /// <summary>One step back: the top panel goes and the one beneath shows again; false when nothing moved.</summary>
    public static bool BackNavigation() => RkGameManager.instance is { } gm && BackNavigation(gm);

    private static bool BackNavigation(RkGameManager gm)
    {
        var ui = RkUIContainer.instance;
        if (ui == null) return false;
        int shown = ui.GetShownScenePanelCount();
        if (shown == 0) return false;
        if (shown == 1 && gm.currGameState == RkGameState.Item)
        {
            gm.SetNextGameState(RkGameState.HomeBegin);
            gm.StartItemEndState();
        }
        else if (shown == 1)
        {
            // the screen itself is never taken off (a bar's back button still on its way out was tapped)
            return false;
        }
        else
        {
            ui.HideLastShownScenePanel(true);
            ui.ShowLastShownScenePanel();
        }
        return true;
    }
}
