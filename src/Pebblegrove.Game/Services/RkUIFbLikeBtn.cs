using Pebblegrove.Engine.Routines;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>
/// Opens our page in the social network's app; when no app takes the link (the game is not sent to the
/// background within 0.3 s), the same page opens on the social network's web site.
/// </summary>
public sealed class RkUIFbLikeBtn : RkUILinkBtn
{
    public const float AppOpenWait = 0.3f;

    public bool launchedApp { get; private set; }

    public override void OnClick()
    {
        RkUIClick.Normal();
        launchedApp = false;
        OpenUrl(RkConst.strFBAppUrl);
        StopRoutine(nameof(EnuAppOpen));
        StartRoutine(nameof(EnuAppOpen), EnuAppOpen());
    }

    protected override void OnApplicationPause(bool paused) => launchedApp = true;

    private IEnumerator<Wait> EnuAppOpen()
    {
        // real time: the button sits on the settings screen, which holds the game's clock
        yield return Wait.RealSeconds(AppOpenWait);
        if (!launchedApp) OpenUrl(RkConst.strFBSiteUrl);
    }
}
