using Pebblegrove.Cli;

namespace Pebblegrove.EndToEnd;

/// <summary>--services: the shared leaderboard server on the command line, never with its password.</summary>
public sealed class SharedServicesOptionTests
{
    [Theory]
    [InlineData("redis://127.0.0.1:6380", "127.0.0.1", 6380, false, 0)]
    [InlineData("redis://scores.club.example", "scores.club.example", 6379, false, 0)]
    [InlineData("rediss://scores.club.example:6390/2", "scores.club.example", 6390, true, 2)]
    [InlineData("redis://[::1]:7000", "::1", 7000, false, 0)]
    [InlineData("redis://pebblegrove@scores.club.example:6390", "scores.club.example", 6390, false, 0, "pebblegrove")]
    [InlineData("rediss://club-board@10.0.0.5/3", "10.0.0.5", 6379, true, 3, "club-board")]
    public void A_server_address_is_taken(string url, string host, int port, bool tls, int db, string? user = null)
    {
        var options = Parse(out int code, out _, "--services", url);
        Assert.Equal(0, code);
        Assert.Equal(new Pebblegrove.Scores.RedisAddress(host, port, tls, db, user), options!.SharedServices);
        // the log names it with its user, never more
        if (user != null) Assert.StartsWith((tls ? "rediss://" : "redis://") + user + "@" + host + ":", options.SharedServices!.ToString(), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://scores.example:6379", "redis://HOST:PORT")]
    [InlineData("scores.example:6379", "redis://HOST:PORT")]
    [InlineData("redis://:hunter2secret@scores.example:6379", "PEBBLEGROVE_REDIS_PASSWORD")]
    [InlineData("redis://admin:hunter2secret@scores.example:6379", "PEBBLEGROVE_REDIS_PASSWORD")]
    [InlineData("redis://scores.example:6379/99", "0 to 15")]
    [InlineData("redis://scores.example:6379/?password=hunter2secret", "redis://HOST:PORT")]
    [InlineData("redis://pebblegrove:hunter2secret@scores.example:6379", "PEBBLEGROVE_REDIS_PASSWORD")]
    [InlineData("redis://two%20words@scores.example:6379", "plain name")]
    public void Anything_else_is_refused_with_exit_2_and_no_password_echoed(string url, string says)
    {
        Assert.Null(Parse(out int code, out string error, "--services", url));
        Assert.Equal(HostCommandLine.UsageError, code);
        Assert.Contains(says, error);
        Assert.DoesNotContain("hunter2secret", error);
    }

    [Fact]
    public void Without_the_option_the_boards_stay_on_this_computer()
    {
        Assert.Null(Parse(out _, out _)!.SharedServices);
        var help = new StringWriter();
        new HostCommandLine().WriteHelp(help);
        Assert.Contains("--services", help.ToString());
    }

    private static HostOptions? Parse(out int code, out string error, params string[] args)
    {
        var err = new StringWriter();
        var options = new HostCommandLine().Parse(args, new StringWriter(), err, out code);
        error = err.ToString();
        return options;
    }
}
