using System.Globalization;

namespace Pebblegrove.Services;

/// <summary>
/// A shared server given as redis://HOST:PORT or rediss://HOST:PORT (TLS), optionally /DB. A password
/// is never part of it: it comes from <see cref="PasswordVariable"/> only, so it is neither on the
/// command line (visible to every user of the machine) nor in the log.
/// </summary>
public sealed record RedisAddress(string Host, int Port, bool Tls, int Database)
{
    public const string PasswordVariable = "PEBBLEGROVE_REDIS_PASSWORD";
    public const int DefaultPort = 6379;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{(Tls ? "rediss" : "redis")}://{HostForUri}:{Port}{(Database != 0 ? "/" + Database : "")}");

    private string HostForUri => Host.Contains(':') ? "[" + Host + "]" : Host;

    /// <summary>Null with the reason when the text is no such address.</summary>
    public static RedisAddress? TryParse(string? text, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != "redis" && uri.Scheme != "rediss"))
        {
            error = "--services takes redis://HOST:PORT or rediss://HOST:PORT.";
            return null;
        }
        if (uri.UserInfo.Length > 0)
        {
            error = $"--services takes no user or password: set {PasswordVariable} instead.";
            return null;
        }
        if (string.IsNullOrEmpty(uri.Host) || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            error = "--services takes redis://HOST:PORT or rediss://HOST:PORT.";
            return null;
        }
        int db = 0;
        var path = uri.AbsolutePath.Trim('/');
        if (path.Length > 0 && (!int.TryParse(path, NumberStyles.None, CultureInfo.InvariantCulture, out db) || db > 15))
        {
            error = "--services: the database after the port must be a number from 0 to 15.";
            return null;
        }
        int port = uri.IsDefaultPort || uri.Port < 0 ? DefaultPort : uri.Port;
        return new RedisAddress(uri.IdnHost.Trim('[', ']'), port, uri.Scheme == "rediss", db);
    }
}
