/*
 * Passes the play panel's calls on to the three item buttons of a run. Create has to come first,
 * because it looks up the buttons that the other calls reach; a button that was not found is
 * skipped. The wave reminder reads the stock from RkDataManager and not from the buttons.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The three item buttons of a run; at every wave begin the ones with stock bounce one after another.</summary>
public sealed class RkUIPlayItemContainer : SingletonBehaviour<RkUIPlayItemContainer>
{
    public const string NoCrashBtnName = RkNodeNames.NoCrashBtn;
    public const string ColorBtnName = RkNodeNames.ColorBtn;
    public const string SlowBtnName = RkNodeNames.SlowBtn;
    public const float FocusStepDelay = 0.3f;

    public RkUIPlayItemNoCrashBtn? noCrashBtn { get; private set; }
    public RkUIPlayItemColorBtn? colorBtn { get; private set; }
    public RkUIPlayItemSlowBtn? slowBtn { get; private set; }

    public void Create()
    {
        noCrashBtn = Node.FindDeep(NoCrashBtnName)?.GetComponent<RkUIPlayItemNoCrashBtn>();
        colorBtn = Node.FindDeep(ColorBtnName)?.GetComponent<RkUIPlayItemColorBtn>();
        slowBtn = Node.FindDeep(SlowBtnName)?.GetComponent<RkUIPlayItemSlowBtn>();
        noCrashBtn?.Create();
        colorBtn?.Create();
        slowBtn?.Create();
    }

    public void StartPlayBeginState()
    {
        noCrashBtn?.StartPlayBeginState();
        colorBtn?.StartPlayBeginState();
        slowBtn?.StartPlayBeginState();
    }

    /// <summary>
    /// Ends a bounce that is still running, so a button is not left enlarged or raised at the next
    /// show; the resting position is the one each button stored in Create.
    /// </summary>
    public void Hide()
    {
        noCrashBtn?.Hide();
        colorBtn?.Hide();
        slowBtn?.Hide();
    }

    /// <summary>The reminder: buttons without stock are skipped and add no delay.</summary>
    public void StartPlayWaveBeginMode()
    {
        var data = RkDataManager.instance;
        if (data == null) return;
        // The delay grows only for items in stock: with all three the bounces start at 0, 0.3 and
        // 0.6 s, without the no-crash item colour starts at 0 and slow at 0.3 s.
        float delay = 0f;
        if (data.GetItemNoCrashCount() > 0)
        {
            noCrashBtn?.StartFocus(0f);
            delay = FocusStepDelay;
        }
        if (data.GetItemColorCount() > 0)
        {
            colorBtn?.StartFocus(delay);
            delay += FocusStepDelay;
        }
        if (data.GetItemSlowCount() > 0) slowBtn?.StartFocus(delay);
    }
}
