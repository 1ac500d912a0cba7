using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Game.UI;

namespace Pebblegrove.Game.Screens;

/// <summary>
/// Full screen on and off, the same switch as the F11 key: either way the choice is remembered in the
/// preference store and the next start opens the window in it.
/// </summary>
public sealed class RkUISettingFullScreenBtn : RkUISettingSystemSwitchBtn
{
    public const string PrefKeyFullScreen = "fullScreen";

    private IWindowMode? _window;
    private readonly Action<bool> _onChanged;

    public RkUISettingFullScreenBtn() => _onChanged = OnWindowModeChanged;

    private bool _savedFullscreen;

    /// <summary>"Muted" here reads as "windowed": the switch shows its on look in full screen.</summary>
    protected override bool ReadMute() => !_savedFullscreen;

    public override void Create()
    {
        if (_window != null) _window.Changed -= _onChanged;
        // a host without the mode (headless) keeps the switch, unavailable
        _window = Runtime.Current.Services.Get<IWindowMode>();
        _savedFullscreen = _window != null && Store?.GetInt(PrefKeyFullScreen, 0) == 1;
        if (_window != null)
        {
            _window.Changed += _onChanged;
            if (_savedFullscreen != _window.IsFullscreen) _window.SetFullscreen(_savedFullscreen);
        }
        base.Create();
    }

    private static PreferenceStore? Store => RkDataManager.instance?.preferenceStore;

    public override void OnClick()
    {
        if (_window == null)
        {
            RkUIClick.Warning();
            return;
        }
        RkUIClick.Normal();
        isMute = !isMute;
        _window.SetFullscreen(!isMute);
        Remember(!isMute);
        ShowState();
    }

    private void OnWindowModeChanged(bool fullscreen)
    {
        isMute = !fullscreen;
        Remember(fullscreen);
        ShowState();
    }

    private static void Remember(bool fullscreen)
    {
        var store = Store;
        if (store == null || store.GetInt(PrefKeyFullScreen, 0) == (fullscreen ? 1 : 0)) return;
        store.SetInt(PrefKeyFullScreen, fullscreen ? 1 : 0);
        if (!store.Flush()) Log.Warning("The full-screen choice couldn't be saved yet.");
    }

    protected override void OnDestroy()
    {
        if (_window != null) _window.Changed -= _onChanged;
    }
}
