using System.Runtime.CompilerServices;
using System.Text.Json;
using Pebblegrove.Engine.Storage;
using Pebblegrove.Game.PlayerData;
using Pebblegrove.Scores;

namespace Pebblegrove.Tests.Engine.Storage;

/// <summary>
/// The game's own records are written by their generated serializers (the shipped program has no
/// reflection): each must write what the reflection serializer of earlier builds wrote, and read it back,
/// or a player's boards and achievements would be lost with the update.
/// </summary>
public sealed class StoreRecordsTests
{
    private static readonly JsonSerializerOptions EarlierBuilds = new() { IncludeFields = true };

    public static TheoryData<object> Records() => new()
    {
        new RkLeaderboardUserData("u-1", "Zoë «quoted»", 999999, long.MinValue),
        RkLeaderboardUserData.Empty,
        new LocalBoard
        {
            Runs =
            [
                new LocalRun { Id = "p-1", Name = "Ana", Score = 1234, Time = new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Local) },
                new LocalRun { Id = null, Name = null, Score = 0, Time = DateTime.MinValue },
            ],
        },
        new LocalAchievements { Progress = new() { ["firstRun"] = 100, ["score1000"] = 37.5, ["tiny"] = 1e-9 } },
        new PendingReports
        {
            Reports =
            [
                new PendingReport { Board = "b", PlayerId = "id:0123456789abcdef0123456789abcdef", Name = "Zoë", Score = 900, Time = new DateTime(2026, 12, 24, 18, 30, 5, DateTimeKind.Local), Server = "the shared server redis://h:1" },
                new PendingReport(),
            ],
        },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_known_record_is_written_as_earlier_builds_wrote_it_and_read_back(object record)
    {
        // the parts of the game name their records before they first store one
        RuntimeHelpers.RunClassConstructor(typeof(RkDataManager).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(LocalScoreBackend).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(PlayerStore).TypeHandle);
        var check = typeof(StoreRecordsTests).GetMethod(nameof(Check), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        check.MakeGenericMethod(record.GetType()).Invoke(null, [record]);
    }

    private static void Check<T>(T record)
    {
        Assert.NotNull(StoreRecords.InfoFor<T>());
        var known = StoreRecords.Serialize(record);
        var earlier = JsonSerializer.SerializeToElement(record, EarlierBuilds);
        Assert.Equal(earlier.GetRawText(), known.GetRawText());

        var back = StoreRecords.Deserialize<T>(earlier);
        Assert.Equal(JsonSerializer.Serialize(record, EarlierBuilds), JsonSerializer.Serialize(back, EarlierBuilds));
    }
}
