using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.GameFlow;

/// <summary>The data-protection consent overlay: accept or deny analytics and personalised ads.</summary>
public sealed class RkUIGDPRPanel : RkUIScenePanel
{
    public static RkUIGDPRPanel? instance { get; private set; }

    public override RkUIPanelSlot PanelSlot => RkUIPanelSlot.GDPR;

    protected override void Awake()
    {
        if (instance != null && instance != this) { Node.Destroy(); return; }
        instance = this;
    }

    protected override void OnApplicationQuit()
    {
        if (instance == this) instance = null;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
