using Pebblegrove.Engine.Core;

namespace Pebblegrove.Game.GameFlow;

/// <summary>Constants shared by several subsystems, the app's identity, and two values computed once from the screen.</summary>
public static class RkConst
{
    // Frame policy of the states
    public const int MaxTargetFrameRate = 60;
    public const int MaxTargetFrameVSyncCount = 1;
    public const int PowerSaveTargetFrameRate = 30;
    public const int PowerSaveTargetVSyncCount = 2;
    public const int ResultTargetFrameRate = 15;
    public const int ResultTargetVSyncCount = 0;
    public const int PlayTargetFrameVSyncCount = 0;
    public const float FastestFixedDeltaTime = 0.05f;
    public const float PowerSaveFixedDeltaTime = 1.0f;

    public const float SceneFadeDuration = 0.3f;
    public const float CanvasHeight = 1920.0f;

    public const int MaxContinueCount = 1;
    public const int MaxRewardVideoContinueCount = 1;

    public const int LayerPlatform = 11;
    public const int LayerMaskPlatform = 1 << LayerPlatform;
    public const int LayerMonster = 12;

    // Identity of the app. Build settings: the only place they are written.
    public const string DisplayName = "Pebblegrove";
    public const string Hashtag = "#Pebblegrove";
    public const string ThisAppBundleID = "games.pebblegrove.pebblegrove";
    public const string ThisAppStoreUrl = "https://store.pebblegrove.example/apps/" + ThisAppBundleID;
    public const string ThisAppSiteUrl = "https://pebblegrove.games/";
    public const string ThisAppShareUrl = "https://pebblegrove.games/play";
    public const string DeveloperSiteUrl = "https://studio.pebblegrove.example/";
    public const string DeveloperStoreUrl = "https://store.pebblegrove.example/developer/pebblegrove-studio";
    // The social page as a link for the network's own app and as a web address; the desktop opens only
    // web links, so the app link is refused there and the like button falls back to the web page.
    public const string strFBAppUrl = "pebblegrove-social://page/pebblegrove";
    public const string strFBSiteUrl = "https://social.pebblegrove.example/pebblegrove";

    /// <summary>The "never" date of saved dates.</summary>
    public static readonly DateTime MinDateTime = new(1970, 1, 1, 0, 0, 0, 0, DateTimeKind.Unspecified);

    public static readonly Color PlayBarBgDefaultColor = new(1f, 1f, 1f, 0.75f);
    public static readonly Color PlayBarBgItemSlowColor = new(0f, 0.25f, 1f, 0.5f);

    private static RkDeviceType _deviceType = RkDeviceType.None;
    private static float _CanvasWidth;

    /// <summary>Small machines run the board at 30 frames a second.</summary>
    public static int GetPlayTargetFrameRate() => Runtime.Current.Screen.ProcessorCount < 8 ? 30 : 60;

    public static RkDeviceType GetDeviceType()
    {
        if (_deviceType == RkDeviceType.None)
        {
            var s = Runtime.Current.Screen;
            _deviceType = ComputeDeviceType(s.Width, s.Height, s.Dpi);
        }
        return _deviceType;
    }

    /// <summary>Canvas units: always 1920 high, as wide as the screen's aspect makes it.</summary>
    public static float CanvasWidth
    {
        get
        {
            if (_CanvasWidth == 0f)
            {
                var s = Runtime.Current.Screen;
                _CanvasWidth = s.Width * CanvasHeight / s.Height;
            }
            return _CanvasWidth;
        }
    }

    /// <summary>A scale that rounds to 0 gives infinite sizes, which count as a tablet.</summary>
    internal static RkDeviceType ComputeDeviceType(int width, int height, float dpi)
    {
        double scale = Math.Round(dpi / 160.0, MidpointRounding.ToEven);
        double w = width / scale;
        double h = height / scale;
        return w >= 728 && h >= 728 ? RkDeviceType.Tablet : RkDeviceType.Phone;
    }

    /// <summary>Each boot of the game (a test, a restart) measures its own screen again.</summary>
    internal static void ResetCaches()
    {
        _deviceType = RkDeviceType.None;
        _CanvasWidth = 0f;
    }
}
