using Pebblegrove.Rendering;
using Raylib_cs;
using EngineTexture = Pebblegrove.Engine.Rendering.Texture2D;

namespace Pebblegrove.EndToEnd.Host;

/// <summary>
/// Pictures from files on a real GPU context: one not drawn for the idle time is let go and read again,
/// whole, when it is next drawn; one drawn within it stays; a capture's texture is never let go. One
/// drawn small is held at half size and draws as the whole one does.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed unsafe class TextureLifetimeTests(XvfbDisplay display)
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

            // the idle time is what the test is about: the pictures stay undrawn this long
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

    [Fact]
    public void A_picture_drawn_small_is_held_at_half_size_read_whole_when_drawn_larger_and_halved_again_once_small_for_a_while()
    {
        using var window = new HiddenWindow(display, 64, 64, "half size");
        try
        {
            GpuTexture.ReleaseIdle(double.MaxValue, 0);
            string path = Path.Combine(Assets(), "Textures", "UI", "Tutorial", "hand.png");
            var file = Raylib.LoadImage(path);
            Raylib.ImageFormat(&file, PixelFormat.UncompressedR8G8B8A8);
            try
            {
                var hand = new EngineTexture(file.Width, file.Height, path) { Name = "hand" };
                var half = GpuTexture.For(hand, 0.45f);
                Assert.True(half.IsHalfSize);
                // raylib reads source rectangles against the picture's own size
                Assert.Equal(file.Width, half.Texture.Width);
                AssertPixels(HalfOf(file), hand, "the half-size level isn't the 2x2 mean of the file");
                // the hand's right half, as an interface sprite cut from it is drawn at the window's scale
                var small = Drawn(half, file.Width, file.Height);

                var whole = GpuTexture.For(hand, 1f);
                Assert.False(whole.IsHalfSize, "a picture drawn at its own size stayed at half size");
                // what the frame drew so far still holds the half-size one; it goes once the frame is shown
                Assert.True(half.IsValid, "the half-size picture went in the middle of the frame");
                GpuTexture.FrameShown();
                Assert.False(half.IsValid);
                AssertPixels(file, hand, "the whole picture isn't the file");
                var reference = Drawn(whole, file.Width, file.Height);
                int off = 0;
                for (int i = 0; i < small.Length; i++) off += Math.Abs(small[i] - reference[i]) > 3 ? 1 : 0;
                Assert.True(off == 0, $"{off} of {small.Length} channels drawn from the half-size picture differ from the whole one's");

                // drawn only small from now on: the first sweep still saw the large drawing
                int sweeps = 0;
                while (hand.HostHandle != null && sweeps < 20)
                {
                    GpuTexture.For(hand, 0.45f);
                    GpuTexture.ReleaseIdle(GpuTexture.Now, GpuTexture.IdleSeconds);
                    sweeps++;
                }
                Assert.Equal(GpuTexture.ShrinkAfterSweeps + 1, sweeps);
                Assert.True(GpuTexture.For(hand, 0.45f).IsHalfSize);

                // the world's and the host's pictures, drawn without a scale, stay whole
                var badge = new EngineTexture(64, 64, Path.Combine(Assets(), "Textures", "UI", "badge.png")) { Name = "badge" };
                for (int i = 0; i < GpuTexture.ShrinkAfterSweeps + 2; i++)
                {
                    Assert.False(GpuTexture.For(badge).IsHalfSize);
                    GpuTexture.For(badge, 0.2f);
                    GpuTexture.ReleaseIdle(GpuTexture.Now, GpuTexture.IdleSeconds);
                }
                Assert.NotNull(badge.HostHandle);
            }
            finally
            {
                Raylib.UnloadImage(file);
            }
        }
        finally
        {
            GpuTexture.ReleaseIdle(double.MaxValue, 0);
        }
    }

    /// <summary>The file's pixels halved as mipmaps are made: each the rounded mean of the 2x2 it covers.</summary>
    private static byte[] HalfOf(Image file)
    {
        int w = file.Width / 2, h = file.Height / 2;
        var src = (byte*)file.Data;
        int stride = file.Width * 4;
        var half = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        for (int c = 0; c < 4; c++)
        {
            int i = 2 * y * stride + 2 * x * 4 + c;
            half[(y * w + x) * 4 + c] = (byte)((src[i] + src[i + 4] + src[i + stride] + src[i + stride + 4] + 2) >> 2);
        }
        return half;
    }

    private static void AssertPixels(Image expected, EngineTexture tex, string why) =>
        AssertPixels(new ReadOnlySpan<byte>(expected.Data, expected.Width * expected.Height * 4).ToArray(), tex, why);

    private static void AssertPixels(byte[] expected, EngineTexture tex, string why)
    {
        var img = GpuTexture.ReadBack(tex) ?? throw new Xunit.Sdk.XunitException("nothing to read back");
        try
        {
            var got = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4);
            Assert.True(got.SequenceEqual(expected), why);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>The picture's right half drawn at 0.45 of its size with trilinear filtering, as RGBA bytes.</summary>
    private static byte[] Drawn(GpuTexture tex, int width, int height)
    {
        int dw = (int)(width / 2 * 0.45f), dh = (int)(height * 0.45f);
        var target = Raylib.LoadRenderTexture(dw, dh);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Color.Blank);
            Raylib.DrawTexturePro(tex.Texture, new Rectangle(width / 2f, 0, width / 2f, height), new Rectangle(0, 0, dw, dh), System.Numerics.Vector2.Zero, 0f, Color.White);
            Raylib.EndTextureMode();
            var img = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                return new ReadOnlySpan<byte>(img.Data, dw * dh * 4).ToArray();
            }
            finally
            {
                Raylib.UnloadImage(img);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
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
