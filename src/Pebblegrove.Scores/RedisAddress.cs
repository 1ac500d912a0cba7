using System.Globalization;

namespace Pebblegrove.Scores;

/// <summary>
/// A shared server given as redis://[USER@]HOST:PORT or rediss://... (TLS), optionally /DB. A password
/// is never part of it: it comes from <see cref="PasswordVariable"/> only, so it is neither on the
/// command line (visible to every user of the machine) nor in the log. The host may be any node of a
/// Redis Cluster.
/// </summary>
public sealed record RedisAddress(string Host, int Port, bool Tls, int Database, string? User = null)
{
    public const string PasswordVariable = "PEBBLEGROVE_REDIS_PASSWORD";
    /// <summary>A PEM file of the certificate authority a rediss:// server's certificate must chain to (else the system's).</summary>
    public const string CaVariable = "PEBBLEGROVE_REDIS_CA";
    public const int DefaultPort = 6379;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{(Tls ? "rediss" : "redis")}://{(User != null ? User + "@" : "")}{HostForUri}:{Port}{(Database != 0 ? "/" + Database : "")}");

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
        string? user = null;
        if (uri.UserInfo.Length > 0)
        {
            if (uri.UserInfo.Contains(':'))
            {
                error = $"--services takes no password: set {PasswordVariable} instead.";
                return null;
            }
            user = Uri.UnescapeDataString(uri.UserInfo);
            if (user.Length == 0 || user.Length > 64 || user.Any(c => char.IsControl(c) || char.IsWhiteSpace(c) || c == '@'))
            {
                error = "--services: the user before the host must be a plain name.";
                return null;
            }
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
        return new RedisAddress(uri.IdnHost.Trim('[', ']'), port, uri.Scheme == "rediss", db, user);
    }
}
