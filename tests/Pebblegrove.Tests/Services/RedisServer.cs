/*
 * Starts a redis-server process for a test and makes sure it answers before the constructor
 * returns, so callers can connect at once. The constructor picks a port and a temporary directory,
 * starts the process, then polls with Answers. Stop kills the process and may be called in the
 * middle of a test; Dispose calls it again, then removes the directory.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Pebblegrove.Tests.Services;

/// <summary>A Redis server of the test's own on a free loopback port, nothing saved to disk; stopped on dispose.</summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process _process;
    private readonly string _dir;

    public RedisServer(string? password = null)
    {
        // Chosen before the start because the port goes on the command line and into Address.
        Port = FreePort();
        _dir = Path.Combine(Path.GetTempPath(), "pg-redis-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dir);
        var psi = new ProcessStartInfo(Executable())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _dir,
        };
        // ArgumentList passes each element as one argument, so a temporary path with spaces needs
        // no quoting.
        foreach (var a in new[] { "--port", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dir, "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        if (password != null)
        {
            psi.ArgumentList.Add("--requirepass");
            psi.ArgumentList.Add(password);
        }
        _process = Process.Start(psi) ?? throw new InvalidOperationException("redis-server didn't start");
        // Both outputs are redirected, so they have to be read; otherwise a full pipe would block
        // the server. The empty handlers throw the text away.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        while (!Answers())
        {
            // An early exit, for example from a refused option, fails at once instead of using up
            // the 10 s.
            if (_process.HasExited || sw.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException($"redis-server didn't open port {Port}");
            Thread.Sleep(20);
        }
    }

    public int Port { get; }

    /// <summary>
    /// Carries no password even when the server wants one; the password test supplies it through
    /// the environment.
    /// </summary>
    public Pebblegrove.Services.RedisAddress Address => new("127.0.0.1", Port, false, 0);

    /// <summary>The server goes away as a crashed or unplugged one does.</summary>
    public void Stop()
    {
        // Makes a second call harmless, as when a test stops the server and Dispose follows.
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
    }

    public void Dispose()
    {
        Stop();
        _process.Dispose();
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    private bool Answers()
    {
        try
        {
            using var c = new TcpClient();
            c.Connect(IPAddress.Loopback, Port);
            using var s = c.GetStream();
            s.Write("PING\r\n"u8);
            var buf = new byte[16];
            // A server that accepts the connection but stays silent makes the read throw an
            // IOException after 500 ms, which counts as not ready.
            s.ReadTimeout = 500;
            int n = s.Read(buf, 0, buf.Length);
            // A '-' starts a Redis error reply, which is what a password-protected server gives to
            // a PING without a login. It still proves that the server is up.
            return n > 0 && (buf[0] == (byte)'+' || buf[0] == (byte)'-');
        }
        catch (Exception ex) when (ex is SocketException or IOException)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is stopped again so that
        // redis-server can bind to it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string Executable()
    {
        // The two fixed directories are tried after those on PATH, so a redis-server on PATH wins.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            var p = Path.Combine(dir, "redis-server");
            if (File.Exists(p)) return p;
        }
        throw new InvalidOperationException("redis-server is not installed (./test.sh installs it: apt-get install redis-server)");
    }
}
