using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pebblegrove.Desktop.Platform;
using Pebblegrove.Desktop.Rendering;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Game.Ads;
using Raylib_cs;
using Color = Raylib_cs.Color;
using ScreenInfo = Pebblegrove.Engine.Core.ScreenInfo;
using EngineResources = Pebblegrove.Engine.Resources.Resources;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.Desktop.Hosting;

/// <summary>
/// Where the house ads appear, above the whole interface at the device's resolution: the full-screen
/// rewarded video (15 s, pan and zoom over the game's landscape, a countdown ring, its jingle; an early
/// close asks first and pays nothing) and interstitial (5 s, closable after 3 s), and the banner and
/// MRec views. A full-screen ad takes every touch and the back key; a view takes the touches on it.
/// </summary>
public sealed partial class HouseAdStage : IHostInputSink
{
    public const double VideoSeconds = 15;
    public const double InterstitialSeconds = 5;
    public const double InterstitialClosableAfter = 3;
    private const double FailNoticeSeconds = 1.5;

    private static readonly Color Dim = new(0, 0, 0, 170);
    private static readonly Color Ink = new(40, 44, 60, 255);
    private static readonly Color Soft = new(96, 102, 120, 255);
    private static readonly Color Card = new(255, 255, 255, 235);
    private static readonly Color Accent = new(74, 186, 92, 255);
    private static readonly Color Badge = new(255, 208, 64, 255);
    private static readonly Color RingBack = new(255, 255, 255, 90);
    private static readonly Color Shade = new(0, 0, 0, 130);

    private readonly FontAtlas _font;
    private readonly ScreenInfo _screen;
    private readonly ILinkOpener _links;
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private readonly Func<double>? _now;
    private double Now => _now?.Invoke() ?? _stopwatch.Elapsed.TotalSeconds;

    /// <summary>
    /// A tap that lands on an ad within this long of it appearing is the end of a tap meant for what was
    /// there before (a button of the screen): it is swallowed, not taken as a click.
    /// </summary>
    public const double TapGuardSeconds = 0.5;

    // when the finger went down, so a press begun before an ad came up never clicks it
    private double _downAt = double.NegativeInfinity;
    private readonly Dictionary<AdSlot, ShownView> _views = [];
    private double _lastTick;
    private FullScreenAd? _ad;

    /// <summary>A banner or MRec on screen; a banner turns to the next sibling game every 30 s.</summary>
    private sealed class ShownView
    {
        public required HouseAdNetwork Network;
        public required int Game;
        public double Since;
        /// <summary>When it first appeared (a refresh to the next game keeps it).</summary>
        public double Shown;
    }

    public const double BannerRefreshSeconds = 30;

    private sealed class FullScreenAd
    {
        public required HouseAdNetwork Network;
        public required AdSlot Slot;
        public required int Game;
        public required double? FailAt;
        public double Elapsed;
        public bool Confirming;
        public bool RewardReported;
        public double? FailedSince;
        public double ShownAt;
        public int Voice;
        public bool IsVideo => Slot.Format == AdFormat.RewardedVideo;
        public double Duration => IsVideo ? VideoSeconds : InterstitialSeconds;
        public bool Ended => Elapsed >= Duration;
    }

    public HouseAdStage(FontAtlas font, ScreenInfo screen, ILinkOpener links, Func<double>? now = null)
    {
        _now = now;
        _font = font;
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
        _ad = new FullScreenAd { Network = network, Slot = slot, Game = game, FailAt = failAt, ShownAt = Now };
        _lastTick = Now;
        var clip = EngineResources.Load<AudioClip>(HouseAdGames.All[game].Jingle);
        if (clip != null && slot.Format == AdFormat.RewardedVideo) _ad.Voice = AudioSystem.Backend.Play(clip, 0.9f, false);
        network.Report(new AdEvent(AdEventKind.Opened, slot));
    }

    internal void ShowView(HouseAdNetwork network, AdSlot slot, int game)
    {
        // a view already up keeps its game and its refresh clock
        if (_views.TryGetValue(slot, out var shown) && shown.Network == network) return;
        _views[slot] = new ShownView { Network = network, Game = game, Since = Now, Shown = Now };
    }

    internal void HideView(AdSlot slot) => _views.Remove(slot);

    private void Close(AdShowResult result)
    {
        var ad = _ad;
        if (ad == null) return;
        _ad = null;
        if (ad.Voice != 0) AudioSystem.Backend.Stop(ad.Voice);
        Log.Info($"house ads ({ad.Network.Name}): {ad.Slot.Format} closed, {result.ToString().ToLowerInvariant()} after {ad.Elapsed.ToString("0.0", CultureInfo.InvariantCulture)} s.");
        ad.Network.Report(new AdEvent(AdEventKind.Closed, ad.Slot, Result: result));
    }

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
        var p = new Vector2(screen.X, _screen.Height - screen.Y);
        if (phase == PointerPhase.Down) _downAt = Now;
        var ad = _ad;
        if (ad == null)
        {
            foreach (var (slot, view) in _views)
            {
                if (!Contains(ViewRect(slot), p)) continue;
                if (phase == PointerPhase.Up && !Guarded(view.Shown)) Click(view.Network, slot, view.Game);
                return true;
            }
            return false;
        }
        if (phase != PointerPhase.Up || ad.FailedSince != null) return true;
        if (Guarded(ad.ShownAt)) return true;
        var l = Layout(_screen.Width, _screen.Height);
        if (ad.Confirming)
        {
            if (Contains(l.ConfirmClose, p))
            {
                ad.Confirming = false;
                Close(AdShowResult.Skipped);
            }
            else if (Contains(l.ConfirmKeep, p))
            {
                Resume(ad);
            }
            return true;
        }
        if (Contains(l.Corner, p)) PressClose(ad);
        else if (Contains(l.Cta, p)) Click(ad.Network, ad.Slot, ad.Game);
        return true;
    }

    /// <summary>Only a full-screen ad covers the game; a banner leaves the keys to it.</summary>
    public bool TakesKeys => _ad != null;

    // pressed before the ad had been up for the guard's time, or released within it
    private bool Guarded(double shownAt) => Now - shownAt < TapGuardSeconds || _downAt < shownAt + TapGuardSeconds;

    public bool OnBack()
    {
        var ad = _ad;
        if (ad == null) return false;
        if (ad.Confirming) Resume(ad);
        else if (ad.FailedSince == null) PressClose(ad);
        return true;
    }

    private void PressClose(FullScreenAd ad)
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
        if (ad.Elapsed >= InterstitialClosableAfter) Close(AdShowResult.Finished);
    }

    private void Resume(FullScreenAd ad)
    {
        ad.Confirming = false;
        _lastTick = Now;
        if (ad.Voice != 0) AudioSystem.Backend.Resume(ad.Voice);
    }

    // ---- layout (device pixels, y down) ----

    private readonly record struct AdLayout(float K, Rectangle Corner, Rectangle Card, Rectangle Icon, Rectangle Cta, Rectangle Confirm, Rectangle ConfirmClose, Rectangle ConfirmKeep);

    private static AdLayout Layout(int w, int h)
    {
        float k = Math.Min(h / 1920f, w / 1080f);
        float pad = 60f * k;
        var corner = new Rectangle(w - 200f * k, 40f * k, 160f * k, 160f * k);
        float cardH = 600f * k;
        var card = new Rectangle(pad, h - cardH - 110f * k, w - 2 * pad, cardH);
        var icon = new Rectangle(card.X + 40f * k, card.Y + 40f * k, 210f * k, 210f * k);
        var cta = new Rectangle(card.X + 40f * k, card.Y + card.Height - 170f * k, card.Width - 80f * k, 130f * k);
        float cw = w - 2 * 80f * k;
        float ch = 620f * k;
        var confirm = new Rectangle(80f * k, (h - ch) / 2f, cw, ch);
        var keep = new Rectangle(confirm.X + 50f * k, confirm.Y + ch - 330f * k, cw - 100f * k, 130f * k);
        var close = new Rectangle(confirm.X + 50f * k, confirm.Y + ch - 180f * k, cw - 100f * k, 130f * k);
        return new AdLayout(k, corner, card, icon, cta, confirm, close, keep);
    }

    /// <summary>Centres of the full-screen ad's buttons in device pixels (origin bottom left), for what drives the window.</summary>
    public static (Vector2 Corner, Vector2 PlayFree, Vector2 ConfirmClose, Vector2 ConfirmKeep) Buttons(int width, int height)
    {
        var l = Layout(width, height);
        Vector2 Up(Rectangle r) => new(r.X + r.Width / 2f, height - (r.Y + r.Height / 2f));
        return (Up(l.Corner), Up(l.Cta), Up(l.ConfirmClose), Up(l.ConfirmKeep));
    }

    private float Density => (float)RkADBannerManager.DensityScale(_screen);

    private Rectangle ViewRect(AdSlot slot)
    {
        float d = Density;
        float vw = slot.Width * d, vh = slot.Height * d;
        return slot.Position switch
        {
            AdPosition.Custom => new Rectangle(slot.X * d, slot.Y * d, vw, vh),
            AdPosition.Top => new Rectangle((_screen.Width - vw) / 2f, 0, vw, vh),
            _ => new Rectangle((_screen.Width - vw) / 2f, _screen.Height - vh, vw, vh),
        };
    }

    private static bool Contains(Rectangle r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Width && p.Y >= r.Y && p.Y <= r.Y + r.Height;

    // ---- drawing ----

    /// <summary>Called by the frame renderer after the interface, in device pixels.</summary>
    public void Draw(int width, int height)
    {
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
        foreach (var (slot, view) in _views)
        {
            DrawView(slot, view.Game);
            if (dim)
            {
                var r = ViewRect(slot);
                var d = Pebblegrove.Game.PlayScreen.RkUIPlayPauseContainer.DimColor;
                Raylib.DrawRectangleRec(r, new Color((byte)(d.R * 255f), (byte)(d.G * 255f), (byte)(d.B * 255f), (byte)(d.A * 255f)));
            }
        }
    }

    /// <summary>The full-screen ad, above everything.</summary>
    public void DrawFullScreenAd(int width, int height)
    {
        if (_ad != null) DrawFullScreen(_ad, width, height);
    }

    /// <summary>The touches and back key of the full-screen ad only (none while no such ad is up).</summary>
    public IHostInputSink FullScreenLayer => _fullScreenLayer ??= new Layer(this, fullScreen: true);

    /// <summary>The touches on the banner and MRec views only (none while a full-screen ad is up).</summary>
    public IHostInputSink ViewLayer => _viewLayer ??= new Layer(this, fullScreen: false);

    private IHostInputSink? _fullScreenLayer, _viewLayer;

    private sealed class Layer(HouseAdStage stage, bool fullScreen) : IHostInputSink
    {
        public bool OnPointer(PointerPhase phase, Vector2 screen) =>
            (stage._ad != null) == fullScreen && stage.OnPointer(phase, screen);

        public bool OnBack() => fullScreen && stage.OnBack();

        public bool TakesKeys => fullScreen && stage.TakesKeys;
    }

    private void DrawFullScreen(FullScreenAd ad, int w, int h)
    {
        var l = Layout(w, h);
        float k = l.K;
        var game = HouseAdGames.All[ad.Game];
        Raylib.DrawRectangle(0, 0, w, h, Color.Black);
        DrawLandscape(game, w, h, (float)(ad.Elapsed / ad.Duration));
        Raylib.DrawRectangleGradientV(0, (int)(h * 0.45f), w, (int)(h * 0.55f) + 1, new Color(0, 0, 0, 0), Shade);

        // the "Ad" label
        string label = Term("Ads/Label", "Ad");
        float ls = 40f * k;
        float lw = _font.MeasureWidth(label, ls, true) + 40f * k;
        var badge = new Rectangle(40f * k, 60f * k, lw, 64f * k);
        Raylib.DrawRectangleRounded(badge, 0.5f, 8, Badge);
        _font.DrawLine(label, new Vector2(badge.X + 20f * k, badge.Y + (badge.Height - ls) / 2f), ls, Ink, 0f, default);

        DrawCorner(ad, l);

        if (ad.IsVideo && ad.Ended)
        {
            string earned = Term("Ads/Reward Earned", "Reward earned!");
            DrawPill(earned, w / 2f, 300f * k, 52f * k, w - 160f * k, Accent, Color.White);
        }

        // the game's card
        Raylib.DrawRectangleRounded(l.Card, 0.12f, 12, Card);
        var icon = Texture(game.Icon);
        if (icon is Texture2D it)
            Raylib.DrawTexturePro(it, new Rectangle(0, 0, it.Width, it.Height), l.Icon, Vector2.Zero, 0f, Color.White);
        float tx = l.Icon.X + l.Icon.Width + 40f * k;
        float tw = l.Card.X + l.Card.Width - 40f * k - tx;
        string title = Term(game.TitleTerm, game.Name);
        float ts = Fit(title, 84f * k, tw);
        _font.DrawLine(title, new Vector2(tx, l.Icon.Y + 10f * k), ts, Ink, 0f, default);
        DrawWrapped(Term(game.DescTerm, ""), tx, l.Icon.Y + 10f * k + ts + 20f * k, tw, 40f * k, 3, Soft);
        DrawButton(l.Cta, Term("Ads/Play Free", "PLAY FREE"), 56f * k, Accent, Color.White);

        // how far the ad has played
        float progress = (float)(ad.Elapsed / ad.Duration);
        Raylib.DrawRectangle(0, h - (int)(16f * k), w, (int)(16f * k), RingBack);
        Raylib.DrawRectangle(0, h - (int)(16f * k), (int)(w * progress), (int)(16f * k), Badge);

        if (ad.FailedSince != null)
        {
            Raylib.DrawRectangle(0, 0, w, h, Dim);
            DrawPill(Term("Ads/Failed", "The video could not be played."), w / 2f, h / 2f, 48f * k, w - 160f * k, Card, Ink);
        }
        if (ad.Confirming) DrawConfirm(l, w, h);
    }

    private void DrawLandscape(HouseAdGames game, int w, int h, float t)
    {
        var left = Texture(game.LandscapeLeft);
        var right = Texture(game.LandscapeRight);
        if (left is not Texture2D lt || right is not Texture2D rt) return;
        // the 2:1 picture fills the height; it zooms in slowly while the view pans across it
        float zoom = 1.2f + 0.15f * t;
        float scale = h / (float)lt.Height * zoom;
        float fullW = (lt.Width + rt.Width) * scale;
        float x = -(fullW - w) * (0.1f + 0.8f * t);
        // the ground of the picture sits above the game's card
        float y = -(lt.Height * scale - h) * 0.7f;
        Raylib.DrawTexturePro(lt, new Rectangle(0, 0, lt.Width, lt.Height), new Rectangle(x, y, lt.Width * scale, lt.Height * scale), Vector2.Zero, 0f, Color.White);
        Raylib.DrawTexturePro(rt, new Rectangle(0, 0, rt.Width, rt.Height), new Rectangle(x + lt.Width * scale - 1f, y, rt.Width * scale + 1f, rt.Height * scale), Vector2.Zero, 0f, Color.White);
    }

    private void DrawCorner(FullScreenAd ad, AdLayout l)
    {
        float k = l.K;
        var c = new Vector2(l.Corner.X + l.Corner.Width / 2f, l.Corner.Y + l.Corner.Height / 2f);
        float r = 62f * k;
        Raylib.DrawCircleV(c, r + 6f * k, Shade);
        bool closable = ad.IsVideo ? true : ad.Elapsed >= InterstitialClosableAfter;
        if (ad.IsVideo && !ad.Ended)
        {
            float done = (float)(ad.Elapsed / ad.Duration);
            Raylib.DrawRing(c, r - 10f * k, r, 0f, 360f, 48, RingBack);
            Raylib.DrawRing(c, r - 10f * k, r, -90f + 360f * done, 270f, 48, Badge);
            string secs = Math.Ceiling(ad.Duration - ad.Elapsed).ToString(CultureInfo.InvariantCulture);
            float s = 52f * k;
            _font.DrawLine(secs, new Vector2(c.X - _font.MeasureWidth(secs, s, true) / 2f, c.Y - s / 2f), s, Color.White, 0f, default);
            return;
        }
        if (!closable)
        {
            float done = (float)(ad.Elapsed / InterstitialClosableAfter);
            Raylib.DrawRing(c, r - 10f * k, r, -90f + 360f * done, 270f, 48, RingBack);
            return;
        }
        // a cross
        float a = 24f * k;
        Raylib.DrawLineEx(new Vector2(c.X - a, c.Y - a), new Vector2(c.X + a, c.Y + a), 9f * k, Color.White);
        Raylib.DrawLineEx(new Vector2(c.X - a, c.Y + a), new Vector2(c.X + a, c.Y - a), 9f * k, Color.White);
    }

    private void DrawConfirm(AdLayout l, int w, int h)
    {
        float k = l.K;
        Raylib.DrawRectangle(0, 0, w, h, Dim);
        Raylib.DrawRectangleRounded(l.Confirm, 0.1f, 12, Card);
        DrawWrapped(Term("Ads/Close Confirm", "Close the video? You will lose your reward."),
            l.Confirm.X + 60f * k, l.Confirm.Y + 70f * k, l.Confirm.Width - 120f * k, 58f * k, 5, Ink, centred: true);
        DrawButton(l.ConfirmKeep, Term("Ads/Keep Watching", "KEEP WATCHING"), 54f * k, Accent, Color.White);
        DrawButton(l.ConfirmClose, Term("Ads/Close Video", "CLOSE VIDEO"), 54f * k, new Color(226, 228, 234, 255), Ink);
    }

    private void DrawView(AdSlot slot, int gameIndex)
    {
        var game = HouseAdGames.All[gameIndex];
        var r = ViewRect(slot);
        float d = Density;
        Raylib.DrawRectangleRec(r, Color.White);
        if (slot.Format == AdFormat.MRec)
        {
            // the landscape on top, the game's line below
            var left = Texture(game.LandscapeLeft);
            if (left is Texture2D lt)
            {
                float ph = r.Height * 0.62f;
                Raylib.DrawTexturePro(lt, new Rectangle(0, lt.Height * 0.2f, lt.Width, lt.Height * 0.6f * (r.Width / r.Height) * 0.62f), new Rectangle(r.X, r.Y, r.Width, ph), Vector2.Zero, 0f, Color.White);
            }
            float y = r.Y + r.Height * 0.62f + 10f * d;
            DrawIconAndTitle(game, r.X + 10f * d, y, r.Height * 0.3f, r.Width - 20f * d);
        }
        else if (r.Width > r.Height * 5f)
        {
            // a tablet's wide strip: the game's line on the left half, its landscape filling the right
            var left = Texture(game.LandscapeLeft);
            float pw = r.Width * 0.45f;
            if (left is Texture2D lt)
            {
                float srcH = Math.Min(lt.Height, lt.Width * r.Height / pw);
                Raylib.DrawTexturePro(lt, new Rectangle(0, (lt.Height - srcH) * 0.5f, lt.Width, srcH), new Rectangle(r.X + r.Width - pw, r.Y, pw, r.Height), Vector2.Zero, 0f, Color.White);
            }
            DrawIconAndTitle(game, r.X + 6f * d, r.Y + 6f * d, r.Height - 12f * d, r.Width - pw - 12f * d);
        }
        else
        {
            DrawIconAndTitle(game, r.X + 6f * d, r.Y + 6f * d, r.Height - 12f * d, r.Width - 12f * d);
        }
        string label = Term("Ads/Label", "Ad");
        float ls = 11f * d;
        float lw = _font.MeasureWidth(label, ls, true) + 8f * d;
        Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width - lw, r.Y, lw, ls + 4f * d), Badge);
        _font.DrawLine(label, new Vector2(r.X + r.Width - lw + 4f * d, r.Y + 2f * d), ls, Ink, 0f, default);
    }

    private void DrawIconAndTitle(HouseAdGames game, float x, float y, float size, float width)
    {
        var icon = Texture(game.Icon);
        if (icon is Texture2D it)
            Raylib.DrawTexturePro(it, new Rectangle(0, 0, it.Width, it.Height), new Rectangle(x, y, size, size), Vector2.Zero, 0f, Color.White);
        float tx = x + size + size * 0.25f;
        float tw = x + width - tx;
        string title = Term(game.TitleTerm, game.Name);
        float ts = Fit(title, size * 0.42f, tw * 0.5f);
        _font.DrawLine(title, new Vector2(tx, y + size * 0.08f), ts, Ink, 0f, default);
        string cta = Term("Ads/Play Free", "PLAY FREE");
        float cs = Fit(cta, size * 0.28f, tw * 0.9f);
        _font.DrawLine(cta, new Vector2(tx, y + size * 0.6f), cs, Accent, 0f, default);
    }

    private void DrawButton(Rectangle r, string text, float size, Color fill, Color ink)
    {
        Raylib.DrawRectangleRounded(r, 0.5f, 10, fill);
        float s = Fit(text, size, r.Width - 2 * size);
        float tw = _font.MeasureWidth(text, s, true);
        _font.DrawLine(text, new Vector2(r.X + (r.Width - tw) / 2f, r.Y + (r.Height - s) / 2f), s, ink, 0f, default);
    }

    private void DrawPill(string text, float cx, float cy, float size, float maxWidth, Color fill, Color ink)
    {
        float s = Fit(text, size, maxWidth - 2 * size);
        float tw = _font.MeasureWidth(text, s, true);
        var r = new Rectangle(cx - tw / 2f - s, cy - s, tw + 2 * s, 2 * s);
        Raylib.DrawRectangleRounded(r, 0.5f, 10, fill);
        _font.DrawLine(text, new Vector2(cx - tw / 2f, cy - s / 2f), s, ink, 0f, default);
    }

    /// <summary>The font size at which the text fits the width, never larger than asked.</summary>
    private float Fit(string text, float size, float width)
    {
        float w = _font.MeasureWidth(text, size, true);
        return w <= width || w <= 0f ? size : size * width / w;
    }

    private void DrawWrapped(string text, float x, float y, float width, float size, int maxLines, Color ink, bool centred = false)
    {
        var lines = Wrap(text, size, width);
        // too many lines: smaller letters until it fits
        while (lines.Count > maxLines && size > 12f)
        {
            size *= 0.9f;
            lines = Wrap(text, size, width);
        }
        foreach (var line in lines)
        {
            float lx = centred ? x + (width - _font.MeasureWidth(line, size, true)) / 2f : x;
            _font.DrawLine(line, new Vector2(lx, y), size, ink, 0f, default);
            y += size * 1.3f;
        }
    }

    private List<string> Wrap(string text, float size, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && _font.MeasureWidth(next, size, true) > width)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private static string Term(string term, string fallback) => Loc.TryGet(term, out var text) ? text : fallback;

    /// <summary>
    /// An ad's picture, read as the interface's are: the cross-promotion lure draws the same ones, and one
    /// not drawn for a while is let go with them.
    /// </summary>
    private static Texture2D? Texture(string path)
    {
        var picture = EngineResources.Load<EngineTexture>(path);
        if (picture == null) return null;
        var gpu = GpuTexture.For(picture);
        return gpu.IsValid ? gpu.Texture : null;
    }
}
