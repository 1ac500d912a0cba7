using Pebblegrove.Cli;
using Pebblegrove.Game.Ads;
using Pebblegrove.Game.Scenes;
using Pebblegrove.Game.UI;
using EngineRuntime = Pebblegrove.Engine.Core.Runtime;
using RectTransform = Pebblegrove.Engine.UI.RectTransform;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>The game's own screens built off-screen at the window's device size, so tests read where its buttons are.</summary>
public sealed class GameLayout : IDisposable
{
    private readonly EngineRuntime _rt;

    private GameLayout(bool banner, DeviceProfile device)
    {
        _rt = new EngineRuntime(1);
        // the screen of the window's device: the tall screen's bar moves down, the tablet's canvas is wider
        _rt.Screen.Width = device.Width;
        _rt.Screen.Height = device.Height;
        _rt.Screen.Dpi = device.Dpi;
        GameScenes.Register(_rt);
        _rt.RegisterScene("Layout", scene => UiSceneBuilder.Build(scene));
        _rt.LoadScene("Layout");
        _rt.Step(1f / 60f);
        // the bar lays itself out as the game starts (on a tall screen it moves down below the notch)
        RkUINaviContainer.instance?.Create();
        _rt.Step(1f / 60f);
        if (banner) RiseAboveBanner();
    }

    /// <summary>The screens as they are while a banner shows (from the second run of a player on).</summary>
    public static GameLayout Build(bool banner = false) => new(banner, DeviceProfile.Phone);

    /// <summary>The screens of a game started with <c>--device</c> <paramref name="device"/>.</summary>
    public static GameLayout Build(string device, bool banner = false) =>
        new(banner, DeviceProfile.Find(device) ?? throw new ArgumentException("no device " + device));

    private void RiseAboveBanner()
    {
        float inset = RkADBannerManager.GetCanvasHeightOfDevice() + RkUIBannerSafeArea.Margin;
        foreach (var area in _rt.FindAll<RkUIBannerSafeArea>())
        {
            var rect = RectTransform.Of(area.Node)!;
            rect.OffsetMin = new Vector2(rect.OffsetMin.X, rect.OffsetMin.Y + inset);
        }
    }

    /// <summary>
    /// The centre of a node on a panel (a path under the UI root) in device pixels (y up); a name with a
    /// '/' is a path under the panel, one without is looked for anywhere below it.
    /// </summary>
    public Vector2 At(string panel, string name)
    {
        var p = _rt.FindNode(UiSceneBuilder.RootName + "/" + panel) ?? throw new InvalidOperationException("no " + panel);
        var n = name.Contains('/') ? p.Find(name) : p.FindDeep(name);
        return RectTransform.Of(n ?? throw new InvalidOperationException($"no {name} on {panel}"))!.ScreenCenter;
    }

    public void Dispose() => _rt.Quit();
}
