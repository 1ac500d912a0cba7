using System.Globalization;
using System.Text.RegularExpressions;
using Pebblegrove.Overlays;
using Pebblegrove.Platform;

namespace Pebblegrove.EndToEnd;

/// <summary>
/// A run in a real window, then the result's share button and the desktop share sheet: "Save picture"
/// and "Save animation" write a PNG and a looping GIF into the pictures folder that ImageMagick reads back.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class ShareSheetTests(XvfbDisplay display, ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-share-").FullName;
    private readonly string _pictures = Directory.CreateTempSubdirectory("pebblegrove-pictures-").FullName;
    private readonly Screenshots _shots = new(display.Name, "share");

    [Fact]
    public void The_results_share_sheet_saves_a_picture_and_a_looping_animation_that_decode()
    {
        Vector2 homePlay, itemPlay, tutorialClose, bigShare, smallShare;
        using (var ui = GameLayout.Build())
        {
            homePlay = ui.At("Panels/Home Panel", "Play Btn");
            itemPlay = ui.At("Panels/Item Panel", "Play Btn");
            tutorialClose = ui.At("Panels/Play Panel", Pebblegrove.Game.PlayScreen.RkUIPlayTutoContainer.CloseBtnName);
            bigShare = ui.At("Panels/Result Panel", "Big Share Btn");
            smallShare = ui.At("Panels/Result Panel", "Small Share Btn");
        }
        var env = new Dictionary<string, string> { ["XDG_PICTURES_DIR"] = _pictures };
        using var game = GameProcess.Start(display.Name, ["--data-dir", _dataDir, "--seed", "8", "--mute"], env);
        Assert.True(GameLog.WaitForCount(game, "state: Home", 1, Patience), $"no home:\n{game.Output}");
        var window = GameWindow.Find(display.Name, game);
        Assert.True(GameLog.WaitForPanel(game, "Home Panel"), $"the home panel did not come up:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: HomeEnd", () => window.Click(homePlay)), $"the play button did nothing:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Item Panel"), $"no item screen:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: PlayBegin", () => window.Click(itemPlay)), $"no run:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Play Panel"), $"the play panel did not come up:\n{game.Output}");
        Assert.True(GameLog.RepeatUntil(game, "state: Play", () => window.Click(tutorialClose)), $"the lesson did not let the run start:\n{game.Output}");
        // the monsters roll unsteered until the last life is gone
        Assert.True(GameLog.WaitForCount(game, "state: Result", 1, TimeSpan.FromMinutes(3)), $"no result:\n{game.Output}");
        Assert.True(GameLog.WaitForPanel(game, "Result Panel"), $"the result panel did not come up:\n{game.Output}");

        // the big share button when it is the lure (the game says which it drew), else the small one beside the scores
        var share = GameLog.LastLure(game) == "Share" ? bigShare : smallShare;
        Assert.True(GameLog.RepeatUntilContains(game, "Share sheet opened", () => window.Click(share)), $"no share sheet:\n{game.Output}");
        var opened = game.WaitForLine("Share sheet opened", TimeSpan.FromSeconds(5));
        Assert.True(opened != null, $"no share sheet:\n{game.Output}");
        Assert.Contains(DesktopShareSheet.ActionSaveAnimation, opened);
        // the sheet is drawn whole from its first frame: no fade to wait for
        _shots.Take("share-sheet.png");

        string[] actions = [DesktopShareSheet.ActionSavePicture, DesktopShareSheet.ActionSaveAnimation, DesktopShareSheet.ActionCopyText,
            DesktopShareSheet.ActionOpenFolder, DesktopShareSheet.ActionCancel];
        Vector2 At(string action)
        {
            var r = ShareSheetLayout.ActionRect(GameWindow.ScreenWidth, GameWindow.ScreenHeight, actions.Length, Array.IndexOf(actions, action));
            // the sheet counts rows from the top, the window's clicks from the bottom
            return new Vector2(r.X + r.Width / 2f, GameWindow.ScreenHeight - (r.Y + r.Height / 2f));
        }
        window.Click(At(DesktopShareSheet.ActionSavePicture));
        var picture = game.WaitForLine("Picture saved: ", TimeSpan.FromSeconds(10));
        Assert.True(picture != null, $"no picture saved:\n{game.Output}");
        // the next second of the clock, so the two files' names differ only by kind
        var second = DateTime.Now.Second;
        Assert.True(DataFolder.WaitFor(() => DateTime.Now.Second != second, 5));
        window.Click(At(DesktopShareSheet.ActionSaveAnimation));
        var animation = game.WaitForLine("Animation saved (", TimeSpan.FromSeconds(20));
        Assert.True(animation != null, $"no animation saved:\n{game.Output}");
        _shots.Take("share-toast.png");
        window.Click(At(DesktopShareSheet.ActionCancel));
        Assert.True(game.WaitForLine("Share sheet closed (Shared)", TimeSpan.FromSeconds(5)) != null, $"the sheet did not close once:\n{game.Output}");

        string png = picture![(picture.IndexOf("Picture saved: ", StringComparison.Ordinal) + "Picture saved: ".Length)..].Trim();
        string gif = animation![(animation.IndexOf("): ", StringComparison.Ordinal) + 3)..].Trim();
        int frames = int.Parse(FramesIn().Match(animation).Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal(Path.Combine(_pictures, PicturesFolder.SubFolder), Path.GetDirectoryName(png));
        Assert.Equal(Path.GetDirectoryName(png), Path.GetDirectoryName(gif));

        // the death picture at most 1200 high, the ring's frames 400 high, each a second, looping
        Assert.Equal(["675x1200"], Identify(png, "%wx%h\n"));
        var gifFrames = Identify(gif, "%wx%h %T\n");
        Assert.InRange(frames, 2, 6);
        Assert.Equal(frames, gifFrames.Length);
        Assert.All(gifFrames, f => Assert.Equal("225x400 100", f));
        // each frame its own moment of the run, none of them blank
        var signatures = Identify(gif, "%#\n");
        Assert.True(signatures.Distinct().Count() >= 2, $"the animation's {frames} frames are one picture");
        Assert.All(Identify(gif, "%[fx:mean]\n"), m => Assert.True(double.Parse(m, CultureInfo.InvariantCulture) > 0.05, $"a blank frame (mean {m})"));
        Assert.Equal("0", LoopCount(gif)); // for ever
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(png)!).Length);
        output.WriteLine($"{png}\n{gif} ({frames} frames)\nscreenshots in {_shots.Folder}");
        game.Kill();
    }

    private string[] Identify(string file, string format)
    {
        var (code, text) = GameProcess.RunTool(display.Name, "identify", "-format", format, file);
        Assert.True(code == 0, $"identify could not read {file}: {text}");
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    private string LoopCount(string gif)
    {
        var (_, text) = GameProcess.RunTool(display.Name, "identify", "-verbose", gif);
        var m = Regex.Match(text, @"Iterations:\s*(\d+)");
        return m.Success ? m.Groups[1].Value : "?";
    }

    [GeneratedRegex(@"\((\d+) frames\)")]
    private static partial Regex FramesIn();

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
        try { Directory.Delete(_pictures, true); }
        catch (IOException) { }
    }
}
