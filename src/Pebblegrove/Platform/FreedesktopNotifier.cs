using Tmds.DBus.Protocol;

namespace Pebblegrove.Platform;

/// <summary>
/// A client of the desktop's notification server (org.freedesktop.Notifications on the session bus).
/// Every call is asynchronous; nothing here waits on the game's thread. Every call gives up after
/// <see cref="CallTimeout"/>: a server that never answers costs a log line, not the reminders after it.
/// </summary>
public sealed class FreedesktopNotifier : IAsyncDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string Interface = "org.freedesktop.Notifications";
    public const string AppName = "Pebblegrove";
    public const string DefaultAction = "default";

    /// <summary>The desktop entry the game installs as (run.sh --install): the desktop groups the notifications under it.</summary>
    public const string DesktopEntry = "io.github.pebblegrove.Pebblegrove";

    /// <summary>The click's words when the game gave none (a schedule written by an older game).</summary>
    public const string DefaultActionLabel = "Open Pebblegrove";

    private readonly string? _address;
    private DBusConnection? _connection;
    private readonly SemaphoreSlim _connectGate = new(1, 1);
    private readonly List<IDisposable> _watches = [];
    private string? _server;
    private int _silent;

    /// <summary>How long a call to the bus or the server may take before it counts as failed.</summary>
    public TimeSpan CallTimeout { get; init; } = TimeSpan.FromSeconds(5);

    private bool IsServer(string? sender) => sender != null && sender == Volatile.Read(ref _server);

    /// <summary>The session bus unless an address is given (tests run a private bus).</summary>
    public FreedesktopNotifier(string? address = null) => _address = address;

    /// <summary>A click on a notification: its server id and the action's key.</summary>
    public event Action<uint, string>? ActionInvoked;

    /// <summary>A notification went away: its server id.</summary>
    public event Action<uint>? NotificationClosed;

    private async Task<DBusConnection> ConnectionAsync()
    {
        if (_connection != null) return _connection;
        await _connectGate.WaitAsync().ConfigureAwait(false);
        try
        {
            if (_connection != null) return _connection;
            string? address = _address ?? SessionAddress();
            if (string.IsNullOrEmpty(address)) throw new InvalidOperationException("no session bus (DBUS_SESSION_BUS_ADDRESS is not set)");
            var connection = new DBusConnection(address);
            try
            {
                await Answered(connection.ConnectAsync().AsTask(), "connecting to the session bus").ConfigureAwait(false);
                await WatchAsync(connection).ConfigureAwait(false);
            }
            catch
            {
                foreach (var w in _watches) w.Dispose();
                _watches.Clear();
                connection.Dispose();
                throw;
            }
            _connection = connection;
            return connection;
        }
        finally
        {
            _connectGate.Release();
        }
    }

    private async Task WatchAsync(DBusConnection connection)
    {
        {
            // matched on any sender, then checked against the server that answered our Notify: only it may click
            _watches.Add(await Answered(connection.WatchSignalAsync(null, ObjectPath, Interface, "ActionInvoked",
                static (Message m, object? _) => { var r = m.GetBodyReader(); return (m.SenderAsString, r.ReadUInt32(), r.ReadString()); },
                (Notification<(string? Sender, uint Id, string Key)> n) =>
                {
                    if (n.HasValue && IsServer(n.Value.Sender)) Raise(() => ActionInvoked?.Invoke(n.Value.Id, n.Value.Key));
                },
                ObserverFlags.None, false, null).AsTask(), "listening for clicks").ConfigureAwait(false));
            _watches.Add(await Answered(connection.WatchSignalAsync(null, ObjectPath, Interface, "NotificationClosed",
                static (Message m, object? _) => (m.SenderAsString, m.GetBodyReader().ReadUInt32()),
                (Notification<(string? Sender, uint Id)> n) =>
                {
                    if (n.HasValue && IsServer(n.Value.Sender)) Raise(() => NotificationClosed?.Invoke(n.Value.Id));
                },
                ObserverFlags.None, false, null).AsTask(), "listening for closings").ConfigureAwait(false));
        }
    }

    /// <summary>
    /// The call's answer, or a <see cref="TimeoutException"/> after <see cref="CallTimeout"/>. The first time-out
    /// is logged, and the next answer after it; the ones between are not.
    /// </summary>
    private async Task<T> Answered<T>(Task<T> call, string what)
    {
        T value;
        try
        {
            value = await call.WaitAsync(CallTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // the late answer, or the failure of a closed connection, is nobody's now
            _ = call.ContinueWith(static t => _ = t.Exception, TaskScheduler.Default);
            if (Interlocked.Exchange(ref _silent, 1) == 0)
                Pebblegrove.Engine.Core.Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Reminders: the notification server didn't answer within {CallTimeout.TotalSeconds:0.#} s ({what}); reminders show in the game only until it answers."));
            throw new TimeoutException($"the notification server didn't answer ({what})");
        }
        if (Interlocked.Exchange(ref _silent, 0) != 0) Pebblegrove.Engine.Core.Log.Info("Reminders: the notification server answers again.");
        return value;
    }

    private async Task Answered(Task call, string what) =>
        await Answered(call.ContinueWith(static t => { t.GetAwaiter().GetResult(); return true; }, TaskScheduler.Default), what).ConfigureAwait(false);

    /// <summary>
    /// The session bus. A unit of the user's service manager may lack DBUS_SESSION_BUS_ADDRESS while the bus
    /// listens at its usual place in the runtime folder.
    /// </summary>
    public static string? SessionAddress()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return DBusAddress.Session;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "bus")))
            return "unix:path=" + EscapeAddressValue(Path.Combine(runtimeDir, "bus"));
        return DBusAddress.Session;
    }

    private static string EscapeAddressValue(string value)
    {
        var sb = new System.Text.StringBuilder();
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(value))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/' or '.' or '\\' or '*') sb.Append(c);
            else sb.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // a listener's exception would end the whole connection inside the library
    private static void Raise(Action raise)
    {
        try { raise(); }
        catch (Exception ex) { Pebblegrove.Engine.Core.Log.Warning($"Reminders: a notification signal's listener failed: {ex.Message}"); }
    }

    /// <summary>Shows a notification with a default action (a click on it) named by the label; returns the server's id.</summary>
    public async Task<uint> NotifyAsync(string title, string body, string? iconPath, string? actionLabel = null, string? desktopEntry = DesktopEntry)
    {
        var connection = await ConnectionAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "Notify", "susssasa{sv}i", MessageFlags.None);
            writer.WriteString(AppName);
            writer.WriteUInt32(0);
            writer.WriteString(iconPath ?? "");
            writer.WriteString(title);
            writer.WriteString(body);
            writer.WriteArray(new[] { DefaultAction, string.IsNullOrWhiteSpace(actionLabel) ? DefaultActionLabel : actionLabel });
            var hints = writer.WriteDictionaryStart();
            if (!string.IsNullOrEmpty(desktopEntry))
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("desktop-entry");
                writer.WriteVariantString(desktopEntry);
            }
            if (!string.IsNullOrEmpty(iconPath))
            {
                writer.WriteDictionaryEntryStart();
                writer.WriteString("image-path");
                writer.WriteVariantString(iconPath);
            }
            writer.WriteDictionaryEnd(hints);
            writer.WriteInt32(-1);
            message = writer.CreateMessage();
        }
        var (sender, id) = await Answered(connection.CallMethodAsync(message, static (Message m, object? _) => (m.SenderAsString, m.GetBodyReader().ReadUInt32()), null), "showing a notification")
            .ConfigureAwait(false);
        Volatile.Write(ref _server, sender);
        return id;
    }

    public async Task CloseAsync(uint id)
    {
        var connection = await ConnectionAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, Interface, "CloseNotification", "u", MessageFlags.None);
            writer.WriteUInt32(id);
            message = writer.CreateMessage();
        }
        await Answered(connection.CallMethodAsync(message), "closing a notification").ConfigureAwait(false);
    }

    /// <summary>The unique bus name of the server now, so ids of an earlier server are never closed on a new one.</summary>
    public async Task<string?> ServerOwnerAsync()
    {
        var connection = await ConnectionAsync().ConfigureAwait(false);
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetNameOwner", "s", MessageFlags.None);
            writer.WriteString(ServiceName);
            message = writer.CreateMessage();
        }
        try
        {
            return await Answered(connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadString(), null), "asking the bus for the server").ConfigureAwait(false);
        }
        catch (DBusErrorReplyException)
        {
            return null;
        }
    }

    public ValueTask DisposeAsync()
    {
        foreach (var w in _watches) w.Dispose();
        _watches.Clear();
        _connection?.Dispose();
        _connection = null;
        return ValueTask.CompletedTask;
    }
}
