using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.UI;

/// <summary>Root of the 2D interface: creates every scene panel, owns the panel stack, takes the state hooks.</summary>
public sealed class RkUIContainer : SingletonBehaviour<RkUIContainer>
{
    public readonly LinkedList<RkUIScenePanel> llShownScenePanel = new();
    private readonly RkUIScenePanel?[] _slots = new RkUIScenePanel?[(int)RkUIPanelSlot.End];

    public RkUIScenePanel? GetPanel(RkUIPanelSlot slot) =>
        slot > RkUIPanelSlot.None && slot < RkUIPanelSlot.End ? _slots[(int)slot] : null;

    public void Create()
    {
        foreach (var p in Node.GetComponentsInChildren<RkUIScenePanel>(true))
        {
            if (p.PanelSlot > RkUIPanelSlot.None && p.PanelSlot < RkUIPanelSlot.End) _slots[(int)p.PanelSlot] = p;
        }
        foreach (var p in _slots) p?.Create();
    }

    public void AddShownScenePanel(RkUIScenePanel scenePanel)
    {
        if (!llShownScenePanel.Contains(scenePanel)) llShownScenePanel.AddLast(scenePanel);
    }

    public void RemoveShownScenePanel(RkUIScenePanel scenePanel) => llShownScenePanel.Remove(scenePanel);

    public RkUIScenePanel? GetLastShownScenePanel() => llShownScenePanel.Last?.Value;

    public bool ContainsShownScenePanel(RkUIScenePanel scenePanel) => llShownScenePanel.Contains(scenePanel);

    public void ShowLastShownScenePanel() => GetLastShownScenePanel()?.Show();

    public void HideLastShownScenePanel(bool removeShownScenePanelStack) => GetLastShownScenePanel()?.Hide(removeShownScenePanelStack);

    public int GetShownScenePanelCount() => llShownScenePanel.Count;

    public void StartHomeBeginState()
    {
        GetPanel(RkUIPanelSlot.Home)?.Show();
        GetPanel(RkUIPanelSlot.DailyChallenge)?.StartHomeBeginState();
        GetPanel(RkUIPanelSlot.DailyReward)?.StartHomeBeginState();
    }

    public void StartHomeEndState() => GetPanel(RkUIPanelSlot.Home)?.Hide(true);

    public void StartItemBeginState() => GetPanel(RkUIPanelSlot.Item)?.StartItemBeginState();

    public void StartItemEndState() => GetPanel(RkUIPanelSlot.Item)?.StartItemEndState();

    public void StartPlayBeginState() => GetPanel(RkUIPanelSlot.Play)?.StartPlayBeginState();

    public void StartPlayEndState() => GetPanel(RkUIPanelSlot.Play)?.Hide(true);

    public void StartResultBeginState() => GetPanel(RkUIPanelSlot.Result)?.StartResultBeginState();

    public void StartResultEndState() => GetPanel(RkUIPanelSlot.Result)?.StartResultEndState();

    public void StartPlayWaveBeginMode() => GetPanel(RkUIPanelSlot.Play)?.StartPlayWaveBeginMode();

    public void StartPlayWaveEndMode() => GetPanel(RkUIPanelSlot.Play)?.StartPlayWaveEndMode();
}
