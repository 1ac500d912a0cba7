/*
 * Points the out-of-process Redis client at a loopback server that sends broken or oversized
 * replies, and checks that the caller gets an IOException in limited time and memory. Each row
 * name selects a behaviour in HostileServer: Serve handles those that concern the connection, and
 * Payload builds the fixed replies. The client reaches the server only through its port, so the
 * server has to be listening before the client is created. A second test then uses a real Redis
 * server to show that a new client works after a failed one.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Pebblegrove.Engine.Platform;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>
/// Servers that answer every command with something hostile. The Redis client served today crashes the
/// process on some of them (a bulk string of 2^31-1 bytes, arrays nested 100,000 deep) and buffers gigabytes
/// on others, so it runs in a process of its own: each row must end in an error the game hears in time, the
/// game's process unharmed, and the next call against a sound server works again.
/// </summary>
public sealed class HostileRedisTests
{
    /// <summary>
    /// A name added here needs a matching case in Serve or Payload, which compare these exact
    /// strings.
    /// </summary>
    public static TheoryData<string> Rows() =>
    [
        "garbage", "huge bulk", "huge array", "ok to all", "flood", "truncated", "negative lengths", "huge numbers", "length mismatch", "deep nesting", "silence",
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_answer_ends_in_an_error_and_the_game_plays_on(string row)
    {
        using var hostile = new HostileServer(row);
        // Taken before the client starts, as the base for the memory check after the calls.
        long before = Process.GetCurrentProcess().WorkingSet64;
        using var client = new SharedClientProcess(new RedisAddress("127.0.0.1", hostile.Port, false, 0), SharedClient.Command, SharedClient.NoSecrets);
        var sw = Stopwatch.StartNew();
        // Calls three times on one client, so that recovery after a failure is tested too. The
        // stopwatch is never restarted, so the 40 seconds cover the calls together.
        for (int i = 0; i < 3; i++)
        {
            var ex = Record.Exception(() => client.LoadTop("b", LeaderboardTimeScope.AllTime, 10, "id:me", DateTime.Now));
            // An ordinary answer leaves ex null and fails here as well: a made-up result is as
            // wrong as another exception type.
            Assert.True(ex is IOException, $"{row}: {ex?.GetType().Name ?? "an answer"}: {ex?.Message}");
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(40), $"{row}: {sw.Elapsed}");
        }
        // the game's own process took none of it in
        Assert.True(Process.GetCurrentProcess().WorkingSet64 - before < 200L * 1024 * 1024, row);
    }

    [Fact]
    public void After_a_hostile_server_a_sound_one_answers_through_a_new_client_process()
    {
        using var hostile = new HostileServer("huge bulk");
        using var sound = new RedisServer();
        var address = new RedisAddress("127.0.0.1", hostile.Port, false, 0);
        using (var client = new SharedClientProcess(address, SharedClient.Command, SharedClient.NoSecrets))
            Assert.Throws<IOException>(() => client.AddScore("b", "id:me", "Me", 5, DateTime.Now));
        using var good = new SharedClientProcess(sound.Address, SharedClient.Command, SharedClient.NoSecrets);
        good.AddScore("b", "id:me", "Me", 5, DateTime.Now);
        Assert.Equal(5, good.LoadTop("b", LeaderboardTimeScope.AllTime, 10, "id:me", DateTime.Now).Me!.Value);
    }

    /// <summary>A loopback server that answers each read with the row's payload; bounded in bytes, stopped on dispose.</summary>
    private sealed class HostileServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free one, so test runs don't collide. The real number is
        /// known only after Start.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource _stop = new();
        private readonly string _row;

        public HostileServer(string row)
        {
            _row = row;
            _listener.Start();
            Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
            _ = Task.Run(Accept);
        }

        public int Port { get; }

        private async Task Accept()
        {
            try
            {
                while (!_stop.IsCancellationRequested)
                {
                    var c = await _listener.AcceptTcpClientAsync(_stop.Token);
                    // Serves each connection on its own task, so a client that reconnects is
                    // answered while an older connection is still busy.
                    _ = Task.Run(() => Serve(c));
                }
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
        }

        private async Task Serve(TcpClient c)
        {
            using var _ = c;
            // The fixed seed makes the garbage the same for each new connection, so a failure can
            // be repeated.
            var random = new Random(7);
            var buf = new byte[65536];
            try
            {
                var s = c.GetStream();
                while (!_stop.IsCancellationRequested)
                {
                    int n = await s.ReadAsync(buf, _stop.Token);
                    if (n <= 0) return;
                    int commands = 0;
                    // A Redis command arrives as an array whose header starts with '*' at the
                    // beginning of a line. Counting those headers tells how many replies a
                    // pipelined read expects: three commands get three "+OK" lines.
                    for (int i = 0; i < n; i++) if (buf[i] == '*' && (i == 0 || buf[i - 1] == '\n')) commands++;
                    switch (_row)
                    {
                        case "flood":
                            // 2 GB claimed and sent, unless the client goes first
                            await s.WriteAsync("$2000000000\r\n"u8.ToArray(), _stop.Token);
                            var chunk = new byte[1 << 20];
                            Array.Fill(chunk, (byte)'a');
                            // Sends 1 MB pieces from a single buffer, so the server itself stays
                            // small. When the client closes, the write throws and the catch below
                            // ends the task.
                            for (long sent = 0; sent < 2_000_000_000L; sent += chunk.Length) await s.WriteAsync(chunk, _stop.Token);
                            break;
                        case "truncated":
                            await s.WriteAsync("$10\r\nabc"u8.ToArray(), _stop.Token);
                            // Returning disposes the connection after 3 of the 10 announced bytes,
                            // so the client sees the stream end inside a value.
                            return;
                        case "silence":
                            // Sends nothing and keeps the connection open, so only the client's
                            // own time limit can end the call.
                            break;
                        default:
                            // At least one reply goes out, even when a read contains no command
                            // header.
                            await s.WriteAsync(Payload(random, Math.Max(1, commands)), _stop.Token);
                            break;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }

        private byte[] Payload(Random random, int commands)
        {
            switch (_row)
            {
                case "garbage":
                    var b = new byte[4096];
                    random.NextBytes(b);
                    return b;
                case "huge bulk": return "$2147483647\r\n"u8.ToArray();
                case "huge array": return "*2147483647\r\n"u8.ToArray();
                case "ok to all": return Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("+OK\r\n", commands)));
                case "negative lengths": return "$-7\r\n*-9\r\n"u8.ToArray();
                case "huge numbers": return ":999999999999999999999999999\r\n$99999999999999999999\r\n"u8.ToArray();
                // Announces 3 bytes but sends 8, then an array of two with one element, so a
                // parser loses its place in the stream.
                case "length mismatch": return "$3\r\nabcdefgh\r\n*2\r\n$1\r\na\r\n"u8.ToArray();
                // Each "*1" opens an array inside the one before, and the innermost is never
                // filled. The 100,000 levels take just 400,000 bytes.
                case "deep nesting": return Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("*1\r\n", 100_000)));
                default: throw new ArgumentException(_row);
            }
        }

        public void Dispose()
        {
            // Cancels before stopping the listener, so the waiting tasks end. One that touches the
            // disposed source later gets an ObjectDisposedException, which both loops catch.
            _stop.Cancel();
            _listener.Stop();
            _stop.Dispose();
        }
    }
}
