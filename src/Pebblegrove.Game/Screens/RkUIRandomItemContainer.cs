using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;

namespace Pebblegrove.Game.Screens;

/// <summary>The item screen's offer of one free random item for a rewarded video.</summary>
public sealed class RkUIRandomItemContainer : Behaviour
{
    public RkUIRandomItemPlayADBtn? playADBtn { get; private set; }

    public void Create()
    {
        playADBtn = Node.FindDeep(RkNodeNames.PlayADBtn)?.GetComponent<RkUIRandomItemPlayADBtn>();
        playADBtn?.Create();
    }

    public void StartItemBeginState() => playADBtn?.StartItemBeginState();

    public void StartItemEndState() => playADBtn?.StartItemEndState();

    public void OnClick() => playADBtn?.OnClick();
}
