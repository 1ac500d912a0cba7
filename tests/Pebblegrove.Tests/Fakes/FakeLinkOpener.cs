using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Tests.Fakes;

/// <summary>Records every url; opens http and https like the real one, refuses the rest.</summary>
public sealed class FakeLinkOpener : ILinkOpener
{
    public List<string> Requested { get; } = [];
    public List<string> Opened { get; } = [];

    /// <summary>Makes every open fail (no browser).</summary>
    public bool Fails { get; set; }

    public bool Open(string url)
    {
        Requested.Add(url);
        bool web = Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);
        if (!web || Fails) return false;
        Opened.Add(url);
        return true;
    }
}
