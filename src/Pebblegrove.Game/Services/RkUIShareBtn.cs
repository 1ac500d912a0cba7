/*
 * Opens the platform's share sheet with a localized invitation, the game's link and a capture of
 * the screen. A tap goes through OnClick(), which drops it while a sheet is open, and on to
 * Share(). The share service then calls FinishedSharing(), which frees the button again.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Game.GameFlow;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Services;

/// <summary>Shares an invitation to the game with a picture of the current screen.</summary>
public sealed class RkUIShareBtn : Behaviour
{
    public const string ShareTextTerm = "Share/Invite Text";
    public const string ShareTypeNative = "Native";

    private Action<ShareResult>? _finishedSharing;

    /// <summary>True from a tap until the sheet closes: a double click opens one sheet.</summary>
    public bool isSharing { get; private set; }

    protected override void Awake()
    {
        var button = GetComponent<Button>();
        if (button != null) button.OnClick += OnClick;
    }

    public void OnClick()
    {
        if (isSharing) return;
        RkUIClick.Normal();
        Share();
    }

    public void Share()
    {
        var share = Runtime.Current.Services.Get<IShareService>();
        // Leaves before isSharing is set, since no callback would come to clear it and the button
        // would stay blocked.
        if (share == null)
        {
            Log.Warning("Sharing is not available here.");
            return;
        }
        // Set before the call, so a service that answers at once still leaves the flag false.
        isSharing = true;
        share.Share(new ShareRequest
        {
            Text = Loc.Get(ShareTextTerm),
            Url = RkConst.ThisAppSiteUrl,
            CaptureScreen = true,
            Anchor = GameInput.MousePosition,
        }, _finishedSharing ??= FinishedSharing);
    }

    public void FinishedSharing(ShareResult result)
    {
        // The outcome is not looked at: a cancelled share is reported to analytics just like a
        // completed one.
        _ = result;
        isSharing = false;
        RkAnalyticsManager.instance?.Share(ShareTypeNative);
    }
}
