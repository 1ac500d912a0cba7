/*
 * Exercises PlayerStore against a real temporary folder, opening a second store over the same
 * folder wherever a later start of the game is meant. Two tests write the JSON file by hand before
 * the store opens, to see what loading keeps; the other two let the store write it and read it
 * back. xUnit builds a new instance of the class for each test, so _dir belongs to one test alone
 * and Dispose clears it afterwards.
 */
using Pebblegrove.Engine.Core;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Services;

/// <summary>This data folder's player: one random id for good, and the waiting scores as a damaged or hand-edited file may hold them.</summary>
public sealed class PlayerStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pg-player-").FullName;

    private string FilePath => Path.Combine(_dir, PlayerStore.FileName);

    [Fact]
    public void The_first_start_makes_a_random_id_and_every_later_start_keeps_it()
    {
        var first = new PlayerStore(_dir);
        Assert.True(first.IsNew);
        Assert.Matches("^id:[0-9a-f]{32}$", first.PlayerId);
        var again = new PlayerStore(_dir);
        Assert.False(again.IsNew);
        Assert.Equal(first.PlayerId, again.PlayerId);
        // another folder, another player, whatever the names
        Assert.NotEqual(first.PlayerId, new PlayerStore(Directory.CreateTempSubdirectory("pg-player-").FullName).PlayerId);
    }

    [Theory]
    // the stored id, and whether it is kept
    [InlineData("\"id:0123456789abcdef0123456789abcdef\"", true)]
    [InlineData("\"player:bo\"", false)]
    [InlineData("\"id:0123456789ABCDEF0123456789ABCDEF\"", false)]
    [InlineData("\"id:\"", false)]
    [InlineData("42", false)]
    public void Only_an_id_of_the_game_s_own_making_is_taken_from_the_file(string stored, bool kept)
    {
        // The stored text goes in with its own quotes, so 42 becomes a JSON number while the other
        // cases become strings.
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"id\":" + stored + "}}");
        var sink = new MemoryLogSink();
        // Added before the store is built, because the constructor does the loading and the
        // logging.
        Log.AddSink(sink);
        try
        {
            var store = new PlayerStore(_dir);
            Assert.Equal(kept, "\"" + store.PlayerId + "\"" == stored);
            Assert.Matches("^id:[0-9a-f]{32}$", store.PlayerId);
            Assert.Equal(kept, !store.IsNew);
            // The message is expected only for a rejected string: 42 is also replaced, but does
            // not start with a quote, so no message is expected.
            Assert.Equal(!kept && stored.StartsWith('"'), sink.Contains($"{PlayerStore.FileName} held no usable player id"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    [Fact]
    public void Waiting_scores_that_are_no_report_are_left_out()
    {
        File.WriteAllText(FilePath, "{\"version\":1,\"values\":{\"id\":\"id:0123456789abcdef0123456789abcdef\",\"pending\":{\"Reports\":["
            + "{\"Board\":\"b\",\"PlayerId\":\"id:0123456789abcdef0123456789abcdef\",\"Score\":700,\"Time\":\"2026-12-22T10:00:00\"},"
            + "null,{\"Board\":null,\"PlayerId\":\"x\",\"Score\":5},{\"Board\":\"b\",\"PlayerId\":\"x\",\"Score\":-3},{}]}}}");
        var store = new PlayerStore(_dir);
        // Of the five entries only the first survives; the null, the null board, the score of -3
        // and the empty object go.
        Assert.Equal([700L], store.Pending.Select(r => r.Score));
    }

    [Fact]
    public void A_long_outage_keeps_the_best_score_however_many_runs_wait()
    {
        var store = new PlayerStore(_dir);
        // The best score is the eleventh of MaxPending + 50, so a store that dropped its oldest
        // entries would lose it.
        for (int i = 0; i < PlayerStore.MaxPending + 50; i++)
            store.Add(new PendingReport { Board = "b", PlayerId = store.PlayerId, Score = i == 10 ? 99_999 : i, Time = DateTime.Now });
        var reopened = new PlayerStore(_dir);
        Assert.Equal(PlayerStore.MaxPending, reopened.Pending.Count);
        Assert.Contains(reopened.Pending, r => r.Score == 99_999);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }
}
