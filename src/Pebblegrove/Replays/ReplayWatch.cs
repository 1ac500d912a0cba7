using System.Diagnostics;
using Pebblegrove.Cli;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.Replays;
using Pebblegrove.Scores;

namespace Pebblegrove.Replays;

/// <summary>
/// A leaderboard row's play button: the player's best checked run is fetched from the server (its size
/// capped there), checked as a replay of this build, kept in the data folder and played back by
/// "--replay" in a window of its own (the game's one runtime is busy being the game).
/// </summary>
public sealed class ReplayWatch(GameServicesFacility games, string dataDir, HostOptions options)
{
    public const string FileName = "watched.pgreplay";
    public const string LogName = "replay-watch.log";
    private Process? _child;
    private bool _fetching;

    public void Request(string board, string playerId)
    {
        if (_fetching || _child is { HasExited: false })
        {
            Log.Info("Leaderboard: a checked run is already being played back.");
            return;
        }
        _fetching = true;
        games.LoadBestReplay(board, playerId, Got);
    }

    private void Got(byte[]? bytes, string? error)
    {
        _fetching = false;
        if (bytes == null)
        {
            Log.Warning($"Leaderboard: the checked run couldn't be fetched ({error ?? "the server keeps none"}).");
            return;
        }
        var rp = RkReplay.Decode(bytes, out var why);
        if (rp == null || rp.Build != RkReplay.CurrentBuild)
        {
            Log.Warning($"Leaderboard: the fetched run can't be played back ({why ?? "it was made by build " + rp!.Build}).");
            return;
        }
        string path = Path.Combine(dataDir, FileName);
        try
        {
            RegularFile.WriteAtomic(path, bytes);
            var command = SharedClientProcess.SelfCommand();
            var psi = new ProcessStartInfo(command[0]) { UseShellExecute = false };
            foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--replay", path, "--device", options.Device.Name, "--log-file", Path.Combine(dataDir, LogName) }) psi.ArgumentList.Add(a);
            if (options.Mute) psi.ArgumentList.Add("--mute");
            psi.Environment.Remove(RedisAddress.PasswordVariable);
            _child?.Dispose();
            _child = Process.Start(psi);
            Log.Info($"Leaderboard: playing back the checked run of score {rp.Score} in a window of its own.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.ComponentModel.Win32Exception)
        {
            Log.Warning($"Leaderboard: the checked run couldn't be played back ({ex.Message}).");
        }
    }
}
