namespace Pebblegrove.Engine.Resources;

/// <summary>A text file of the resource root (.json or .txt).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text, string? filePath = null)
    {
        Name = name;
        Text = text;
        FilePath = filePath;
    }

    /// <summary>The resource path it was loaded by.</summary>
    public string Name { get; }
    public string Text { get; }
    public string? FilePath { get; }

    public override string ToString() => Text;
}
