/*
 * Runs a real redis-server as a child process and speaks the Redis protocol to it by hand over
 * TCP. The constructor picks a port and folder, starts the process and returns only once Answers
 * gets a reply, so a constructed server can be used at once. Admin and As open a new connection
 * for each command, write it with Send and parse the answer with ReadReply. Pause and Resume leave
 * the process alive, while Stop kills it; nothing here starts it again, so a restart needs a new
 * instance, on the same port if clients must find it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Pebblegrove.Tests.Services;

/// <summary>
/// A Redis server of the test's own on a free loopback port, nothing saved to disk; stopped on dispose.
/// Extra arguments make it a TLS server or a cluster node; <see cref="Admin"/> talks to it on the plain port.
/// </summary>
public sealed class RedisServer : IDisposable
{
    private readonly Process _process;
    private readonly string _dir;
    private readonly string? _password;

    public RedisServer(string? password = null, IEnumerable<string>? extra = null, int? port = null)
    {
        _password = password;
        Port = port ?? FreePort();
        _dir = Path.Combine(Path.GetTempPath(), "pg-redis-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(_dir);
        var psi = new ProcessStartInfo(Executable())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = _dir,
        };
        // ArgumentList passes each item as its own argument, so an empty value or a path with
        // spaces needs no quoting.
        foreach (var a in new[] { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--dir", _dir, "--protected-mode", "yes" })
            psi.ArgumentList.Add(a);
        if (password != null)
        {
            psi.ArgumentList.Add("--requirepass");
            psi.ArgumentList.Add(password);
        }
        foreach (var a in extra ?? []) psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new InvalidOperationException("redis-server didn't start");
        // Output is read and thrown away: both streams are redirected, and a pipe nobody drains
        // would fill up and block the server.
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        // Polls every 20 ms, and gives up early if the process has already exited, for example
        // over a bad argument.
        while (!Answers())
        {
            if (_process.HasExited || sw.Elapsed > TimeSpan.FromSeconds(10)) throw new InvalidOperationException($"redis-server didn't open port {Port}");
            Thread.Sleep(20);
        }
    }

    public int Port { get; }

    public string Folder => _dir;

    public Pebblegrove.Scores.RedisAddress Address => new("127.0.0.1", Port, false, 0);

    /// <summary>The server goes away as a crashed or unplugged one does.</summary>
    public void Stop()
    {
        // Makes a second call harmless: a test may stop the server itself before Dispose stops it
        // again.
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit(5000);
    }

    /// <summary>The server stops answering (its connections stay open), as a paused or overloaded one does.</summary>
    public void Pause() => Signal("-STOP");

    public void Resume() => Signal("-CONT");

    private void Signal(string signal)
    {
        // Process has no way to suspend a child, so the Unix kill command sends the signal.
        using var kill = Process.Start("kill", [signal, _process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit(5000);
    }

    /// <summary>One command as the server's administrator; the reply as text (lines of an array joined by newlines).</summary>
    public string Admin(params string[] command) => As(null, _password, command);

    /// <summary>One command as a user of the server (the default one when null).</summary>
    public string As(string? user, string? password, params string[] command)
    {
        using var c = new TcpClient();
        c.Connect(IPAddress.Loopback, Port);
        using var s = c.GetStream();
        s.ReadTimeout = 10000;
        // ReadLine takes one byte at a time, hence the buffer. Both replies must come through this
        // one reader, as it may already hold bytes of the next.
        var reader = new BufferedStream(s);
        if (password != null)
        {
            Send(s, user == null ? ["AUTH", password] : ["AUTH", user, password]);
            // The AUTH reply has to be consumed, or it would be returned as the command's own. Its
            // content is not checked, so a refused login shows up in the reply to the command.
            ReadReply(reader);
        }
        Send(s, command);
        return ReadReply(reader);
    }

    private static void Send(Stream s, string[] command)
    {
        var sb = new StringBuilder().Append('*').Append(command.Length).Append("\r\n");
        // Lengths count UTF-8 bytes, not characters. ZCARD k goes out as *2, $5, ZCARD, $1, k,
        // each ended by CRLF.
        foreach (var a in command) sb.Append('$').Append(Encoding.UTF8.GetByteCount(a)).Append("\r\n").Append(a).Append("\r\n");
        s.Write(Encoding.UTF8.GetBytes(sb.ToString()));
    }

    private static string ReadReply(Stream r)
    {
        var line = ReadLine(r);
        switch (line[0])
        {
            case '$':
                int n = int.Parse(line.AsSpan(1), CultureInfo.InvariantCulture);
                // A length of -1 is Redis's null; it comes back as empty text, the same as an
                // empty value.
                if (n < 0) return "";
                // The two extra bytes take in the closing CRLF, so the next reply starts at its
                // type character.
                var buf = new byte[n + 2];
                for (int got = 0; got < buf.Length;) got += r.Read(buf, got, buf.Length - got);
                return Encoding.UTF8.GetString(buf, 0, n);
            case '*':
                int count = int.Parse(line.AsSpan(1), CultureInfo.InvariantCulture);
                // Each element is a full reply read by recursion, in order, so nested arrays end
                // up flattened into lines.
                return string.Join("\n", Enumerable.Range(0, Math.Max(0, count)).Select(_ => ReadReply(r)));
            default:
                // Integers, simple strings and errors keep their type character: a count of one is
                // ":1", and an error is returned as text starting with "-" rather than thrown.
                return line;
        }
    }

    private static string ReadLine(Stream r)
    {
        var sb = new StringBuilder();
        for (int b; (b = r.ReadByte()) >= 0;)
        {
            if (b == '\n') return sb.ToString().TrimEnd('\r');
            sb.Append((char)b);
        }
        throw new IOException("the server closed the connection");
    }

    public void Dispose()
    {
        // The process must be gone before its working folder is deleted, and Stop still needs the
        // Process object that the next line releases.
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
            s.ReadTimeout = 500;
            int n = s.Read(buf, 0, buf.Length);
            // An error reply counts as up too: a server with a password refuses PING before AUTH,
            // yet is ready.
            return n > 0 && (buf[0] == (byte)'+' || buf[0] == (byte)'-');
        }
        catch (Exception ex) when (ex is SocketException or IOException)
        {
            return false;
        }
    }

    public static int FreePort()
    {
        // Port 0 lets the system choose a free port; the listener is closed again so that the
        // server can bind it.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static string Executable()
    {
        // PATH is searched first, split on the Unix separator, then the two usual folders in case
        // PATH lacks them.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/bin").Append("/usr/sbin"))
        {
            var p = Path.Combine(dir, "redis-server");
            if (File.Exists(p)) return p;
        }
        throw new InvalidOperationException("redis-server is not installed (./test.sh installs it: apt-get install redis-server)");
    }
}
