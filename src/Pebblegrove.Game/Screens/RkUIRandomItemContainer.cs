using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Screens;

/// <summary>The item screen's offer of one free random item for a rewarded video.</summary>
public sealed class RkUIRandomItemContainer : Behaviour
{
    public RkUIRandomItemPlayADBtn? playADBtn { get; private set; }

    public void Create()
    {
        playADBtn = Node.FindDeep("Play AD Btn")?.GetComponent<RkUIRandomItemPlayADBtn>();
        playADBtn?.Create();
    }

    public void StartItemBeginState() => playADBtn?.StartItemBeginState();

    public void StartItemEndState() => playADBtn?.StartItemEndState();

    public void OnClick() => playADBtn?.OnClick();
}
