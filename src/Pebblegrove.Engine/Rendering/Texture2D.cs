using Pebblegrove.Engine.Core;

namespace Pebblegrove.Engine.Rendering;

/// <summary>A texture: a file of the resource root or pixels made in code. The host uploads it on first draw.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string? filePath = null)
    {
        Width = width;
        Height = height;
        FilePath = filePath;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG file behind it, when loaded from the resource root.</summary>
    public string? FilePath { get; }

    /// <summary>Pixels made in code (row 0 at the top), when not from a file.</summary>
    public Color[]? Pixels { get; set; }

    /// <summary>The resource path it was loaded by, for logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>Bumped when the pixels change so the host uploads again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>Filled by frame captures on the host's side rather than from pixels or a file.</summary>
    public bool IsRenderTarget { get; init; }

    public object? HostHandle { get; set; }

    /// <summary>Lets the host's copy go (a capture no longer shown): made again when it is next filled or drawn.</summary>
    public void ReleaseHostCopy()
    {
        (HostHandle as IDisposable)?.Dispose();
        HostHandle = null;
    }
}

/// <summary>A part of a texture drawn in the 2D interface; the border makes it nine-sliced.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture)
        : this(texture, 0, 0, texture.Width, texture.Height) { }

    public Sprite(Texture2D texture, float x, float y, float width, float height)
    {
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Texture2D Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Left, bottom, right, top border in texture pixels.</summary>
    public System.Numerics.Vector4 Border { get; set; }

    public string Name { get; set; } = "";
}
