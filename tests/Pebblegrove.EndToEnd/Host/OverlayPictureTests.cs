using System.Globalization;
using Pebblegrove.Cli;
using Pebblegrove.Hosting;
using Pebblegrove.Overlays;
using Pebblegrove.Platform;
using Pebblegrove.Rendering;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Input;
using Pebblegrove.Engine.Localization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Engine.UI;
using Pebblegrove.Scores;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Image = Raylib_cs.Image;
using EngineResources = Pebblegrove.Engine.Resources.Resources;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// The host's overlays drawn on a real GPU context in every state a player can meet them in (share sheet and
/// its toasts, full-screen video and interstitial with the close question, the banner and MRec, the services'
/// screens), on each device in a long language, over the same backdrop every time: the pictures stay under
/// "screenshots/overlays/DEVICE" and come out the same from one build to the next, so a change to the overlays'
/// code can be compared pixel for pixel. Where a tap acts, the button it acts on is drawn.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class OverlayPictureTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    // digits are as wide as each other in the font: the toast's path keeps its width from run to run
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pebblegrove-overlays-" + Environment.ProcessId.ToString("D7", CultureInfo.InvariantCulture));

    private sealed class Links : ILinkOpener
    {
        public bool Open(string url) => true;
    }

    [Theory]
    [InlineData("phone", "German")]
    [InlineData("tall", "French")]
    [InlineData("tablet", "Russian")]
    public void Every_overlay_state_is_drawn_where_its_taps_act(string deviceName, string language)
    {
        var device = DeviceProfile.Find(deviceName)!;
        int w = device.Width, h = device.Height;
        var shots = new Screenshots(display.Name, "overlays", deviceName);
        foreach (var old in Directory.GetFiles(shots.Folder, "*.png")) File.Delete(old);
        Loc.Load(Path.Combine(EngineResources.Root, "Localization"));
        string before = Loc.CurrentLanguage;
        using var window = new HiddenWindow(display, 64, 64, "overlays");
        var target = Raylib.LoadRenderTexture(w, h);
        var font = FontAtlas.Load(FontCharacters.DefaultFontPath);
        var runtime = new Runtime(1);
        var taken = new List<Image>();
        try
        {
            Assert.True(Loc.SetLanguage(language));
            var screen = new ScreenInfo { Width = w, Height = h, Dpi = device.Dpi };
            int n = 0;
            Image Shot(string name, Action draw)
            {
                var image = Render(target, w, h, draw);
                string path = Path.Combine(shots.Folder, $"{++n:00}-{name}.png");
                taken.Add(image);
                Assert.True(Raylib.ExportImage(image, path), path);
                return image;
            }

            ShareSheet(runtime, font, w, h, deviceName, Shot);
            Ads(font, screen, w, h, Shot);
            Services(font, w, h, Shot);
        }
        finally
        {
            Loc.SetLanguage(before);
            runtime.Quit();
            foreach (var image in taken) Raylib.UnloadImage(image);
            font.Dispose();
            Raylib.UnloadRenderTexture(target);
            if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
            _scratch = default;
            GpuTexture.ReleaseIdle(double.MaxValue, 0);
        }
        output.WriteLine($"pictures in {shots.Folder}");
    }

    private delegate Image ShotMaker(string name, Action draw);

    private void ShareSheet(Runtime runtime, FontAtlas font, int w, int h, string device, ShotMaker shot)
    {
        var sheet = new DesktopShareSheet(null, font, runtime, new DesktopLinkOpener(_ => false), _folder);
        var picture = new EngineTexture(128, 256, Path.Combine(EngineResources.Root, "Textures", "UI", "Result", "laurel.png")) { Name = "laurel" };
        var request = new ShareRequest
        {
            Text = "I just scored 1,234 points in Pebblegrove! Can you beat me?",
            Url = "https://pebblegrove.example.org/play",
            Image = picture,
            AnimationFrames = [picture, picture],
        };
        sheet.Share(request, _ => { });
        Assert.Equal(DesktopShareSheet.AllActions, sheet.Actions);
        var open = shot("share-sheet", () => sheet.Draw(w, h));
        AssertButtons(open, w, h, sheet.Actions.Count, "the share sheet");

        // the sheet takes the window's own size; without one it lays out for the phone
        if (device == "phone")
        {
            var first = ShareSheetLayout.ActionRect(w, h, sheet.Actions.Count, 0);
            var at = new Vector2(first.X + first.Width / 2f, h - (first.Y + first.Height / 2f));
            Assert.True(sheet.OnPointer(PointerPhase.Down, at));
            var pressed = shot("share-pressed", () => sheet.Draw(w, h));
            Assert.NotEqual(Pixel(open, Edge(first, w, h)), Pixel(pressed, Edge(first, w, h)));
            // let go beside the button: nothing runs
            Assert.True(sheet.OnPointer(PointerPhase.Up, new Vector2(at.X, at.Y - first.Height)));
        }

        sheet.Run(DesktopShareSheet.ActionCopyText);
        Assert.Equal(Loc.Get(DesktopShareSheet.TermTextCopied), sheet.ToastText);
        shot("share-copied", () => sheet.Draw(w, h));

        sheet.Run(DesktopShareSheet.ActionSavePicture);
        Assert.True(Wait(runtime, () => sheet.ToastText == Loc.Get(DesktopShareSheet.TermPictureSaved)), "no picture saved");
        shot("share-saved", () => sheet.Draw(w, h));
        // nothing opens folders here: the toast says so, and stays once the sheet is closed
        sheet.Run(DesktopShareSheet.ActionOpenFolder);
        Assert.Equal(Loc.Get(DesktopShareSheet.TermFolderFailed), sheet.ToastText);
        sheet.OnBack();
        Assert.False(sheet.IsVisible);
        shot("share-toast", () => sheet.Draw(w, h));

        // no picture, a text that wraps beside the empty frame
        sheet.Share(new ShareRequest { Text = string.Join(' ', Enumerable.Repeat("Pebblegrove is the cube monster puzzle.", 6)) }, _ => { });
        Assert.Equal([DesktopShareSheet.ActionCopyText, DesktopShareSheet.ActionOpenFolder, DesktopShareSheet.ActionCancel], sheet.Actions);
        var bare = shot("share-no-picture", () => sheet.Draw(w, h));
        AssertButtons(bare, w, h, sheet.Actions.Count, "the share sheet without a picture");
        sheet.OnBack();
        runtime.MainThread.Drain();
    }

    private void Ads(FontAtlas font, ScreenInfo screen, int w, int h, ShotMaker shot)
    {
        double now = 100;
        var stage = new HouseAdStage(font, screen, new Links(), () => now);
        var network = new HouseAdNetwork("house", HouseAdFill.On, false, 1, new MainThreadQueue(), stage);
        var buttons = HouseAdStage.Buttons(w, h);
        Image PlayTo(string name, double seconds)
        {
            // the stage moves on by at most a quarter second a frame
            for (int i = 0; i < 200 && now < seconds; i++)
            {
                now = Math.Min(seconds, now + 0.25);
                Step(w, h, () => stage.Draw(w, h));
            }
            return shot(name, () => stage.Draw(w, h));
        }

        stage.ShowFullScreen(network, new AdSlot(AdFormat.RewardedVideo, "video"), 0, null);
        double start = now;
        var playing = PlayTo("ad-video", start + 4.2);
        AssertDrawn(playing, buttons.PlayFree, h, "the video's PLAY FREE");
        Assert.True(stage.OnBack());
        Assert.True(stage.IsConfirming);
        var confirm = shot("ad-video-close-question", () => stage.Draw(w, h));
        AssertDrawn(confirm, buttons.ConfirmKeep, h, "KEEP WATCHING");
        AssertDrawn(confirm, buttons.ConfirmClose, h, "CLOSE VIDEO");
        Assert.True(stage.OnBack());
        Assert.False(stage.IsConfirming);
        PlayTo("ad-video-watched", start + 5 + HouseAdShown.VideoSeconds);
        Assert.True(stage.OnBack());
        Assert.False(stage.IsFullScreenUp);

        stage.ShowFullScreen(network, new AdSlot(AdFormat.RewardedVideo, "video"), 1, 2.0);
        start = now;
        PlayTo("ad-video-failed", start + 2.5);
        for (int i = 0; i < 40 && stage.IsFullScreenUp; i++)
        {
            now += 0.25;
            Step(w, h, () => stage.Draw(w, h));
        }
        Assert.False(stage.IsFullScreenUp);

        stage.ShowFullScreen(network, new AdSlot(AdFormat.Interstitial, "inter"), 2, null);
        start = now;
        PlayTo("ad-interstitial", start + 1.5);
        var closable = PlayTo("ad-interstitial-closable", start + 3.5);
        AssertDrawn(closable, buttons.Corner, h, "the interstitial's close button");
        Assert.True(stage.OnBack());
        Assert.False(stage.IsFullScreenUp);

        // the banner along the bottom and the MRec where the result screen keeps its room
        bool tablet = w > 1200;
        var banner = new AdSlot(AdFormat.Banner, "banner") { Width = tablet ? 728 : 320, Height = tablet ? 90 : 50 };
        float d = screen.Dpi / 160f;
        var mrec = new AdSlot(AdFormat.MRec, "mrec") { Width = 300, Height = 250, Position = AdPosition.Custom, X = (int)((w / d - 300) / 2), Y = (int)(h / d * 0.45f) };
        stage.ShowView(network, banner, 1);
        stage.ShowView(network, mrec, 2);
        var views = shot("ad-banner-and-mrec", () => stage.Draw(w, h));
        AssertDrawn(views, new Vector2(w / 2f, 2f), h, "the banner");
        stage.HideView(banner);
        stage.HideView(mrec);
    }

    private static void Services(FontAtlas font, int w, int h, ShotMaker shot)
    {
        var overlay = new ServiceOverlay(font, w, h);
        string[] names = ["Maximilian Wolfgangs", "Александра Владимиро", "Schwarzenegger-Müßig", "WWWWWWWWWWWWWWWWWWWW", "Ana", "Lou", "Jo", "Émilie", "Kai", "Zoë"];
        var top = names.Select((name, i) => new LeaderboardEntry("player:" + i, name, i + 1, long.MaxValue / (i + 1))).ToList();
        var me = new LeaderboardEntry("player:me", "Me", 999_999, 12);
        var allTime = new BoardPage(top, me);
        var week = new BoardPage([.. top.Take(3), me with { Rank = 4, Value = 9 }], me with { Rank = 4, Value = 9 });
        int closed = 0;

        overlay.ShowLeaderboard(new LeaderboardScreenData(allTime, week, "player:me", false, GameServicesFacility.SharedNoticeTerm), () => closed++);
        var board = shot("services-leaderboard", () => overlay.Draw(w, h));
        var l = ServiceScreenLayout.For(w, h, tabs: true);
        AssertDrawn(board, Mid(l.Close), h, "the close button");
        Tap(overlay, Mid(l.TabWeek), h);
        Assert.True(overlay.ShowsWeek);
        shot("services-leaderboard-week", () => overlay.Draw(w, h));
        Tap(overlay, Mid(l.Close), h);
        Assert.Equal(1, closed);

        var empty = new BoardPage([], null);
        overlay.ShowLeaderboard(new LeaderboardScreenData(empty, empty, "player:me", true, GameServicesFacility.SharedRefusedNoticeTerm), () => closed++);
        shot("services-leaderboard-empty", () => overlay.Draw(w, h));
        overlay.Close();

        var rows = AchievementCatalog.PlayCounts.Select((a, i) => new AchievementRow(a, i switch { 0 => 100, 1 => 100, 2 => 40, 3 => 2.5, _ => 0 })).ToList();
        overlay.ShowAchievements(new AchievementScreenData(rows, null), () => closed++);
        var list = shot("services-achievements", () => overlay.Draw(w, h));
        AssertDrawn(list, Mid(ServiceScreenLayout.For(w, h, tabs: false).Close), h, "the close button");
        overlay.Close();
        Assert.Equal(3, closed);
    }

    private static Vector2 Mid(Rectangle r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    // the overlays' pointer has its origin at the bottom left
    private static void Tap(ServiceOverlay o, Vector2 topDown, int h)
    {
        var p = new Vector2(topDown.X, h - topDown.Y);
        Assert.True(o.OnPointer(PointerPhase.Down, p));
        Assert.True(o.OnPointer(PointerPhase.Up, p));
    }

    /// <summary>A button's left end, inside its rounding, where no label reaches.</summary>
    private static Vector2 Edge(Rectangle r, int w, int h)
    {
        float k = MathF.Min(h / 1920f, w / 1080f);
        return new Vector2(r.X + 16f * k, r.Y + r.Height / 2f);
    }

    /// <summary>Every button of the sheet is drawn in the one colour where a tap runs it, unlike the dimmed screen beside it.</summary>
    private static void AssertButtons(Image image, int w, int h, int count, string what)
    {
        var first = Pixel(image, Edge(ShareSheetLayout.ActionRect(w, h, count, 0), w, h));
        for (int i = 0; i < count; i++)
        {
            var r = ShareSheetLayout.ActionRect(w, h, count, i);
            Assert.True(Near(first, Pixel(image, Edge(r, w, h))), $"{what}: button {i} isn't drawn where its taps land");
            var panel = ShareSheetLayout.PanelRect(w, h, count);
            Assert.False(Near(first, Pixel(image, new Vector2(r.X + r.Width / 2f, panel.Y - 20f))), $"{what}: the button colour reaches above the sheet");
        }
    }

    /// <summary>Something other than the backdrop is drawn at the point (given with its origin at the bottom left when it is a tap's).</summary>
    private static void AssertDrawn(Image image, Vector2 bottomUp, int h, string what)
    {
        var p = new Vector2(bottomUp.X, h - bottomUp.Y);
        var backdrop = BackdropAt(image, p);
        Assert.False(Near(backdrop, Pixel(image, p)), $"{what} isn't drawn where its taps land");
    }

    // the backdrop is a vertical gradient: its colour on a row is known
    private static Color BackdropAt(Image image, Vector2 p) => Lerp(Top, Bottom, p.Y / (image.Height - 1));

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)255);

    private static bool Near(Color a, Color b) => Math.Abs(a.R - b.R) <= 6 && Math.Abs(a.G - b.G) <= 6 && Math.Abs(a.B - b.B) <= 6;

    private static Color Pixel(Image image, Vector2 p) => Raylib.GetImageColor(image, (int)p.X, (int)p.Y);

    private static readonly Color Top = new(90, 160, 220, 255);
    private static readonly Color Bottom = new(240, 200, 120, 255);

    private RenderTexture2D _scratch;

    /// <summary>Where the frames before a picture are drawn and let go.</summary>
    private void Step(int w, int h, Action draw)
    {
        if (_scratch.Id == 0) _scratch = Raylib.LoadRenderTexture(w, h);
        Raylib.UnloadImage(Render(_scratch, w, h, draw));
    }

    /// <summary>The backdrop and what the overlay draws over it, read back with rows top first.</summary>
    private static Image Render(RenderTexture2D target, int w, int h, Action draw)
    {
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, w, h, Top, Bottom);
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(&image);
        return image;
    }

    private static bool Wait(Runtime runtime, Func<bool> done)
    {
        var end = DateTime.UtcNow + TestTime.Of(30);
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            runtime.MainThread.Drain();
            Thread.Sleep(10);
        }
        return true;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
        }
        catch (IOException) { }
    }
}
