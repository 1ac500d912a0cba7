namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// Pictures of the whole X root, kept under the test output's "screenshots" folder; a class played again
/// against the shipped program keeps its own under "screenshots/shipped", as both runs may take theirs at once.
/// </summary>
public sealed class Screenshots(string display, params string[] folder)
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "screenshots",
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PG_GAME_PROGRAM")) ? "" : "shipped");

    public string Folder { get; } = Directory.CreateDirectory(Path.Combine([Root, .. folder])).FullName;

    /// <summary>Takes a picture now; returns its path.</summary>
    public string Take(string name)
    {
        var path = Path.Combine(Folder, name);
        var (code, text) = GameProcess.RunTool(display, "import", "-window", "root", path);
        Assert.True(code == 0, text);
        return path;
    }

    /// <summary>
    /// Takes pictures until one looks like the one before (what grows or fades in has come to rest: less
    /// than <paramref name="share"/> of the pixels changed), or the deadline (an idle machine's, scaled) has
    /// passed; returns the last one. For the pictures kept for people to look at.
    /// </summary>
    public string TakeSettled(string name, double share = 0.005, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + TestTime.Scaled(timeout ?? TimeSpan.FromSeconds(5));
        var path = Take(name);
        var last = PngPixels.Load(path);
        while (DateTime.UtcNow < end)
        {
            path = Take(name);
            var next = PngPixels.Load(path);
            if (next.ChangedShare(last) < share) break;
            last = next;
        }
        return path;
    }

    /// <summary>
    /// Takes pictures until one shows what <paramref name="shows"/> looks for (a card faded in, a banner
    /// settled), or the deadline (an idle machine's, scaled) has passed; returns the last one, which the
    /// caller then checks, so a screen that never comes fails there with its own message.
    /// </summary>
    public string TakeUntil(string name, Func<PngPixels, bool> shows, TimeSpan? timeout = null)
    {
        var end = DateTime.UtcNow + TestTime.Scaled(timeout ?? TimeSpan.FromSeconds(20));
        while (true)
        {
            var path = Take(name);
            if (shows(PngPixels.Load(path)) || DateTime.UtcNow > end) return path;
        }
    }
}
