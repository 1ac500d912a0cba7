/*
 * Checks edge smoothing at two levels: the renderer name test called directly, and the whole game
 * started on the Xvfb display with or without a prepared Preferences.json. The second judges the
 * outcome by the "Smooth edges" lines the game prints.
 */
using Pebblegrove.Rendering;

namespace Pebblegrove.EndToEnd;

/// <summary>The window's edge smoothing: off by itself under software GL, as the player's choice says otherwise.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SmoothEdgesTests(XvfbDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-").FullName;

    /// <summary>
    /// The Radeon row mentions LLVM yet is hardware, so that word alone must not decide; a null
    /// name counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa DRI Intel(R) HD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Software Rasterizer", true)]
    [InlineData(null, false)]
    public void Software_renderers_are_told_apart(string? renderer, bool software) =>
        Assert.Equal(software, WindowSmoothing.IsSoftwareRenderer(renderer));

    // Xvfb's GL is llvmpipe: auto draws plain there, "on" multisampled, "off" plain
    [Theory]
    [InlineData(null, "Smooth edges auto: the window is drawn without multisampling")]
    [InlineData(1, "Smooth edges on: the window is drawn with 4x multisampling")]
    [InlineData(2, "Smooth edges off: the window is drawn without multisampling")]
    [InlineData(7, "Smooth edges auto: the window is drawn without multisampling")]
    public void The_remembered_choice_decides_how_the_window_is_drawn(int? saved, string expected)
    {
        // Null writes no file, so the game starts without a record; 7 matches neither on (1) nor
        // off (2) and must end up as auto.
        if (saved is int v)
            File.WriteAllText(Path.Combine(_dataDir, "Preferences.json"), $$"""{ "version": 1, "values": { "smoothEdges": {{v}} } }""");
        using var game = GameProcess.Start(display.Name, "--data-dir", _dataDir, "--mute", "--seed", "1");
        Assert.True(GameLog.WaitForState(game, "Home", Patience), game.Output);
        Assert.True(game.WaitForLine(expected, Patience) != null, game.Output);
        // the splash is drawn as the renderer suits; once the record is read the choice holds
        var said = game.Lines.Where(l => l.Contains("Smooth edges ", StringComparison.Ordinal)).ToList();
        // With 1 saved, a plain line for the splash may come before the 4x one, so the last line
        // is compared and two are allowed.
        Assert.Contains(expected, said[^1], StringComparison.Ordinal);
        Assert.InRange(said.Count, 1, 2);
        // No --frames is passed, so the test ends the game itself.
        game.Kill();
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
