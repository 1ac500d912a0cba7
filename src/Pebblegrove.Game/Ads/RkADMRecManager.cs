using Pebblegrove.Engine.Core;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.Services;

namespace Pebblegrove.Game.Ads;

/// <summary>The 300 x 250 medium rectangle of the result screen's MRec lure.</summary>
public sealed class RkADMRecManager : RkADViewManager<RkADMRecManager>
{
    public const float InitStepTime = 1f;
    public const double MaxAdScreenHeightRatio = 0.4;

    public double AdScreenWidth { get; private set; } = 300;
    public double AdScreenHeight { get; private set; } = 250;
    public double AdPosX { get; private set; }
    public double AdPosY { get; private set; }

    protected override bool IgnoreShowWhileShown => false;

    protected override void Start()
    {
        ComputeLayout();
        base.Start();
    }

    /// <summary>In density-independent units from the top-left, the card's top at 60 % of the screen.</summary>
    public void ComputeLayout()
    {
        var screen = Runtime.Current.Screen;
        double scale = DensityScale(screen);
        double w = screen.Width / scale;
        double h = screen.Height / scale;
        AdPosX = (w - AdScreenWidth) * 0.5;
        AdPosY = h - AdScreenHeight - (h * MaxAdScreenHeightRatio - AdScreenHeight);
    }

    protected override void CreateAdKind(RkADFrame adFrame) => adFrame.CreateMRec();
    protected override bool HasAdKind(RkADFrame adFrame) => adFrame.HasMRec();
    protected override float InitStepSeconds(int i) => InitStepTime;
    protected override void ShowView(RkADFrame adFrame) => adFrame.ShowMRec();
    protected override void HideView(RkADFrame adFrame) => adFrame.HideMRec();
    protected override void DestroyView(RkADFrame adFrame) => adFrame.DestroyMRec();

    /// <summary>The card's top in canvas units from the top of the screen (the result screen keeps above it).</summary>
    public float GetCanvasTop()
    {
        var screen = Runtime.Current.Screen;
        return (float)(AdPosY * DensityScale(screen) * RkConst.CanvasHeight / screen.Height);
    }

    public void DidClick() => RkAnalyticsManager.instance?.AdMRecClick(adPlacement);
}
