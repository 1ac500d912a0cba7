using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The result screen's share button. Skeleton so the result panel can drive the small one: the sharing
/// work fills the preview and the share; until then it stays hidden.
/// </summary>
public sealed class RkUIResultShareBtn : Behaviour
{
    public void Create() => Node.SetActive(false);

    public void Show() { }

    public void Hide() => Node.SetActive(false);
}
