using Pebblegrove.Desktop.Rendering;
using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Render.Texture2D;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// Pictures from files on a real GPU context: one not drawn for the idle time is let go and read again,
/// whole, when it is next drawn; one drawn within it stays; a capture's texture is never let go.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class TextureLifetimeTests(XvfbDisplay display)
{
    [Fact]
    public void An_idle_picture_is_let_go_and_read_again_when_drawn_while_recent_ones_and_captures_stay()
    {
        using var window = new HiddenWindow(display, 64, 64, "texture lifetime");
        try
        {
            // what another window of this process left
            GpuTexture.ReleaseIdle(double.MaxValue, 0);
            string root = Path.Combine(Assets(), "Textures", "UI");
            var idle = new EngineTexture(64, 64, Path.Combine(root, "badge.png")) { Name = "badge" };
            var recent = new EngineTexture(128, 128, Path.Combine(root, "circle.png")) { Name = "circle" };
            var capture = new EngineTexture(32, 32) { Name = "shot", IsRenderTarget = true };

            var first = GpuTexture.For(idle);
            Assert.True(first.IsValid, "the picture wasn't read");
            Assert.True(GpuTexture.For(recent).IsValid);
            Assert.True(GpuTexture.CaptureTextureFor(capture).IsValid);

            Thread.Sleep(300);
            // the recent one is drawn again: only the other has been idle for 0.2 s
            Assert.True(GpuTexture.For(recent).IsValid);
            int released = GpuTexture.ReleaseIdle(GpuTexture.Now, 0.2);

            Assert.Equal(1, released);
            Assert.Null(idle.HostHandle);
            Assert.IsType<GpuTexture>(recent.HostHandle);
            Assert.True(((GpuTexture)capture.HostHandle!).IsValid, "the capture's texture was let go");

            var again = GpuTexture.For(idle);
            Assert.True(again.IsValid, "the picture wasn't read again");
            Assert.NotSame(first, again);
            Assert.False(first.IsValid);
            Assert.Equal(64, again.Texture.Width);
            var image = Raylib.LoadImageFromTexture(again.Texture);
            try
            {
                // the badge is a filled disc: its middle is opaque
                Assert.Equal(255, Raylib.GetImageColor(image, 32, 32).A);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            GpuTexture.ReleaseIdle(double.MaxValue, 0);
        }
    }

    /// <summary>The game's assets beside the tests, or in the checkout they were built from.</summary>
    private static string Assets()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "assets");
        if (Directory.Exists(Path.Combine(beside, "Textures"))) return beside;
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(start);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Pebblegrove.slnx"))) dir = dir.Parent;
            if (dir != null) return Path.Combine(dir.FullName, "assets");
        }
        throw new InvalidOperationException("the game's assets were not found");
    }
}
