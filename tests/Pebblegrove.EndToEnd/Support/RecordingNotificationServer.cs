using System.Collections.Concurrent;
using System.Diagnostics;
using Tmds.DBus.Protocol;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>
/// A private session bus (dbus-daemon) with a small notification server on it that records what it is
/// asked to show and close, and signals clicks and closings the way a desktop's server does: broadcast from
/// its own connection, a click's ActionInvoked followed by the NotificationClosed of the notification.
/// </summary>
public sealed class RecordingNotificationServer : IPathMethodHandler, IAsyncDisposable
{
    public sealed record Shown(uint Id, string App, string Icon, string Title, string Body, string[] Actions);

    private readonly Process _daemon;
    private readonly DBusConnection _connection;
    private uint _next = 100;

    public string Address { get; }
    public ConcurrentQueue<Shown> Notified { get; } = new();
    public ConcurrentQueue<uint> Closed { get; } = new();

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;

    private RecordingNotificationServer(Process daemon, string address, DBusConnection connection)
    {
        _daemon = daemon;
        Address = address;
        _connection = connection;
    }

    public static bool DaemonInstalled => File.Exists("/usr/bin/dbus-daemon");

    /// <summary>A private bus with the server on it, its socket in <paramref name="dir"/>.</summary>
    public static async Task<RecordingNotificationServer> StartAsync(string dir)
    {
        Assert.True(DaemonInstalled, "dbus-daemon is missing: install the Debian package dbus (test.sh does)");
        string socket = System.IO.Path.Combine(dir, "bus");
        var psi = new ProcessStartInfo("dbus-daemon") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1", "--address=unix:path=" + socket }) psi.ArgumentList.Add(a);
        var daemon = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon didn't start");
        var line = await daemon.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
        string address = line?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address: " + await daemon.StandardError.ReadToEndAsync());
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new RecordingNotificationServer(daemon, address, connection);
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.None);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                var r = request.GetBodyReader();
                string app = r.ReadString();
                r.ReadUInt32();
                string icon = r.ReadString();
                string title = r.ReadString();
                string body = r.ReadString();
                string[] actions = r.ReadArrayOfString();
                uint id = Interlocked.Increment(ref _next);
                Notified.Enqueue(new Shown(id, app, icon, title, body, actions));
                using var w = context.CreateReplyWriter("u");
                w.WriteUInt32(id);
                context.Reply(w.CreateMessage());
                break;
            }
            case "CloseNotification":
            {
                uint id = request.GetBodyReader().ReadUInt32();
                Closed.Enqueue(id);
                using (var w = context.CreateReplyWriter(null!)) context.Reply(w.CreateMessage());
                SignalClosed(_connection, id, ClosedByCall);
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    // the reasons of NotificationClosed
    public const uint ClosedByUser = 2;
    public const uint ClosedByCall = 3;

    /// <summary>The player clicks the notification: its action, then it goes away.</summary>
    public void Click(uint id, string action = "default")
    {
        SignalAction(_connection, id, action);
        SignalClosed(_connection, id, ClosedByUser);
    }

    /// <summary>The player dismisses the notification without clicking it.</summary>
    public void Dismiss(uint id) => SignalClosed(_connection, id, ClosedByUser);

    /// <summary>
    /// Another program on the bus sends the same signals as if it were the server. The bus returns after
    /// everything this connection sent before has been passed on, so the fake arrives before what follows.
    /// </summary>
    public async Task ClickAsStrangerAsync(uint id)
    {
        using var stranger = new DBusConnection(Address);
        await stranger.ConnectAsync();
        SignalAction(stranger, id, "default");
        SignalClosed(stranger, id, ClosedByUser);
        MessageBuffer ping;
        using (var w = stranger.GetMessageWriter())
        {
            w.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetId");
            ping = w.CreateMessage();
        }
        await stranger.CallMethodAsync(ping);
    }

    // The writer is a ref struct: the body is written on the very writer that makes the message. (A copy of
    // it handed to a callback writes bytes that the message never counts, and the bus drops a sender whose
    // body is shorter than its signature.)
    private static void SignalAction(DBusConnection connection, uint id, string action)
    {
        using var w = connection.GetMessageWriter();
        w.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "ActionInvoked", "us");
        w.WriteUInt32(id);
        w.WriteString(action);
        Send(connection, w.CreateMessage());
    }

    private static void SignalClosed(DBusConnection connection, uint id, uint reason)
    {
        using var w = connection.GetMessageWriter();
        w.WriteSignalHeader(null, "/org/freedesktop/Notifications", "org.freedesktop.Notifications", "NotificationClosed", "uu");
        w.WriteUInt32(id);
        w.WriteUInt32(reason);
        Send(connection, w.CreateMessage());
    }

    private static void Send(DBusConnection connection, MessageBuffer message)
    {
        if (!connection.TrySendMessage(message)) throw new InvalidOperationException("the signal was not sent: the connection is closed");
    }

    /// <summary>Stops the server (if it started) and removes the test's folder.</summary>
    public static async Task StopAsync(RecordingNotificationServer? server, string dir)
    {
        if (server != null) await server.DisposeAsync();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public async ValueTask DisposeAsync()
    {
        _connection.Dispose();
        try { _daemon.Kill(); } catch (InvalidOperationException) { }
        await _daemon.WaitForExitAsync();
        _daemon.Dispose();
    }
}
