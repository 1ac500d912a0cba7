using System.Net;
using System.Net.Sockets;
using Pebblegrove.EndToEnd.Support;

namespace Pebblegrove.EndToEnd;

/// <summary>The real program pointed at a shared leaderboard server that isn't there.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SharedServicesWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-").FullName;

    [Fact]
    public void A_server_that_is_not_there_leaves_the_game_playing_on_this_computer_and_the_password_out_of_the_log()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        const string secret = "e2e-secret-4711";
        using var game = GameProcess.Start(display.Name, ["--services", $"redis://127.0.0.1:{port}", "--frames", "900", "--mute", "--data-dir", _dataDir],
            new Dictionary<string, string> { ["PEBBLEGROVE_REDIS_PASSWORD"] = secret });
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
        var log = File.ReadAllText(Path.Combine(_dataDir, "Pebblegrove.log"));
        Assert.Contains($"Game services: the shared server redis://127.0.0.1:{port}", log);
        Assert.Contains("can't be reached (", log);
        Assert.Contains("state: Home", log);
        Assert.DoesNotContain(secret, log + game.Output);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
