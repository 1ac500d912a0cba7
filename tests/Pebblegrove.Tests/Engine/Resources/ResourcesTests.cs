/*
 * Checks how resource paths without an extension become textures, sprites, sounds, texts and node
 * trees, and how failures turn into null plus a warning. The loader is static, so its root is
 * shared state: the constructor points it at a temporary folder, and Dispose puts the old root
 * back and resets the loader. Put writes files below that folder, with PngHeader and Wav producing
 * the smallest content the loader accepts, and LogCapture collects the warnings.
 */
using System.Buffers.Binary;
using System.Text;
using Pebblegrove.Engine.Audio;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Rendering;
using Pebblegrove.Tests.Engine.Storage;
using Res = Pebblegrove.Engine.Resources.Resources;
using TextAsset = Pebblegrove.Engine.Resources.TextAsset;

namespace Pebblegrove.Tests.Engine.Resources;

public sealed class ResourcesTests : IDisposable
{
    private readonly TempFolder _root = new("assets");
    private readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this reads the root before the
    /// constructor replaces it.
    /// </summary>
    private readonly string _previousRoot = Res.Root;

    public ResourcesTests() => Res.Root = _root.Path;

    public void Dispose()
    {
        Res.Root = _previousRoot;
        Res.Reset();
        _log.Dispose();
        _root.Dispose();
    }

    /// <summary>
    /// Creates the folders on the way, so a test can name any nested path directly. The relative
    /// path includes the extension, unlike the path given to Load.
    /// </summary>
    private string Put(string relative, byte[] bytes)
    {
        var file = Path.Combine(_root.Path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        return file;
    }

    /// <summary>The signature and IHDR of a PNG; the loader reads no further.</summary>
    private static byte[] PngHeader(int w, int h)
    {
        // 33 bytes are the 8 of the signature, 4 of chunk length, 4 of chunk type, 13 of IHDR data
        // and 4 of checksum, which stays zero.
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    /// <summary>
    /// Builds a silent 16-bit PCM file in memory. Its playing time is frames / rate, whatever the
    /// channel count: 11025 frames at 22050 Hz last 0.5 seconds.
    /// </summary>
    private static byte[] Wav(int rate, int channels, int frames, bool extraChunk = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        int dataBytes = frames * channels * 2;
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, filled in at offset 4 once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * 2);
        w.Write((short)(channels * 2));
        w.Write((short)16);
        if (extraChunk)
        {
            w.Write("LIST"u8);
            // The chunk declares 3 bytes but takes up 4, so a reader that skips exactly the
            // declared size lands one byte early and does not find "data".
            w.Write(3);
            w.Write(new byte[4]); // odd size padded to even
        }
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the 8 bytes of the tag and of the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void Paths_map_to_files_under_the_root_and_are_cached()
    {
        Put("Textures/Monster/mon_0.png", PngHeader(128, 64));
        Put("Audio/FX/Coin 2.wav", Wav(22050, 1, 11025));
        // The extra chunk sits between the format and the data, so this clip loads only if the
        // reader steps over chunks it does not need.
        Put("Audio/BGM/Main.wav", Wav(44100, 2, 44100 * 3, extraChunk: true));
        Put("Boards/board_0.json", "{\"a\":1}"u8.ToArray());
        Put("Notes/readme.txt", "hello"u8.ToArray());

        var tex = Res.Load<Texture2D>("Textures/Monster/mon_0");
        Assert.NotNull(tex);
        Assert.Equal((128, 64), (tex!.Width, tex.Height));
        Assert.Equal("Textures/Monster/mon_0", tex.Name);
        Assert.Same(tex, Res.Load<Texture2D>("Textures/Monster/mon_0"));

        // A sprite shares the path of its texture and must wrap the cached instance, not load a
        // second one.
        var sprite = Res.Load<Sprite>("Textures/Monster/mon_0");
        Assert.Same(tex, sprite!.Texture);
        Assert.Equal((128f, 64f), (sprite.Width, sprite.Height));

        var coin = Res.Load<AudioClip>("Audio/FX/Coin 2");
        Assert.Equal(0.5f, coin!.Length, 3);
        Assert.Equal(22050, coin.Frequency);
        var music = Res.Load<AudioClip>("Audio/BGM/Main");
        Assert.Equal(3f, music!.Length, 3);
        Assert.Equal(2, music.Channels);

        Assert.Equal("{\"a\":1}", Res.Load<TextAsset>("Boards/board_0")!.Text);
        Assert.Equal("hello", Res.Load<TextAsset>("Notes/readme")!.Text);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void A_missing_resource_is_null_with_one_warning()
    {
        Assert.Null(Res.Load<Texture2D>("Textures/Monster/mon_9"));
        // The second miss must stay silent, so that a lookup repeated every frame does not flood
        // the log.
        Assert.Null(Res.Load<Texture2D>("Textures/Monster/mon_9"));
        Assert.Contains("Textures/Monster/mon_9", Assert.Single(_log.Warnings));

        // a file of another kind is not a match: no wav for a texture path
        Put("Audio/FX/Hit.wav", Wav(8000, 1, 800));
        Assert.Null(Res.Load<Texture2D>("Audio/FX/Hit"));
        Assert.NotNull(Res.Load<AudioClip>("Audio/FX/Hit"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("Textures/../../outside")]
    [InlineData("")]
    public void Paths_never_leave_the_root(string path)
    {
        // A real image is placed just above the root, where both ".." paths lead. Without it, null
        // would only show that the file does not exist.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.png"), PngHeader(1, 1));
        try
        {
            Assert.Null(Res.Load<Texture2D>(path));
        }
        finally
        {
            // The file is outside the temporary folder, so disposing that folder would leave it
            // behind.
            File.Delete(Path.Combine(Path.GetDirectoryName(_root.Path)!, "outside.png"));
        }
    }

    [Fact]
    public void A_damaged_file_is_null_with_a_warning_and_no_exception()
    {
        Put("Textures/bad.png", "not a png at all, really not"u8.ToArray());
        // The RIFF and WAVE tags are in place but no format or data chunk follows, so the failure
        // comes after the first signature check.
        Put("Audio/bad.wav", "RIFF....WAVEjunk"u8.ToArray());
        Assert.Null(Res.Load<Texture2D>("Textures/bad"));
        Assert.Null(Res.Load<AudioClip>("Audio/bad"));
        Assert.Contains(_log.Warnings, w => w.Contains("Textures/bad"));
        Assert.Contains(_log.Warnings, w => w.Contains("Audio/bad"));
    }

    [Fact]
    public void Every_generated_texture_and_sound_of_the_assets_folder_loads()
    {
        // Replaces the temporary root for this test; Dispose still restores the root saved at
        // construction.
        Res.Root = Harness.RepoPaths.Assets;
        var root = Res.Root;
        foreach (var file in Directory.EnumerateFiles(root, "*.*", SearchOption.AllDirectories))
        {
            // Turns a file back into a resource path: relative, without extension and with forward
            // slashes on every platform.
            var path = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace('\\', '/');
            switch (Path.GetExtension(file))
            {
                case ".png":
                    var tex = Res.Load<Texture2D>(path);
                    Assert.True(tex is { Width: > 0, Height: > 0 }, path);
                    break;
                case ".wav":
                    var clip = Res.Load<AudioClip>(path);
                    Assert.True(clip is { Length: > 0f, Frequency: > 0 }, path);
                    break;
            }
        }
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Templates_build_a_fresh_tree_under_the_parent()
    {
        int built = 0;
        // The factory counts its runs and adds a child, so the test can tell a rebuilt tree from a
        // shared one and see that children come along.
        Res.RegisterTemplate("Prefabs/TD/Monster", () =>
        {
            built++;
            var n = new Node("Monster");
            _ = new Node("Body", n);
            return n;
        });
        var parent = new Node("Container");

        var a = Res.Instantiate("Prefabs/TD/Monster", parent);
        var b = Res.Instantiate("Prefabs/TD/Monster", parent);

        Assert.Equal(2, built);
        Assert.NotSame(a, b);
        Assert.Same(parent, a!.Parent);
        // The search starts at the container, so this also shows that the new tree was attached
        // there with its child intact.
        Assert.NotNull(parent.Find("Monster/Body"));
        Assert.Equal(2, parent.ChildCount);
        Assert.True(Res.HasTemplate("Prefabs/TD/Monster"));

        Assert.Null(Res.Instantiate("Prefabs/TD/Nothing", parent));
        Assert.Contains("Prefabs/TD/Nothing", Assert.Single(_log.Warnings));
    }
}
