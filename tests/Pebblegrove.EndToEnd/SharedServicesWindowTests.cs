/*
 * Runs the game as a separate process with --services aimed at a loopback Redis address, once with
 * nothing listening there and once with a redis-server the test starts itself. Each run is given a
 * --frames count and must exit with 0 before Pebblegrove.log is read from the data folder. xUnit
 * builds a new instance per test, so the two tests don't share that folder, and Dispose removes it
 * afterwards.
 */
using System.Net;
using System.Net.Sockets;

namespace Pebblegrove.EndToEnd;

/// <summary>The real program pointed at a shared leaderboard server that isn't there.</summary>
[Collection(DisplayCollection.Name)]
public sealed class SharedServicesWindowTests(XvfbDisplay display) : IDisposable
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("pebblegrove-e2e-").FullName;

    [Fact]
    public void A_server_that_is_not_there_leaves_the_game_playing_on_this_computer_and_the_password_out_of_the_log()
    {
        // Port 0 makes the system pick a free port; stopping the listener leaves that number with
        // nobody behind it.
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
        // The log file is searched together with the captured stdout and stderr, so the password
        // fails the test in whichever it turns up.
        Assert.DoesNotContain(secret, log + game.Output);
    }

    [Fact]
    public void A_live_server_is_reached_through_the_program_s_own_client_process_under_the_player_s_random_id()
    {
        int port = FreePort();
        using var server = System.Diagnostics.Process.Start("redis-server", ["--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dataDir])!;
        try
        {
            using var game = GameProcess.Start(display.Name, ["--services", $"redis://127.0.0.1:{port}", "--frames", "600", "--mute", "--data-dir", _dataDir], new Dictionary<string, string>());
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(90)));
            var log = File.ReadAllText(Path.Combine(_dataDir, "Pebblegrove.log"));
            Assert.Contains($"Game services: the shared server redis://127.0.0.1:{port}", log);
            Assert.Contains("state: Home", log);
            Assert.DoesNotContain("can't be reached (", log);
            Assert.DoesNotContain("refused", log);
            // the board was read there: its first read left the mark of the key names checked
            using (var cli = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("redis-cli", ["-p", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "HGET", "pebblegrove:{zorpletadventure.score}:carried", "all"]) { RedirectStandardOutput = true })!)
            {
                // HGET gives an empty line for a missing field, so only a stored 1 passes. Reading
                // to the end comes before the wait, so a full pipe can't hold redis-cli up.
                Assert.Equal("1", cli.StandardOutput.ReadToEnd().Trim());
                cli.WaitForExit(10000);
            }
            // the player's id: made at the first start, random, nothing of the name in it
            var store = File.ReadAllText(Path.Combine(_dataDir, "game-services-player.json"));
            Assert.Matches("\"id\":\\s*\"id:[0-9a-f]{32}\"", store);
        }
        finally
        {
            // Disposing a Process only releases its handle, so the server is killed here, after a
            // failed assertion too; the wait lets it leave the data folder before Dispose deletes
            // that.
            server.Kill();
            server.WaitForExit(5000);
        }
    }

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, true); }
        catch (IOException) { }
    }
}
