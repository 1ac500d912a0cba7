using Pebblegrove.Engine.Core;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.PlayScreen;

/// <summary>The 2D screen of a run. Skeleton: the board calls the top bar's colour and the damage flash.</summary>
public sealed class RkUIPlayPanel : RkUIScenePanel
{
    public static RkUIPlayPanel? instance { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.Play;

    protected override void Awake()
    {
        if (instance != null && instance != this)
        {
            Node.Destroy();
            return;
        }
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The red flash when a life is lost.</summary>
    public void PlayDamageEffect()
    {
    }

    /// <summary>Both top-bar images take the colour.</summary>
    public void SetBgColor(Color color)
    {
    }
}
