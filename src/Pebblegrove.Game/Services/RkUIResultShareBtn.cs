using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.Services;

/// <summary>
/// The result screen's share button. Skeleton so the result panel can drive the small one: the sharing
/// work fills the preview and the share; until then it stays hidden.
/// </summary>
public sealed class RkUIResultShareBtn : Behaviour
{
    /// <summary>Whether <see cref="Show"/> brings the button into view; false until sharing exists.</summary>
    public bool isAvailable => false;

    public void Create() => Node.SetActive(false);

    public void Show() { }

    public void Hide() => Node.SetActive(false);
}
