namespace Pebblegrove.EndToEnd.Support;

/// <summary>Pictures of the whole X root, kept under the test output's "screenshots" folder.</summary>
public sealed class Screenshots(string display, params string[] folder)
{
    public string Folder { get; } = Directory.CreateDirectory(Path.Combine([AppContext.BaseDirectory, "screenshots", .. folder])).FullName;

    /// <summary>Takes a picture now; returns its path.</summary>
    public string Take(string name)
    {
        var path = Path.Combine(Folder, name);
        var (code, text) = GameProcess.RunTool(display, "import", "-window", "root", path);
        Assert.True(code == 0, text);
        return path;
    }
}
