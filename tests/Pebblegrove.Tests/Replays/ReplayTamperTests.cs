/*
 * Plays one scripted run and checks that its replay is accepted only while unaltered. Damage to
 * the encoded bytes must already stop RkReplay.Decode, which returns null and a message. Edits
 * made on decoded copies are encoded again, so they pass Decode and must be refused by the
 * simulator's Check, which gives its reason in the verdict. One simulator serves all the checks in
 * turn.
 */
using Pebblegrove.Game.Replays;

namespace Pebblegrove.Tests.Replays;

/// <summary>A replay that was changed, or made by another build, is refused with its reason, never passed.</summary>
public sealed class ReplayTamperTests
{
    /// <summary>
    /// The round trip through bytes yields a separate object, so an edit to one copy reaches
    /// neither rp nor the other copies.
    /// </summary>
    private static RkReplay Copy(RkReplay rp) => RkReplay.Decode(rp.Encode(), out _)!;

    [Fact]
    public void An_edited_or_foreign_replay_is_rejected_with_its_reason()
    {
        var run = ReplayMonkey.Play(5150, takeContinue: true);
        try
        {
            var rp = run.Replay;
            // The moved-tap case needs a click: without one FindIndex would give -1 and the
            // indexer would throw.
            Assert.Contains(rp.Inputs, i => i.Kind == RkReplayInputKind.Click);
            var file = rp.Encode();

            // one byte of the file changed: the content no longer matches its hash
            var flipped = (byte[])file.Clone();
            // Hits the middle of the bytes from offset 21 on: a length of 121 gives 21 + 50 = 71.
            // XOR with a nonzero mask always changes the byte.
            flipped[21 + (flipped.Length - 21) / 2] ^= 0x20;
            Assert.Null(RkReplay.Decode(flipped, out var damaged));
            Assert.Contains("damaged", damaged);
            var truncated = file.AsSpan(0, file.Length / 2).ToArray();
            Assert.Null(RkReplay.Decode(truncated, out damaged));
            Assert.Contains("damaged", damaged);
            Assert.Null(RkReplay.Decode("not a replay at all"u8.ToArray(), out var notOne));
            Assert.Equal("not a replay file", notOne);

            // forged with a fresh hash: the re-simulation finds them out
            var higher = Copy(rp);
            higher.Score += 1;
            var tapMoved = Copy(rp);
            int tap = tapMoved.Inputs.FindIndex(i => i.Kind == RkReplayInputKind.Click);
            var moved = tapMoved.Inputs[tap];
            moved.Frame = 1; // the board takes no tap before Play
            tapMoved.Inputs.RemoveAt(tap);
            tapMoved.Inputs.Insert(0, moved);
            var shortened = Copy(rp);
            shortened.Steps = shortened.Steps[..^30];
            // Entries beyond the shortened run go too, so that the early end is what gets refused,
            // not leftover input.
            shortened.Inputs.RemoveAll(i => i.Frame > shortened.FrameCount);
            shortened.Scales.RemoveAll(s => s.Frame > shortened.FrameCount);
            var foreign = Copy(rp);
            foreign.Build = "0.9.0+0123456789ab";

            using var sim = ReplayDeterminismTests.BootSimulator();
            // The unedited copy must pass first, or the refusals below would prove nothing about
            // the edits.
            var honest = sim.Check(Copy(rp));
            Assert.True(honest.Matches, honest.Describe());
            Assert.Equal(run.Score, honest.Score);

            var cases = new (RkReplay Replay, string Reason)[]
            {
                (higher, $"the replay claims a score of {run.Score + 1}, the run reached {run.Score}"),
                (tapMoved, "input 1 at frame 1 is a touch while the board takes none (state PlayBegin)"),
                (shortened, "the run still had lives"),
                (foreign, "it was made by build 0.9.0+0123456789ab and this is build " + RkReplay.CurrentBuild + ": the rules may differ"),
            };
            foreach (var (replay, reason) in cases)
            {
                var verdict = sim.Check(RkReplay.Decode(replay.Encode(), out _)!);
                Assert.False(verdict.Matches, reason);
                Assert.Contains(reason, verdict.Reason);
            }
            // the same game checks honest replays after refusing forged ones
            Assert.True(sim.Check(Copy(rp)).Matches);
        }
        finally
        {
            // Runs after a failed assertion too, and after sim is disposed, since its scope is the
            // try block.
            ReplayDeterminismTests.TryDelete(run.DataDir);
        }
    }
}
