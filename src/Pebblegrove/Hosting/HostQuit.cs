using System.Runtime.InteropServices;

namespace Pebblegrove.Hosting;

/// <summary>
/// The ways out from outside the game: the window's close request, Ctrl+C, SIGTERM and SIGHUP (a logout).
/// Each only asks; the host's loop quits the one way that saves everything. A signal after a request that
/// is still pending is not held back, so a game that hangs can still be stopped.
/// </summary>
public sealed class HostQuit : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _reason;

    /// <summary>The log line of the first request; null while nobody asked.</summary>
    public string? Reason => _reason;

    public void Request(string line) => _reason ??= line;

    public void Listen()
    {
        if (_registrations.Count > 0) return;
        foreach (var (signal, name) in new[] { (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            var line = $"{name} received: quitting.";
            _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                // asked again while the first request waits: the default ending follows
                if (_reason != null) return;
                ctx.Cancel = true;
                _reason = line;
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
