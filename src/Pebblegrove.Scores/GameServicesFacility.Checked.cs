using Pebblegrove.Engine.Core;
using Pebblegrove.Engine.Platform;

namespace Pebblegrove.Scores;

/// <summary>
/// The shared boards that take only checked runs: a reported score goes to this computer's board at once
/// and, with the run's replay, into the server's stream for the keepers; the keepers' verdict is read back.
/// A score the server couldn't take waits in the data folder with its replay and is sent again.
/// </summary>
public sealed partial class GameServicesFacility
{
    /// <summary>How often the waiting verdicts are read back, and the unsent runs offered again.</summary>
    public static TimeSpan VerdictPoll { get; set; } = TimeSpan.FromSeconds(2);

    private readonly IRunStream? _runs;
    // main thread: the runs that ended lately, their proofs, newest last
    private readonly List<Proof> _proofs = [];
    private Timer? _verdictTimer;
    private int _watchQueued;
    // run id to its last claim's state, written on both threads
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ScoreCheckState> _states = new(StringComparer.Ordinal);

    private sealed record Proof(Guid RunId, long Score, string Build, Func<byte[]> Encode);

    /// <summary>The boards take only runs a keeper re-simulated.</summary>
    public bool ChecksRuns => _runs != null;

    public ScoreCheckState StateOf(Guid runId)
    {
        // asked every frame the result shows: the id is written on the stack, not into a new string
        Span<char> id = stackalloc char[32];
        runId.TryFormat(id, out _, "N");
        return _states.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(id, out var s) ? s : ScoreCheckState.None;
    }

    public int? SeedFor(Guid runId) => _runs == null ? null : RunSeed.For(_player.Id, runId);

    public void KeepProof(Guid runId, long score, string build, Func<byte[]> encode)
    {
        if (_runs == null) return;
        _proofs.RemoveAll(p => p.RunId == runId);
        _proofs.Add(new Proof(runId, score, build, encode));
        if (_proofs.Count > 4) _proofs.RemoveAt(0);
    }

    private void ReportCheckedScore(string board, long score, Action<bool, string?> completion)
    {
        var player = _player;
        var time = _now();
        var stamp = DateTimeOffset.Now;
        // this computer's board at once, as before
        Run(() =>
        {
            if (_local.Usable) _local.AddScore(board, player.Id, player.Name, score, time);
            return true;
        }, _ => completion(true, null), error => completion(false, error));
        // the run's replay is handed over in the same frame, after the report: it is looked for in the next
        Post(() =>
        {
            Proof? proof = null;
            for (int i = _proofs.Count - 1; i >= 0 && proof == null; i--)
                if (_proofs[i].Score == score) proof = _proofs[i];
            if (proof == null)
            {
                Log.Warning($"Game services: the run of score {score} kept no replay; the shared board takes only checked runs, so it stays on this computer's board.");
                return;
            }
            _proofs.Remove(proof);
            string runId = proof.RunId.ToString("N");
            if (_states.Count > 64) _states.Clear();
            _states[runId] = ScoreCheckState.Checking;
            Queue(() =>
            {
                byte[] replay;
                try
                {
                    replay = proof.Encode();
                }
                catch (Exception ex) when (ex is IOException or InvalidOperationException or ArgumentException)
                {
                    Log.Warning($"Game services: the run of score {score} couldn't be packed for the keepers ({ex.Message}).");
                    _states.TryRemove(runId, out _);
                    return;
                }
                if (replay.Length > RunStreamKeys.MaxReplayBytes)
                {
                    Log.Warning($"Game services: the run of score {score} is too long to be checked ({replay.Length} bytes of replay); it stays on this computer's board.");
                    _states.TryRemove(runId, out _);
                    return;
                }
                // kept until the server took it, across a restart too
                var report = new PendingReport
                {
                    Board = board, PlayerId = player.Id, Name = player.Name, Score = score, Time = time, Server = _shared!.Description,
                    RunId = runId, Build = proof.Build, Stamp = stamp, Replay = replay,
                };
                _store.Add(report);
                Flush(report);
            });
        });
    }

    /// <summary>One waiting run into the keepers' stream; true when it is done with (sent, or never sendable).</summary>
    private bool SendChecked(PendingReport r)
    {
        if (r.Replay is not { Length: > 0 } || !RunStreamKeys.IsRunId(r.RunId) || string.IsNullOrEmpty(r.Build))
        {
            // a score kept by a build that wrote the boards itself: without its run, no keeper can take it
            Log.Warning($"Game services: a waiting score of {r.Score} has no replay; the shared board takes only checked runs, so it stays on this computer's board.");
            return true;
        }
        var run = new RunSubmission(r.Board!, r.RunId!, r.PlayerId!, r.Name ?? Scores.PlayerName.Fallback, r.Score, r.Build!, r.Stamp, r.Replay);
        if (!TryShared(_ => { _runs!.SubmitRun(run); return true; }, out _)) return false;
        _store.Await(new AwaitingRun { Board = r.Board, RunId = r.RunId, Score = r.Score });
        Log.Info($"Game services: the run of score {r.Score} went to the keepers of {_shared!.Description}.");
        return true;
    }

    /// <summary>The rows' players whose best checked run the server keeps, with its score (none while it can't be asked).</summary>
    private Dictionary<string, long> WatchableRuns(string board, BoardPage all, BoardPage week)
    {
        var result = new Dictionary<string, long>(StringComparer.Ordinal);
        if (_runs == null || _sharedDown) return result;
        var ids = all.Rows.Concat(week.Rows).Append(all.Me).Append(week.Me).Where(r => r != null).Select(r => r!.UserId).Distinct(StringComparer.Ordinal).ToList();
        if (ids.Count == 0 || !TryShared(_ => _runs.LoadReplayScores(board, ids), out var scores)) return result;
        for (int i = 0; i < ids.Count; i++)
            if (scores[i] is long s) result[ids[i]] = s;
        return result;
    }

    /// <summary>The replay of a player's best checked run, fetched from the server (null: none, or it can't be reached).</summary>
    public void LoadBestReplay(string board, string playerId, Action<byte[]?, string?> done)
    {
        if (_runs == null)
        {
            Post(() => done(null, UnavailableError));
            return;
        }
        Run(() => TryShared(_ => _runs.LoadReplay(board, playerId), out var replay) ? replay : throw new IOException(UnavailableError),
            replay => done(replay, null), error => done(null, error));
    }

    private void StartVerdictWatch() =>
        _verdictTimer = new Timer(_ =>
        {
            // one look at a time, on the worker
            if (Interlocked.Exchange(ref _watchQueued, 1) == 1) return;
            Queue(() =>
            {
                try { WatchVerdicts(); }
                finally { Volatile.Write(ref _watchQueued, 0); }
            });
        }, null, VerdictPoll, VerdictPoll);

    private void WatchVerdicts()
    {
        if (_runs == null || _shared == null) return;
        if (_store.Pending.Any(p => p.Server == null || p.Server == _shared.Description)) Flush(null);
        var awaiting = _store.Awaiting.ToList();
        if (awaiting.Count == 0) return;
        var answered = new List<AwaitingRun>();
        foreach (var group in awaiting.GroupBy(a => a.Board!))
        {
            var runs = group.Take(SharedClientProcess.MaxRows).ToList();
            if (!TryShared(_ => _runs.LoadVerdicts(group.Key, runs.Select(r => RunStreamKeys.ClaimId(r.RunId!, r.Score)).ToList()), out var verdicts)) break; // the boards read so far keep their answers
            for (int i = 0; i < runs.Count; i++)
            {
                var v = verdicts[i];
                if (v == null) continue;
                answered.Add(runs[i]);
                if (v.StartsWith(RunStreamKeys.VerifiedPrefix, StringComparison.Ordinal))
                {
                    SetState(runs[i], ScoreCheckState.Verified);
                    Log.Info($"Game services: the run of score {runs[i].Score} was checked by a keeper and is on the shared board.");
                }
                else
                {
                    SetState(runs[i], ScoreCheckState.Refused);
                    var why = v[RunStreamKeys.RefusedPrefix.Length..].ReplaceLineEndings(" ");
                    Log.Warning($"Game services: the keepers refused the run of score {runs[i].Score} ({(why.Length > 200 ? why[..200] : why)}); it stays on this computer's board.");
                }
            }
        }
        if (answered.Count > 0) _store.Answered(answered);
    }

    // a continued run's later, higher claim is the one that counts
    private void SetState(AwaitingRun run, ScoreCheckState state)
    {
        if (_states.ContainsKey(run.RunId!) && !_store.Awaiting.Any(a => a.RunId == run.RunId && a.Score > run.Score)) _states[run.RunId!] = state;
    }
}
