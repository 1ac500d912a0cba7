/*
 * Keeps a RedisScoreBackend in a child process and holds both ends of the pipe to it. On the
 * game's side an operation fills a SharedRequest and hands it to Call, which starts the child if
 * none is running, writes a line and waits on the queue that a background thread fills in
 * ReadAnswers; the operation then checks what came back. On the helper's side Serve reads a line,
 * has Answer run it on the backend and writes a line back. Requests carry no id, so order alone
 * pairs them with answers: calls must come one at a time.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Scores;

/// <summary>
/// The shared server through a Redis client in a process of its own. A hostile or broken server can make
/// a client's reply parser fail in ways no catch stops (a crash, gigabytes buffered): here that ends only
/// the helper, bounded in memory, and the game hears an error, plays on with this computer's boards and
/// starts a new helper at the next call. Requests and answers are JSON lines; every answer is checked.
/// </summary>
public sealed class SharedClientProcess : IScoreBackend, IRunStream
{
    public const string Mode = "--shared-client";
    /// <summary>
    /// The wait for one answer. After a start it also covers the helper's own startup, since the
    /// request is written as soon as the process exists.
    /// </summary>
    public static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(5);
    /// <summary>The helper's managed heap: a flood of bytes ends it instead of the machine's memory.</summary>
    public const long HelperHeapBytes = 256L * 1024 * 1024;
    /// <summary>
    /// Must leave room for the biggest replay, which travels as base64: 131,072 bytes become
    /// 174,764 characters, within the 262,144 allowed here.
    /// </summary>
    public const int MaxAnswerChars = 256 * 1024;
    public const int MaxRows = 1000;

    private readonly RedisAddress _address;
    private readonly Func<IReadOnlyList<string>> _command;
    /// <summary>
    /// Set together with _answers by Start and cleared together by Stop, so both are null while no
    /// helper is held.
    /// </summary>
    private Process? _child;
    private System.Collections.Concurrent.BlockingCollection<string?>? _answers;
    /// <summary>
    /// The helper's last error line, with ": " already in front so that Call can append it to its
    /// message.
    /// </summary>
    private string _lastError = "";

    private readonly IReadOnlyDictionary<string, string?>? _environment;

    /// <param name="address">The server the helper speaks to.</param>
    /// <param name="command">The program and arguments that start the helper (it is given <see cref="Mode"/> and the address after them).</param>
    /// <param name="environment">Variables set for the helper instead of the game's own (its password and CA file); null: the game's.</param>
    public SharedClientProcess(RedisAddress address, Func<IReadOnlyList<string>> command, IReadOnlyDictionary<string, string?>? environment = null)
    {
        _address = address;
        _command = command;
        _environment = environment;
    }

    /// <summary>This program started again as the helper: the native program itself, or the dll under dotnet.</summary>
    public static IReadOnlyList<string> SelfCommand()
    {
        string exe = Environment.ProcessPath ?? "Pebblegrove";
        var list = new List<string> { exe };
        // The extension is off, so dotnet.exe counts too. Under dotnet the list has two entries,
        // the host and the entry assembly's dll; a native program gives only itself.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet")
            list.Add(Path.Combine(AppContext.BaseDirectory, (System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name ?? "Pebblegrove") + ".dll"));
        return list;
    }

    public string Description => "the shared server " + _address;
    /// <summary>
    /// Says nothing about the connection: a server that can't be reached shows as an IOException
    /// from the call itself.
    /// </summary>
    public bool Usable => true;

    public void AddScore(string board, string playerId, string name, long score, DateTime localNow) =>
        Call(new SharedRequest { Op = "add", Board = board, Player = playerId, Name = name, Score = score, Time = localNow });

    public BoardPage LoadTop(string board, LeaderboardTimeScope scope, int max, string playerId, DateTime localNow)
    {
        var a = Call(new SharedRequest { Op = "top", Board = board, Scope = (int)scope, Max = max, Player = playerId, Time = localNow });
        var rows = a.Rows ?? [];
        // With max 10 an 11th row is refused, with max 5000 the 1001st, and a negative max allows
        // none.
        if (rows.Count > Math.Max(0, max) || rows.Count > MaxRows) throw Bad("more rows than asked for");
        var list = new List<LeaderboardEntry>(rows.Count);
        for (int i = 0; i < rows.Count; i++) list.Add(Checked(rows[i], i + 1));
        // The player may stand anywhere on the board or not at all, so this row's rank is only
        // held to be 1 or more, and null stays null.
        var me = a.Me == null ? null : Checked(a.Me, null);
        if (me != null && me.UserId != playerId) throw Bad("another player's row as the player's own");
        return new BoardPage(list, me);
    }

    public IReadOnlyDictionary<string, double> LoadAchievements(string playerId)
    {
        var a = Call(new SharedRequest { Op = "achievements", Player = playerId });
        var result = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var (id, p) in a.Progress ?? [])
        {
            if (result.Count >= MaxRows) break;
            // SharedJson lets NaN and the infinities through as named values, and Math.Clamp would
            // return NaN unchanged, so these are skipped first. Of the rest, 120 becomes 100 and
            // -5 becomes 0.
            if (id.Length is > 0 and <= 200 && double.IsFinite(p)) result[id] = Math.Clamp(p, 0, 100);
        }
        return result;
    }

    public void Rename(string playerId, string name) => Call(new SharedRequest { Op = "rename", Player = playerId, Name = name });

    public void ReportAchievement(string playerId, string achievementId, double percent) =>
        Call(new SharedRequest { Op = "achieve", Player = playerId, Achievement = achievementId, Percent = percent });

    /// <summary>
    /// Returning means the backend took the run without an error; the verdict is asked for later
    /// with LoadVerdicts. The run's time goes in Stamp, not in Time.
    /// </summary>
    public void SubmitRun(RunSubmission run) =>
        Call(new SharedRequest
        {
            Op = "submit", Board = run.Board, Run = run.RunId, Player = run.PlayerId, Name = run.Name, Score = run.Score,
            Build = run.Build, Stamp = run.Time, Replay = run.Replay,
        });

    public IReadOnlyList<string?> LoadVerdicts(string board, IReadOnlyList<string> claimIds)
    {
        // The caller's mistake, found before a helper is started or disturbed: a claim id is 32
        // hex digits, a dot and 1 to 20 decimal digits. An empty list passes and still makes the
        // round trip.
        if (claimIds.Count > MaxRows || claimIds.Any(c => !RunStreamKeys.IsClaimId(c))) throw new ArgumentException("no claims to ask for");
        var a = Call(new SharedRequest { Op = "verdicts", Board = board, Ids = [.. claimIds] });
        var list = a.Texts ?? [];
        // Verdicts belong to their claims by position, so a list of another length can't be
        // matched. A null entry is let through as a claim without a verdict.
        if (list.Count != claimIds.Count) throw Bad("a wrong number of verdicts");
        foreach (var v in list)
        {
            if (v != null && (v.Length > 300 || !(v.StartsWith(RunStreamKeys.VerifiedPrefix, StringComparison.Ordinal) || v.StartsWith(RunStreamKeys.RefusedPrefix, StringComparison.Ordinal))))
                throw Bad("a verdict that is none");
        }
        return list;
    }

    public IReadOnlyList<long?> LoadReplayScores(string board, IReadOnlyList<string> playerIds)
    {
        if (playerIds.Count > MaxRows) throw new ArgumentException("too many players asked for at once");
        var a = Call(new SharedRequest { Op = "replay-scores", Board = board, Ids = [.. playerIds] });
        var list = a.Numbers ?? [];
        // Null entries pass, as the comparison with 0 is false for them; only real negative scores
        // are refused.
        if (list.Count != playerIds.Count || list.Any(n => n < 0)) throw Bad("a wrong number of replays");
        return list;
    }

    public byte[]? LoadReplay(string board, string playerId)
    {
        var a = Call(new SharedRequest { Op = "replay", Board = board, Player = playerId });
        // The line limit alone isn't enough: 262,144 characters of base64 could hold 196,608
        // bytes, more than the 131,072 a replay may have.
        if (a.Replay != null && a.Replay.Length > RunStreamKeys.MaxReplayBytes) throw Bad("a replay bigger than a replay may be");
        return a.Replay;
    }

    public void Dispose() => Stop();

    private LeaderboardEntry Checked(SharedRow r, int? rank)
    {
        // For a board row the rank must equal its place in the list, so gaps, repeats and a wrong
        // order all end here.
        if (string.IsNullOrEmpty(r.Id) || r.Id.Length > 200 || r.Rank < 1 || (rank != null && r.Rank != rank)) throw Bad("a row out of order");
        return new LeaderboardEntry(r.Id, PlayerName.Clean(r.Name), r.Rank, r.Score);
    }

    /// <summary>
    /// Stops the helper and returns the exception for the caller to throw. A helper that gave one
    /// wrong answer gets no further request; the next call starts another.
    /// </summary>
    private IOException Bad(string what)
    {
        Stop();
        return new IOException($"the shared client's answer was no board ({what})");
    }

    /// <summary>
    /// Returns only answers marked Ok; anything else is thrown. An error the helper reports itself
    /// leaves it running, because that exchange was complete, while a broken one stops it.
    /// </summary>
    private SharedAnswer Call(SharedRequest request)
    {
        Start();
        // JSON escapes line breaks inside strings, so a name or id can't split the request into
        // two lines.
        var line = JsonSerializer.Serialize(request, SharedJson.Default.SharedRequest);
        try
        {
            _child!.StandardInput.WriteLine(line);
            _child.StandardInput.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            Stop();
            throw new IOException($"no connection to {_address} (the shared client ended)");
        }
        if (!_answers!.TryTake(out var text, CallTimeout))
        {
            // Without the stop, a late answer would stay in the queue and be taken for the answer
            // to the next request.
            Stop();
            throw new IOException($"no answer from {_address} in {CallTimeout.TotalSeconds:0} s");
        }
        if (text == null)
        {
            Stop();
            throw new IOException($"no connection to {_address} (the shared client ended{_lastError})");
        }
        SharedAnswer? answer;
        try
        {
            answer = JsonSerializer.Deserialize(text, SharedJson.Default.SharedAnswer);
        }
        catch (JsonException)
        {
            answer = null;
        }
        if (answer == null) throw Bad("not readable");
        // what the helper logged (a key carried over) belongs in the game's log
        foreach (var note in (answer.Notes ?? []).Take(10))
        {
            // Each note becomes one log line of at most 300 characters. This comes before the
            // error checks, so notes sent with a failed answer are logged as well.
            var said = note.ReplaceLineEndings(" ");
            if (said.Length > 300) said = said[..300];
            if (said.Length > 0) Log.Info(said);
        }
        // Tested before Ok, which is false for a refusal too: the other order would turn a refused
        // password into an ordinary connection error.
        if (answer.Refused) throw new SharedRefusedException(answer.Error ?? $"{_address} refused the password");
        if (!answer.Ok) throw new IOException(answer.Error ?? $"no connection to {_address}");
        return answer;
    }

    private void Start()
    {
        if (_child is { HasExited: false }) return;
        // Releases a helper that ended by itself before its fields are replaced.
        Stop();
        var cmd = _command();
        var psi = new ProcessStartInfo(cmd[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var a in cmd.Skip(1)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Mode);
        psi.ArgumentList.Add(_address.ToString());
        // the password and CA file reach it through the environment it inherits, never its command line
        psi.Environment["DOTNET_GCHeapHardLimit"] = HelperHeapBytes.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        // Workstation collection, not a heap for each core. The limit above is written in
        // hexadecimal, as the runtime reads it: 268,435,456 becomes 10000000.
        psi.Environment["DOTNET_gcServer"] = "0";
        // Applied last, so an entry here wins over an inherited variable of that name, and a null
        // value removes it.
        foreach (var (name, value) in _environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        var child = Process.Start(psi) ?? throw new IOException("the shared client didn't start");
        // A new queue for each helper, captured by its reader as a local: what an old reader still
        // adds after a restart can't reach the new helper's calls.
        var answers = new System.Collections.Concurrent.BlockingCollection<string?>();
        // Reading standard error also keeps its pipe from filling up, which would block the helper
        // in the middle of a write.
        child.ErrorDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) _lastError = ": " + (e.Data.Length > 200 ? e.Data[..200] : e.Data);
        };
        child.BeginErrorReadLine();
        var reader = new Thread(() => ReadAnswers(child.StandardOutput, answers)) { IsBackground = true, Name = "Shared client answers" };
        reader.Start();
        _child = child;
        _answers = answers;
        _lastError = "";
    }

    /// <summary>Lines of at most <see cref="MaxAnswerChars"/>; a longer one ends the helper (null: it ended).</summary>
    private static void ReadAnswers(StreamReader output, System.Collections.Concurrent.BlockingCollection<string?> answers)
    {
        // Kept across reads, since one read may end inside a line or bring several. A carriage
        // return before the line feed stays in the text, where JSON takes it as white space.
        var sb = new StringBuilder();
        var buf = new char[4096];
        try
        {
            int n;
            while ((n = output.Read(buf, 0, buf.Length)) > 0)
            {
                for (int i = 0; i < n; i++)
                {
                    if (buf[i] == '\n')
                    {
                        answers.Add(sb.ToString());
                        sb.Clear();
                    }
                    else if (sb.Length >= MaxAnswerChars)
                    {
                        // Reading ends for good here. This item and the null added below wake a
                        // waiting Call at once instead of leaving it to its timeout.
                        answers.Add("");
                        return;
                    }
                    else sb.Append(buf[i]);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException) { }
        finally
        {
            try { answers.Add(null); }
            catch (InvalidOperationException) { }
        }
    }

    private void Stop()
    {
        // The fields are cleared before the kill, so the next Start begins afresh even if ending
        // the process fails. With no helper this does nothing.
        var child = _child;
        _child = null;
        _answers = null;
        if (child == null) return;
        try
        {
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
                child.WaitForExit(2000);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        child.Dispose();
    }

    // ---- the helper's side ----

    /// <summary>The helper: one request a line on standard input, one answer a line on standard output, until input ends.</summary>
    public static int Serve(string addressText, TextReader input, TextWriter output)
    {
        // An address that can't be read ends the helper with code 2. The reason goes to standard
        // error, because standard output carries answers only, and the game can put it in its own
        // message.
        var address = RedisAddress.TryParse(addressText, out var why);
        if (address == null)
        {
            Console.Error.WriteLine(why);
            return 2;
        }
        using var backend = new RedisScoreBackend(address, Environment.GetEnvironmentVariable(RedisAddress.PasswordVariable), Environment.GetEnvironmentVariable(RedisAddress.CaVariable));
        // Collects what the backend logs during a request, to travel as Notes in that request's
        // answer.
        var notes = new MemoryLogSink();
        Log.AddSink(notes);
        string? line;
        // The game's end closes this pipe, so ReadLine gives null and the helper doesn't outlive
        // it.
        while ((line = input.ReadLine()) != null)
        {
            SharedAnswer answer;
            try
            {
                var r = JsonSerializer.Deserialize(line, SharedJson.Default.SharedRequest) ?? throw new JsonException("empty request");
                answer = Answer(backend, r);
            }
            catch (SharedRefusedException ex)
            {
                answer = new SharedAnswer { Refused = true, Error = backend.Scrub(ex.Message) };
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // A failed request, unreadable JSON included, still gets its one line, which keeps
                // answers and requests in step. Running out of memory isn't caught and ends the
                // helper.
                answer = new SharedAnswer { Error = backend.Scrub(FirstLine(ex.Message)) };
            }
            var logged = notes.Lines;
            if (logged.Count > 0)
            {
                answer.Notes = logged.Select(l => backend.Scrub(l.Message)).ToList();
                notes.Clear();
            }
            output.WriteLine(JsonSerializer.Serialize(answer, SharedJson.Default.SharedAnswer));
            output.Flush();
        }
        return 0;
    }

    private static SharedAnswer Answer(RedisScoreBackend b, SharedRequest r)
    {
        // Strings missing from the JSON get a default here and below, so the backend is handed no
        // null for them.
        string board = r.Board ?? "", player = r.Player ?? "";
        switch (r.Op)
        {
            case "add":
                b.AddScore(board, player, r.Name ?? PlayerName.Fallback, r.Score, r.Time);
                return new SharedAnswer { Ok = true };
            case "top":
                var page = b.LoadTop(board, (LeaderboardTimeScope)r.Scope, r.Max, player, r.Time);
                return new SharedAnswer { Ok = true, Rows = page.Rows.Select(Row).ToList(), Me = page.Me == null ? null : Row(page.Me) };
            case "achievements":
                return new SharedAnswer { Ok = true, Progress = new Dictionary<string, double>(b.LoadAchievements(player)) };
            case "rename":
                b.Rename(player, r.Name ?? PlayerName.Fallback);
                return new SharedAnswer { Ok = true };
            case "achieve":
                b.ReportAchievement(player, r.Achievement ?? "", r.Percent);
                return new SharedAnswer { Ok = true };
            case "submit":
                b.SubmitRun(new RunSubmission(board, r.Run ?? "", player, r.Name ?? PlayerName.Fallback, r.Score, r.Build ?? "", r.Stamp, r.Replay ?? []));
                return new SharedAnswer { Ok = true };
            case "verdicts":
                return new SharedAnswer { Ok = true, Texts = [.. b.LoadVerdicts(board, r.Ids ?? [])] };
            case "replay-scores":
                return new SharedAnswer { Ok = true, Numbers = [.. b.LoadReplayScores(board, r.Ids ?? [])] };
            case "replay":
                return new SharedAnswer { Ok = true, Replay = b.LoadReplay(board, player) };
            default:
                // Ok stays false, so Call throws this text as an IOException.
                return new SharedAnswer { Error = "unknown request" };
        }
    }

    private static SharedRow Row(LeaderboardEntry e) => new() { Id = e.UserId, Name = e.UserName, Rank = e.Rank, Score = e.Value };

    private static string FirstLine(string message)
    {
        int i = message.IndexOfAny(['\r', '\n']);
        return i < 0 ? message : message[..i];
    }
}

/// <summary>
/// One flat shape for all operations: Op decides which fields Answer reads, and the others travel
/// with their defaults. A new operation needs a case there and a method that sends it.
/// </summary>
public sealed class SharedRequest
{
    public string? Op { get; set; }
    public string? Board { get; set; }
    public string? Player { get; set; }
    public string? Name { get; set; }
    public long Score { get; set; }
    public DateTime Time { get; set; }
    public int Scope { get; set; }
    public int Max { get; set; }
    public string? Achievement { get; set; }
    public double Percent { get; set; }
    public string? Run { get; set; }
    public string? Build { get; set; }
    public DateTimeOffset Stamp { get; set; }
    public byte[]? Replay { get; set; }
    public List<string>? Ids { get; set; }
}

/// <summary>
/// Has three outcomes: Ok with the fields of that operation, Refused with an Error for a rejected
/// password, or an Error alone. Notes may come with each of them.
/// </summary>
public sealed class SharedAnswer
{
    public bool Ok { get; set; }
    public bool Refused { get; set; }
    public string? Error { get; set; }
    public List<SharedRow>? Rows { get; set; }
    public SharedRow? Me { get; set; }
    public Dictionary<string, double>? Progress { get; set; }
    public List<string>? Notes { get; set; }
    /// <summary>
    /// One entry for each of the request's Ids, in their order, as in Numbers; null where there is
    /// nothing for that id.
    /// </summary>
    public List<string?>? Texts { get; set; }
    public List<long?>? Numbers { get; set; }
    public byte[]? Replay { get; set; }
}

public sealed class SharedRow
{
    public string? Id { get; set; }
    public string? Name { get; set; }
    public int Rank { get; set; }
    public long Score { get; set; }
}

[JsonSourceGenerationOptions(NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SharedRequest))]
[JsonSerializable(typeof(SharedAnswer))]
internal sealed partial class SharedJson : JsonSerializerContext;
