using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pebblegrove.Overlays;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;
using ScreenInfo = Pebblegrove.Engine.Core.ScreenInfo;
using EngineResources = Pebblegrove.Engine.Resources.Resources;

namespace Pebblegrove.Hosting;

/// <summary>
/// Where the house ads appear, above the whole interface at the device's resolution: the full-screen
/// rewarded video (15 s, pan and zoom over the game's landscape, a countdown ring, its jingle; an early
/// close asks first and pays nothing) and interstitial (5 s, closable after 3 s), and the banner and
/// MRec views. A full-screen ad takes every touch and the back key; a view takes the touches on it.
/// </summary>
public sealed class HouseAdStage : IHostInputSink
{
    /// <summary>
    /// Seconds the failure notice stays up before the ad closes itself as Failed; touches and the
    /// back key are swallowed meanwhile.
    /// </summary>
    private const double FailNoticeSeconds = 1.5;

    private readonly HouseAdPainter _painter;
    private readonly ScreenInfo _screen;
    private readonly ILinkOpener _links;
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private readonly Func<double>? _now;
    private double Now => _now?.Invoke() ?? _stopwatch.Elapsed.TotalSeconds;

    // when the finger went down, so a press begun before an ad came up never clicks it
    private double _downAt = double.NegativeInfinity;
    private readonly Dictionary<AdSlot, HouseAdView> _views = [];
    private double _lastTick;
    private HouseAdShown? _ad;

    public const double BannerRefreshSeconds = 30;

    public HouseAdStage(FontAtlas font, ScreenInfo screen, ILinkOpener links, Func<double>? now = null)
    {
        _now = now;
        _painter = new HouseAdPainter(font);
        _screen = screen;
        _links = links;
    }

    public bool IsFullScreenUp => _ad != null;
    public bool IsConfirming => _ad?.Confirming == true;

    // ---- what the networks ask ----

    internal void ShowFullScreen(HouseAdNetwork network, AdSlot slot, int game, double? failAt)
    {
        // one full-screen ad at a time: a second one ends as not shown
        if (_ad != null)
        {
            network.Report(new AdEvent(AdEventKind.Closed, slot, "another ad is up", Result: AdShowResult.Failed));
            return;
        }
        _ad = new HouseAdShown { Network = network, Slot = slot, Game = game, FailAt = failAt, ShownAt = Now };
        _lastTick = Now;
        var clip = EngineResources.Load<AudioClip>(HouseAdGames.All[game].Jingle);
        if (clip != null && slot.Format == AdFormat.RewardedVideo) _ad.Voice = AudioSystem.Backend.Play(clip, 0.9f, false);
        network.Report(new AdEvent(AdEventKind.Opened, slot));
    }

    internal void ShowView(HouseAdNetwork network, AdSlot slot, int game)
    {
        // a view already up keeps its game and its refresh clock
        if (_views.TryGetValue(slot, out var shown) && shown.Network == network) return;
        _views[slot] = new HouseAdView { Network = network, Game = game, Since = Now, Shown = Now };
    }

    /// <summary>
    /// Removing a slot that is not shown does nothing. No event is reported for views coming or
    /// going.
    /// </summary>
    internal void HideView(AdSlot slot) => _views.Remove(slot);

    private void Close(AdShowResult result)
    {
        var ad = _ad;
        if (ad == null) return;
        // Cleared before the report, so a listener that shows the next ad from its Closed handler
        // is not turned away as a second ad.
        _ad = null;
        if (ad.Voice != 0) AudioSystem.Backend.Stop(ad.Voice);
        Log.Info($"house ads ({ad.Network.Name}): {ad.Slot.Format} closed, {result.ToString().ToLowerInvariant()} after {ad.Elapsed.ToString("0.0", CultureInfo.InvariantCulture)} s.");
        ad.Network.Report(new AdEvent(AdEventKind.Closed, ad.Slot, Result: result));
    }

    /// <summary>
    /// Opens the store page and tells the network. Neither _ad nor _views changes: the ad stays up,
    /// and a video goes on counting towards its reward.
    /// </summary>
    private void Click(HouseAdNetwork network, AdSlot slot, int game)
    {
        var g = HouseAdGames.All[game];
        Log.Info($"house ads ({network.Name}): {slot.Format} clicked, opening the {g.Name} store page.");
        _links.Open(g.StoreUrl);
        network.Report(new AdEvent(AdEventKind.LeftApplication, slot));
    }

    // ---- time ----

    private void Tick()
    {
        double now = Now;
        // a stalled frame does not eat the video
        double dt = Math.Min(now - _lastTick, 0.25);
        _lastTick = now;
        foreach (var (slot, view) in _views)
        {
            if (slot.Format != AdFormat.Banner || now - view.Since < BannerRefreshSeconds) continue;
            view.Game = (view.Game + 1) % HouseAdGames.All.Count;
            view.Since = now;
            Log.Info($"house ads ({view.Network.Name}): the banner turns to {HouseAdGames.All[view.Game].Name}.");
        }
        var ad = _ad;
        if (ad == null) return;
        if (ad.FailedSince is double since)
        {
            if (now - since >= FailNoticeSeconds) Close(AdShowResult.Failed);
            return;
        }
        if (ad.Confirming) return;
        ad.Elapsed = Math.Min(ad.Elapsed + dt, ad.Duration);
        if (ad.FailAt is double failAt && ad.Elapsed >= failAt && !ad.Ended)
        {
            Log.Info($"house ads ({ad.Network.Name}): the video stopped playing midway.");
            if (ad.Voice != 0) AudioSystem.Backend.Stop(ad.Voice);
            ad.FailedSince = now;
            return;
        }
        if (ad.IsVideo && ad.Ended && !ad.RewardReported)
        {
            ad.RewardReported = true;
            Log.Info($"house ads ({ad.Network.Name}): the video was watched to the end.");
            ad.Network.Report(new AdEvent(AdEventKind.Rewarded, ad.Slot, RewardAmount: 1));
        }
        if (!ad.IsVideo && ad.Ended) Close(AdShowResult.Finished);
    }

    // ---- input (screen pixels, origin bottom left) ----

    public bool OnPointer(PointerPhase phase, Vector2 screen)
    {
        var p = OverlayUnits.TopDown(screen, _screen.Height);
        if (phase == PointerPhase.Down) _downAt = Now;
        var ad = _ad;
        if (ad == null)
        {
            foreach (var (slot, view) in _views)
            {
                if (!OverlayUnits.Contains(ViewRect(slot), p)) continue;
                if (phase == PointerPhase.Up && !Guarded(view.Shown)) Click(view.Network, slot, view.Game);
                return true;
            }
            return false;
        }
        if (phase != PointerPhase.Up || ad.FailedSince != null) return true;
        if (Guarded(ad.ShownAt)) return true;
        switch (HouseAdInput.FullScreen(HouseAdLayout.For(_screen.Width, _screen.Height), ad.Confirming, p))
        {
            case HouseAdTap.CloseVideo:
                ad.Confirming = false;
                Close(AdShowResult.Skipped);
                break;
            case HouseAdTap.KeepWatching: Resume(ad); break;
            case HouseAdTap.Close: PressClose(ad); break;
            case HouseAdTap.Open: Click(ad.Network, ad.Slot, ad.Game); break;
        }
        return true;
    }

    /// <summary>Only a full-screen ad covers the game; a banner leaves the keys to it.</summary>
    public bool TakesKeys => _ad != null;

    private bool Guarded(double shownAt) => HouseAdInput.Guarded(Now, _downAt, shownAt);

    /// <summary>
    /// Back on the close question means keep watching, the answer that loses nothing. With an ad up
    /// the key is taken even when it has no effect, as during the failure notice or an
    /// interstitial's first 3 s.
    /// </summary>
    public bool OnBack()
    {
        var ad = _ad;
        if (ad == null) return false;
        if (ad.Confirming) Resume(ad);
        else if (ad.FailedSince == null) PressClose(ad);
        return true;
    }

    private void PressClose(HouseAdShown ad)
    {
        if (ad.IsVideo)
        {
            if (ad.Ended)
            {
                Close(AdShowResult.Finished);
                return;
            }
            ad.Confirming = true;
            if (ad.Voice != 0) AudioSystem.Backend.Pause(ad.Voice);
            Log.Info($"house ads ({ad.Network.Name}): asking whether to close the video early.");
            return;
        }
        if (ad.Closable) Close(AdShowResult.Finished);
    }

    private void Resume(HouseAdShown ad)
    {
        ad.Confirming = false;
        _lastTick = Now;
        if (ad.Voice != 0) AudioSystem.Backend.Resume(ad.Voice);
    }

    /// <summary>Centres of the full-screen ad's buttons in device pixels (origin bottom left), for what drives the window.</summary>
    public static (Vector2 Corner, Vector2 PlayFree, Vector2 ConfirmClose, Vector2 ConfirmKeep) Buttons(int width, int height) => HouseAdLayout.Buttons(width, height);

    private float Density => (float)RkADBannerManager.DensityScale(_screen);

    private Rectangle ViewRect(AdSlot slot) => HouseAdLayout.ViewRect(slot, _screen.Width, _screen.Height, Density);

    // ---- drawing ----

    /// <summary>Called by the frame renderer after the interface, in device pixels.</summary>
    public void Draw(int width, int height)
    {
        // Views first, because this call ticks the stage and the full-screen ad has to cover them.
        DrawViews();
        DrawFullScreenAd(width, height);
    }

    /// <summary>
    /// The banner and MRec views: part of the game's own screen, so a platform sheet or screen over the
    /// game (share sheet, leaderboard) covers them and takes the taps on them. Ticks the stage: call it first.
    /// </summary>
    public void DrawViews()
    {
        Tick();
        // a paused run in front dims the whole screen, the banner with it (as the bar does)
        bool dim = Pebblegrove.Game.UI.RkUINaviContainer.instance?.pauseDimObj?.ActiveSelf == true;
        float density = Density;
        foreach (var (slot, view) in _views)
        {
            var r = ViewRect(slot);
            _painter.DrawView(slot, view.Game, r, density);
            if (dim)
            {
                var d = Pebblegrove.Game.PlayScreen.RkUIPlayPauseContainer.DimColor;
                Raylib.DrawRectangleRec(r, new Color((byte)(d.R * 255f), (byte)(d.G * 255f), (byte)(d.B * 255f), (byte)(d.A * 255f)));
            }
        }
    }

    /// <summary>The full-screen ad, above everything.</summary>
    public void DrawFullScreenAd(int width, int height)
    {
        if (_ad != null) _painter.DrawFullScreen(_ad, width, height);
    }

    /// <summary>The touches and back key of the full-screen ad only (none while no such ad is up).</summary>
    public IHostInputSink FullScreenLayer => _fullScreenLayer ??= new Layer(this, fullScreen: true);

    /// <summary>The touches on the banner and MRec views only (none while a full-screen ad is up).</summary>
    public IHostInputSink ViewLayer => _viewLayer ??= new Layer(this, fullScreen: false);

    /// <summary>
    /// Created on first use and then kept, so callers get the same object back each time.
    /// </summary>
    private IHostInputSink? _fullScreenLayer, _viewLayer;

    private sealed class Layer(HouseAdStage stage, bool fullScreen) : IHostInputSink
    {
        public bool OnPointer(PointerPhase phase, Vector2 screen) =>
            (stage._ad != null) == fullScreen && stage.OnPointer(phase, screen);

        public bool OnBack() => fullScreen && stage.OnBack();

        public bool TakesKeys => fullScreen && stage.TakesKeys;
    }
}
