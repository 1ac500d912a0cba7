/*
 * Runs the shared game services contract against Redis servers in three setups: an account with
 * narrow rights, a TLS connection and a cluster of three masters. Each test class overrides
 * NewShared, which gives the client process under test, and SeedTarget, which gives a direct
 * backend for filling the tables, so the inherited cases run unchanged on each setup. The extra
 * tests cover what is special to a setup: refused commands, untrusted certificates and the spread
 * of keys over nodes. TestCertificates and TestCluster prepare the surroundings with the openssl
 * and redis-cli programs, which must be on the path. Servers and files are removed only after the
 * base class is disposed.
 */
using System.Diagnostics;
using System.Globalization;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>The contract as a Redis user that may touch only the game's keys and run only the game's commands.</summary>
public sealed class RestrictedUserGameServicesTests : GameServicesContract
{
    public const string User = "pebblegrove";
    private const string Password = "club-board-secret";
    private readonly RedisServer _server = new("admin-secret");

    /// <summary>
    /// The server field is initialised before this body runs, and xUnit builds a new instance per
    /// case, so each case gets a fresh server and account.
    /// </summary>
    public RestrictedUserGameServicesTests()
    {
        // the line the README gives
        var reply = _server.Admin(["ACL", "SETUSER", User, .. RestrictedAcl.Rules(Password)]);
        // A rule the server doesn't accept stops the test here, instead of showing up later as a
        // puzzling refusal.
        Assert.Equal("+OK", reply);
    }

    private RedisAddress UserAddress => _server.Address with { User = User };

    protected override IScoreBackend? NewShared() => new SharedClientProcess(UserAddress, SharedClient.Command, SharedClient.Secrets(Password, null));

    /// <summary>
    /// Seeding goes through the same limited account, so it too has to get by with the listed
    /// commands.
    /// </summary>
    protected override IScoreBackend SeedTarget() => new RedisScoreBackend(UserAddress, Password);

    [Fact]
    public void The_game_needs_nothing_beyond_its_rights_and_a_key_or_command_outside_them_is_refused()
    {
        // The block closes the game before the log is read, so commands sent while it shuts down
        // are covered too.
        using (var h = Boot())
        {
            Manager.ReportScore(420);
            Manager.SubmitAchievementPlayCount(12);
            Manager.ShowLeaderboardScore();
            Settle(h);
            // Without this check an empty log could simply mean that the game never reached the
            // server.
            Assert.True(Facility!.SharedReachable);
            Assert.Equal(420, Screens.Board!.AllTime.Me!.Value);
        }
        // nothing the game did was refused on the way
        var refused = _server.Admin("ACL", "LOG");
        // ACL LOG lists denied commands, denied keys and failed logins. It has to be read before
        // the probes below, which would add entries of their own.
        Assert.True(refused == "", refused.ReplaceLineEndings(" "));

        Assert.StartsWith("-NOPERM", _server.As(User, Password, "SET", "other:key", "1"), StringComparison.Ordinal);
        Assert.StartsWith("-NOPERM", _server.As(User, Password, "GET", "other:key"), StringComparison.Ordinal);
        Assert.StartsWith("-NOPERM", _server.As(User, Password, "FLUSHALL"), StringComparison.Ordinal);
        Assert.StartsWith("-NOPERM", _server.As(User, Password, "KEYS", "*"), StringComparison.Ordinal);
        // The key lies within the account's prefix, so this refusal comes from the command alone.
        Assert.StartsWith("-NOPERM", _server.As(User, Password, "DEL", "pebblegrove:names"), StringComparison.Ordinal);
        Assert.StartsWith("-NOPERM", _server.As(User, Password, "CONFIG", "GET", "*"), StringComparison.Ordinal);
        Assert.StartsWith("-NOPERM", _server.As(User, Password, "CLIENT", "KILL", "ID", "1"), StringComparison.Ordinal);
        // EVAL itself is granted, but the declared key is outside the prefix and SET isn't on the
        // list. Either ground may be the one reported, so only the error sign is checked.
        Assert.StartsWith("-", _server.As(User, Password, "EVAL", "return redis.call('SET', KEYS[1], '1')", "1", "other:key"), StringComparison.Ordinal);
        // Asked by the admin, who may read any key: neither the SET nor the script left anything
        // behind.
        Assert.Equal("", _server.Admin("GET", "other:key"));
    }

    /// <summary>
    /// Both a wrong password and an unknown user must surface as SharedRefusedException; the TLS
    /// tests below expect IOException for a connection that can't be made.
    /// </summary>
    [Fact]
    public void A_wrong_password_of_the_account_is_told_apart_from_a_server_away()
    {
        using var wrong = new SharedClientProcess(UserAddress, SharedClient.Command, SharedClient.Secrets("not-the-password", null));
        Assert.Throws<SharedRefusedException>(() => wrong.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, MyId, Now));
        using var stranger = new SharedClientProcess(_server.Address with { User = "nobody-here" }, SharedClient.Command, SharedClient.Secrets(Password, null));
        Assert.Throws<SharedRefusedException>(() => stranger.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, MyId, Now));
    }

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
    }
}

/// <summary>The ACL rules of the game's account, as the README gives them.</summary>
public static class RestrictedAcl
{
    public static string[] Rules(string password) =>
    [
        "reset", "on", ">" + password, "~pebblegrove:*", "resetchannels", "-@all",
        "+auth", "+hello", "+ping", "+echo", "+select", "+info", "+client|setname", "+client|id", "+cluster|nodes", "+cluster|slots",
        "+zadd", "+zrange", "+zrevrange", "+zscore", "+zrevrank", "+hget", "+hmget", "+hset", "+hexists", "+hgetall", "+expire",
        "+eval", "+evalsha", "+script|load",
    ];
}

/// <summary>The contract over TLS: a server with a certificate the test makes, trusted through the CA file the game is given.</summary>
public sealed class TlsGameServicesTests : GameServicesContract
{
    private readonly TestCertificates _certs = new();
    private readonly RedisServer _server;
    /// <summary>
    /// Picked before the server starts, because the port goes on its command line and into the
    /// client's address.
    /// </summary>
    private readonly int _tlsPort = RedisServer.FreePort();

    public TlsGameServicesTests()
    {
        // The certificate files already exist here, as field initialisers run before the
        // constructor body. Client certificates are switched off, so only the server has to prove
        // itself.
        _server = new RedisServer(extra:
        [
            "--tls-port", _tlsPort.ToString(CultureInfo.InvariantCulture), "--tls-cert-file", _certs.ServerCert, "--tls-key-file", _certs.ServerKey,
            "--tls-ca-cert-file", _certs.Ca, "--tls-auth-clients", "no",
        ]);
    }

    /// <summary>
    /// The host must match the address written into the server certificate, or the client would
    /// refuse the connection.
    /// </summary>
    private RedisAddress TlsAddress => new("127.0.0.1", _tlsPort, true, 0);

    protected override IScoreBackend? NewShared() => new SharedClientProcess(TlsAddress, SharedClient.Command, SharedClient.Secrets(null, _certs.Ca));

    protected override IScoreBackend SeedTarget() => new RedisScoreBackend(TlsAddress, null, _certs.Ca);

    [Fact]
    public void A_certificate_that_doesn_t_chain_to_the_given_ca_is_refused()
    {
        // A second set has the same subject names but freshly made keys, so only the signature
        // tells the two authorities apart.
        using var other = new TestCertificates();
        using var stranger = new SharedClientProcess(TlsAddress, SharedClient.Command, SharedClient.Secrets(null, other.Ca));
        Assert.Throws<IOException>(() => stranger.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, MyId, Now));
        // and without any CA file, the system's authorities don't know it either
        using var plain = new SharedClientProcess(TlsAddress, SharedClient.Command, SharedClient.NoSecrets);
        Assert.Throws<IOException>(() => plain.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, MyId, Now));
        // The control case: with the right CA the same server answers, so the two failures above
        // came from the certificate and not from a server that is down. Nothing was seeded, hence
        // no rows.
        using var trusted = NewShared()!;
        Assert.Empty(trusted.LoadTop(Board, LeaderboardTimeScope.AllTime, 1, MyId, Now).Rows);
    }

    public override void Dispose()
    {
        base.Dispose();
        _server.Dispose();
        _certs.Dispose();
    }
}

/// <summary>A CA and a server certificate for 127.0.0.1 signed by it, made with openssl in a folder of the test's.</summary>
public sealed class TestCertificates : IDisposable
{
    /// <summary>
    /// Eight hex digits of a new GUID keep the folders of tests running side by side apart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pg-tls-" + Guid.NewGuid().ToString("N")[..8]);

    public TestCertificates()
    {
        Directory.CreateDirectory(_dir);
        // The steps build on each other: the CA's key and certificate, the server's key and
        // request, the extension file, then the signing. "-nodes" leaves the keys unencrypted, so
        // nothing stops to ask for a passphrase.
        OpenSsl("req", "-x509", "-newkey", "rsa:2048", "-nodes", "-days", "2", "-subj", "/CN=Pebblegrove test CA", "-keyout", "ca.key", "-out", "ca.crt");
        OpenSsl("req", "-newkey", "rsa:2048", "-nodes", "-subj", "/CN=127.0.0.1", "-keyout", "server.key", "-out", "server.csr");
        // TLS clients compare the host they dial with these entries, so the loopback address has
        // to be listed as an IP.
        File.WriteAllText(Path.Combine(_dir, "san.ext"), "subjectAltName=IP:127.0.0.1,DNS:localhost\n");
        OpenSsl("x509", "-req", "-in", "server.csr", "-CA", "ca.crt", "-CAkey", "ca.key", "-CAcreateserial", "-days", "2", "-extfile", "san.ext", "-out", "server.crt");
    }

    public string Ca => Path.Combine(_dir, "ca.crt");
    public string ServerCert => Path.Combine(_dir, "server.crt");
    public string ServerKey => Path.Combine(_dir, "server.key");

    /// <summary>
    /// Runs one openssl command inside the folder, which is why the file names above can be
    /// relative. A non-zero exit fails the test with openssl's own error text.
    /// </summary>
    private void OpenSsl(params string[] args)
    {
        var psi = new ProcessStartInfo("openssl") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = _dir };
        // Adding the arguments one by one keeps "/CN=Pebblegrove test CA" whole despite its
        // spaces.
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // One stream is read in the background while the other is read here; if either pipe filled
        // up unread, openssl would block and this method with it.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60000), "openssl hung");
        Assert.True(p.ExitCode == 0, "openssl " + string.Join(' ', args) + ": " + err.Result);
    }

    public void Dispose()
    {
        // A folder that can't be deleted stays in the temp directory and doesn't fail the test.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}

/// <summary>The contract on a Redis Cluster of three masters on loopback ports, given by one node's address.</summary>
public sealed class ClusterGameServicesTests : GameServicesContract, IClassFixture<TestCluster>
{
    private readonly TestCluster _cluster;

    // one cluster for the class, emptied for each case
    public ClusterGameServicesTests(TestCluster cluster)
    {
        _cluster = cluster;
        // FLUSHALL empties only the node it is sent to, so each master needs its own.
        foreach (var n in cluster.Nodes) Assert.Equal("+OK", n.Admin("FLUSHALL"));
    }

    protected override IScoreBackend? NewShared() => new SharedClientProcess(_cluster.Address, SharedClient.Command, SharedClient.NoSecrets);

    protected override IScoreBackend SeedTarget() => new RedisScoreBackend(_cluster.Address, null);

    [Fact]
    public void A_board_s_keys_share_one_slot_and_the_players_spread_over_the_nodes()
    {
        using (var b = SeedTarget())
        {
            // One score makes the board's keys, and twenty players with an achievement each give
            // enough keys to spread.
            b.AddScore(Board, MyId, Me, 10, Now);
            for (int i = 0; i < 20; i++) b.ReportAchievement("other:" + i, "a", 50);
        }
        var all = (string)RedisScoreBackend.AllKey(Board)!;
        var week = (string)RedisScoreBackend.WeekKey(Board, Now)!;
        // The slot is a hash of the key alone, so any node can compute it. A cluster refuses a
        // command or script whose keys lie in different slots.
        Assert.Equal(_cluster.Nodes[0].Admin("CLUSTER", "KEYSLOT", all), _cluster.Nodes[0].Admin("CLUSTER", "KEYSLOT", week));
        // the achievements (one key a player) landed on more than one node
        Assert.True(_cluster.Nodes.Count(n => n.Admin("DBSIZE") != ":0") > 1);
    }

}

/// <summary>Three cluster-enabled servers joined with redis-cli, every slot covered; torn down on dispose.</summary>
public sealed class TestCluster : IDisposable
{
    /// <summary>
    /// Starts three servers, joins them with redis-cli, then waits until each one reports the
    /// cluster as usable.
    /// </summary>
    public TestCluster()
    {
        for (int i = 0; i < 3; i++)
        {
            // The bus port is given because Redis otherwise takes the client port plus 10000: a
            // free port of 60000 would give 70000, above the limit of 65535.
            Nodes.Add(new RedisServer(extra:
            [
                "--cluster-enabled", "yes", "--cluster-config-file", "nodes.conf", "--cluster-node-timeout", "5000",
                "--cluster-port", RedisServer.FreePort().ToString(CultureInfo.InvariantCulture),
            ]));
        }
        var psi = new ProcessStartInfo("redis-cli") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // No replicas means that the three nodes all become masters, and "--cluster-yes" answers
        // the prompt that would otherwise wait for input.
        foreach (var a in new[] { "--cluster", "create" }.Concat(Nodes.Select(n => "127.0.0.1:" + n.Port.ToString(CultureInfo.InvariantCulture))).Concat(["--cluster-replicas", "0", "--cluster-yes"]))
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            var output = p.StandardOutput.ReadToEndAsync();
            p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(60000), "redis-cli --cluster create hung");
            Assert.True(p.ExitCode == 0, output.Result);
        }
        var sw = Stopwatch.StartNew();
        // Nodes learn of each other by gossip, so the join can return before each of them sees the
        // slots covered. Polling stops after 30 seconds with an exception.
        while (!Nodes.All(n => n.Admin("CLUSTER", "INFO").Contains("cluster_state:ok", StringComparison.Ordinal)))
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the cluster never came up");
            Thread.Sleep(50);
        }
    }

    public List<RedisServer> Nodes { get; } = [];

    /// <summary>
    /// One node is enough: the client has to find the other two from it.
    /// </summary>
    public RedisAddress Address => Nodes[1].Address;

    public void Dispose()
    {
        foreach (var n in Nodes) n.Dispose();
    }
}
