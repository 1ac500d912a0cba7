/*
 * Sets up the interface and passes state changes on to its panels. Create() restores the language,
 * sets the drag threshold, sorts the panels found below this node into role slots and creates them
 * in slot order. Afterwards other code reaches a panel through GetPanel(), and an empty slot
 * simply makes the matching hook do nothing. The linked list of shown panels is kept separately
 * from the slots, and its last entry is the one the show and hide helpers act on.
 */
using System.Text;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.PlayerData;

namespace Pebblegrove.Game.UI;

/// <summary>
/// Root of the 2D interface: creates every scene panel once, owns the panel stack that back
/// navigation walks, and forwards the state machine's hooks to the panels of each state.
/// </summary>
public sealed class RkUIContainer : SingletonBehaviour<RkUIContainer>
{
    public const string LogStacksStart = "********* TOLVAR - LogShownScenePanelStacks() Start ****** ";
    public const string LogStacksEnd = "********* TOLVAR - LogShownScenePanelStacks() End ******";

    /// <summary>The layouts' default; panels take theirs through <see cref="GetPanelBgColor"/> or <see cref="GetSettingsBgColor"/>.</summary>
    public static readonly Color PanelBgColor = new(1f, 1f, 1f, 0.85f);

    /// <summary>The panel stack: first = bottom, last = top; a panel is on it at most once.</summary>
    public readonly LinkedList<RkUIScenePanel> llShownScenePanel = new();

    public Color uiPanelBgColor { get; set; } = PanelBgColor;

    /// <summary>
    /// Indexed by the enum's numeric value, so the order of RkUIPanelSlot members is also the
    /// creation order. End is the array length and must stay behind the real slots.
    /// </summary>
    private readonly RkUIScenePanel?[] _slots = new RkUIScenePanel?[(int)RkUIPanelSlot.End];
    private readonly List<RkUIScenePanel> _otherPanels = [];

    /// <summary>The panel that serves a role, or null while that screen does not exist.</summary>
    public RkUIScenePanel? GetPanel(RkUIPanelSlot slot) =>
        slot > RkUIPanelSlot.None && slot < RkUIPanelSlot.End ? _slots[(int)slot] : null;

    public void Create()
    {
        // Runs ahead of the panels' Create(), so they are built with the restored language already
        // in place.
        RkUILanguageSetting.Restore(RkDataManager.instance?.preferenceStore);

        // A drag starts after 0.2 cm of movement.
        var events = EventSystem.Current;
        // At 320 dpi this is 320 x 0.2 / 2.54 = 25.2, truncated to 25 pixels.
        if (events != null) events.DragThreshold = DragThresholdFor(Runtime.Current.Screen.Dpi);

        RkUIScreenBlockBtn.instance?.Create();

        CollectPanels();
        for (int i = 0; i < _slots.Length; i++)
        {
            _slots[i]?.Create();
            // The navigation bar is created right after the Result slot's turn, even if that slot
            // is empty, and before the panels of later slots.
            if (i == (int)RkUIPanelSlot.Result) RkUINaviContainer.instance?.Create();
        }
        foreach (var p in _otherPanels) p.Create();
    }

    /// <summary>Pixels in 0.2 cm of the screen, truncated.</summary>
    public static int DragThresholdFor(float dpi) => (int)(dpi * 0.2 / 2.54);

    private void CollectPanels()
    {
        // Both collections are emptied first, so a repeated call doesn't take the panels already
        // held for duplicates.
        Array.Clear(_slots);
        _otherPanels.Clear();
        foreach (var p in Node.GetComponentsInChildren<RkUIScenePanel>(true))
        {
            var slot = p.PanelSlot;
            if (slot <= RkUIPanelSlot.None || slot >= RkUIPanelSlot.End)
            {
                // Panels without a role are still created, after all the slotted ones, but
                // GetPanel() cannot find them.
                _otherPanels.Add(p);
                continue;
            }
            // The first panel found keeps the slot. A later claimant is only logged and goes into
            // neither collection, so Create() above does not reach it.
            if (_slots[(int)slot] != null)
            {
                Log.Warning($"Two scene panels claim the {slot} slot: '{_slots[(int)slot]!.Name}' and '{p.Name}'.");
                continue;
            }
            _slots[(int)slot] = p;
        }
    }

    public Color GetPanelBgColor()
    {
        // Overwrites whatever was assigned to uiPanelBgColor, so the default is returned on every
        // call.
        uiPanelBgColor = PanelBgColor;
        return uiPanelBgColor;
    }

    public Color GetSettingsBgColor()
    {
        uiPanelBgColor = PanelBgColor;
        return uiPanelBgColor;
    }

    protected override void OnDestroy()
    {
        // Counterpart of the Restore() call in Create(), made with the same preference store.
        RkUILanguageSetting.Release(RkDataManager.instance?.preferenceStore);
        base.OnDestroy();
    }

    // ---- the panel stack ----

    public void AddShownScenePanel(RkUIScenePanel scenePanel)
    {
        // A panel already on the stack keeps its place: with A below B, adding A again leaves B on
        // top.
        if (!llShownScenePanel.Contains(scenePanel)) llShownScenePanel.AddLast(scenePanel);
    }

    public void RemoveShownScenePanel(RkUIScenePanel scenePanel) => llShownScenePanel.Remove(scenePanel);

    public RkUIScenePanel? GetLastShownScenePanel() => llShownScenePanel.Last?.Value;

    public bool ContainsShownScenePanel(RkUIScenePanel scenePanel) => llShownScenePanel.Contains(scenePanel);

    public void ShowLastShownScenePanel() => GetLastShownScenePanel()?.Show();

    /// <summary>
    /// The flag is handed to the panel's own Hide(); nothing is taken off the list here. An empty
    /// stack makes this a no-op.
    /// </summary>
    public void HideLastShownScenePanel(bool removeShownScenePanelStack) =>
        GetLastShownScenePanel()?.Hide(removeShownScenePanelStack);

    public int GetShownScenePanelCount() => llShownScenePanel.Count;

    public void LogShownScenePanelStacks()
    {
        Log.Warning(LogStacksStart + "\n" + "llShownScenePanel.Count : " + llShownScenePanel.Count);
        int index = 0;
        var sb = new StringBuilder();
        foreach (var p in llShownScenePanel)
        {
            // Index 0 is the bottom of the stack. One builder is cleared and reused for each line.
            sb.Clear().Append(index++).Append(" : ").Append(p.Name);
            Log.Warning(sb.ToString());
        }
        Log.Warning(LogStacksEnd);
    }

    // ---- state hooks ----

    public void StartHomeBeginState()
    {
        // Home is shown directly, whereas the daily panels only receive the hook and decide for
        // themselves what to do.
        GetPanel(RkUIPanelSlot.Home)?.Show();
        RkUINaviContainer.instance?.StartHomeBeginState();
        GetPanel(RkUIPanelSlot.DailyChallenge)?.StartHomeBeginState();
        GetPanel(RkUIPanelSlot.DailyReward)?.StartHomeBeginState();
    }

    public void StartHomeEndState() => GetPanel(RkUIPanelSlot.Home)?.Hide(true);

    public void StartItemBeginState() => GetPanel(RkUIPanelSlot.Item)?.StartItemBeginState();

    public void StartItemEndState() => GetPanel(RkUIPanelSlot.Item)?.StartItemEndState();

    public void StartPlayBeginState()
    {
        GetPanel(RkUIPanelSlot.Play)?.StartPlayBeginState();
        RkUINaviContainer.instance?.StartPlayBeginState();
    }

    public void StartPlayEndState() => GetPanel(RkUIPanelSlot.Play)?.Hide(true);

    public void StartResultBeginState()
    {
        // The Result panel gets its hook before the navigation bar, the same panel-then-bar order
        // as in the home and play hooks.
        GetPanel(RkUIPanelSlot.Result)?.StartResultBeginState();
        RkUINaviContainer.instance?.StartResultBeginState();
    }

    public void StartResultEndState() => GetPanel(RkUIPanelSlot.Result)?.StartResultEndState();

    public void StartPlayWaveBeginMode() => GetPanel(RkUIPanelSlot.Play)?.StartPlayWaveBeginMode();

    public void StartPlayWaveEndMode() => GetPanel(RkUIPanelSlot.Play)?.StartPlayWaveEndMode();
}
