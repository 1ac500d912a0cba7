/*
 * Checks SaveFile, which writes to disk on every set, unlike a store that waits for a flush. Cases
 * set values through one instance and read them back through a fresh one on the same folder, so
 * the answer comes from the file and not from memory. Others plant hand-written JSON, or block the
 * path, to see how bad values and failed writes are handled. The log capture shows whether a case
 * was reported as an error or passed quietly.
 */
using System.Text;
using Pebblegrove.Engine.Storage;

namespace Pebblegrove.Tests.Engine.Storage;

public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// The explicit -1 makes the round trip cover a negative enum value as well as positive ones.
    /// </summary>
    public enum Answer { None = -1, Yes = 0, Later = 1, Never = 2 }

    /// <summary>Shaped like the leaderboard record the game keeps: built with all fields at once.</summary>
    public sealed record UserRecord(string? userId, string? name, int rank, long score);

    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Every_type_round_trips_through_the_file()
    {
        var save = SaveFile.InFolder(_dir.Path);
        save.SetInt("playCountAllTime", int.MaxValue);
        save.SetInt("GDPR", -1);
        // This is far above int.MaxValue (2,147,483,647), so it survives only if longs are kept at
        // full width.
        save.SetLong("bestScore", 9_876_543_210_123L);
        save.SetLong("saveCloudServicesDate", DateTime.MaxValue.Ticks);
        save.SetBool("sfxMute", true);
        save.SetBool("bgmMute", false);
        // Accented letters, quotes and a line break all have to survive JSON escaping and the
        // file's encoding.
        save.SetString("notiLocalId_1", "id «ü» \"quoted\"\n");
        save.SetEnum("notiPermissionType", Answer.Never);
        save.SetEnum("other", Answer.None);
        save.SetRecord("lbLocalUserAT", new UserRecord("u-1", "Zoë", 999999, long.MinValue));
        save.SetRecord("empty", new UserRecord(null, null, -1, -1));

        var again = SaveFile.InFolder(_dir.Path);
        Assert.Equal(int.MaxValue, again.GetInt("playCountAllTime"));
        Assert.Equal(-1, again.GetInt("GDPR"));
        Assert.Equal(9_876_543_210_123L, again.GetLong("bestScore"));
        Assert.Equal(DateTime.MaxValue.Ticks, again.GetLong("saveCloudServicesDate"));
        Assert.True(again.GetBool("sfxMute"));
        // The default is the opposite of the stored false, so the check passes only if the value
        // was really found.
        Assert.False(again.GetBool("bgmMute", true));
        Assert.Equal("id «ü» \"quoted\"\n", again.GetString("notiLocalId_1"));
        Assert.Equal(Answer.Never, again.GetEnum("notiPermissionType", Answer.None));
        Assert.Equal(Answer.None, again.GetEnum("other", Answer.Yes));
        var rec = again.GetRecord<UserRecord>("lbLocalUserAT")!;
        Assert.Equal(("u-1", "Zoë", 999999, long.MinValue), (rec.userId, rec.name, rec.rank, rec.score));
        // The default is filled with other values: nulls stored inside a record must come back as
        // null and not be replaced from it.
        var empty = again.GetRecord("empty", new UserRecord("x", "x", 0, 0))!;
        Assert.Equal((null, null, -1, -1L), (empty.userId, empty.name, empty.rank, empty.score));
        Assert.Empty(_log.Errors);
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Absent_keys_read_as_the_given_defaults_and_a_set_reaches_the_disk_at_once()
    {
        var save = SaveFile.InFolder(_dir.Path);
        Assert.Equal(1, save.GetInt("userLv", 1));
        Assert.Equal(-1, save.GetLong("bestScore", -1));
        Assert.True(save.GetBool("notiDRTOO_0", true));
        Assert.Null(save.GetString("notiLocalId_0"));
        Assert.Equal(Answer.None, save.GetEnum("notiPermissionType", Answer.None));
        // Reading absent keys must not create the file.
        Assert.False(File.Exists(save.FilePath));

        // Zero is also the int default, but a stored 0 must win over the caller's 1, so presence
        // is what counts, not the value.
        save.SetInt("userLv", 0);
        Assert.Equal(0, SaveFile.InFolder(_dir.Path).GetInt("userLv", 1));

        save.DeleteKey("userLv");
        Assert.False(SaveFile.InFolder(_dir.Path).HasKey("userLv"));
    }

    /// <summary>
    /// The second string is raw JSON placed after the key "k", so "\"12\"" is text and 9999999999
    /// is a number too large for an int.
    /// </summary>
    public static TheoryData<string, string> WrongTypes => new()
    {
        { "int as text", "\"12\"" },
        { "int as real", "1.5" },
        { "int beyond 32 bits", "9999999999" },
        { "int as bool", "true" },
        { "null", "null" },
        { "an array", "[1]" },
    };

    [Theory]
    [MemberData(nameof(WrongTypes))]
    public void A_value_of_the_wrong_type_reads_as_the_default(string what, string json)
    {
        _ = what;
        // The file is written by hand because the setters can't produce all of these values. The
        // key "good" sits beside the bad one to show that one unreadable value doesn't spoil the
        // rest.
        File.WriteAllText(_dir.File(SaveFile.FileName), "{\"version\":1,\"values\":{\"k\":" + json + ",\"good\":7}}");
        var save = SaveFile.InFolder(_dir.Path);
        Assert.Equal(42, save.GetInt("k", 42));
        Assert.Equal(Answer.Later, save.GetEnum("k", Answer.Later));
        var rec = save.GetRecord("k", new UserRecord("d", "d", 5, 5));
        Assert.Equal("d", rec!.userId);
        // the neighbours are unharmed and the file is not treated as damaged
        Assert.Equal(7, save.GetInt("good"));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Mismatched_types_between_getters_read_as_defaults()
    {
        var save = SaveFile.InFolder(_dir.Path);
        // 1L << 40 is 1,099,511,627,776, which doesn't fit an int: GetInt gives the default
        // instead of a cut-off number, while GetLong reads it whole. The other way round works, as
        // the int 3 reads as the long 3.
        save.SetLong("big", 1L << 40);
        save.SetString("text", "5");
        save.SetBool("flag", true);
        save.SetInt("n", 3);
        save.SetRecord("rec", new UserRecord("a", "b", 1, 2));

        Assert.Equal(-7, save.GetInt("big", -7));
        Assert.Equal(1L << 40, save.GetLong("big"));
        Assert.Equal(3L, save.GetLong("n"));
        Assert.Equal(-7, save.GetInt("text", -7));
        Assert.Equal(-7, save.GetInt("flag", -7));
        Assert.False(save.GetBool("n", false));
        Assert.Null(save.GetString("n"));
        Assert.Equal(-7, save.GetInt("rec", -7));
        Assert.Equal(9, save.GetRecord("n", new UserRecord(null, null, 9, 9))!.rank);
        // an object of another shape keeps the fields it shares, like any JSON reader
        save.SetRecord("other", new { rank = 4 });
        Assert.Equal(4, save.GetRecord<UserRecord>("other")!.rank);
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_bak_and_leaves_no_temporary_file()
    {
        var save = SaveFile.InFolder(_dir.Path);
        save.SetInt("coin", 1);
        Assert.False(File.Exists(save.FilePath + ".bak"));
        // The first write has no earlier file to keep. The second moves 1 into the backup and the
        // third replaces that with 2, so the backup is always one write behind.
        save.SetInt("coin", 2);
        save.SetInt("coin", 3);

        Assert.Equal(3, SaveFile.InFolder(_dir.Path).GetInt("coin"));
        // Opening the backup as a SaveFile shows that it is a complete save in its own right.
        var bak = new SaveFile(save.FilePath + ".bak");
        Assert.Equal(2, bak.GetInt("coin"));
        Assert.Equal(["SaveData.json", "SaveData.json.bak"], _dir.Names());
    }

    [Fact]
    public void The_file_is_plain_versioned_json()
    {
        var save = SaveFile.InFolder(_dir.Path);
        save.SetLong("bestScore", 120);
        save.SetBool("sfxMute", true);
        var text = File.ReadAllText(save.FilePath, Encoding.UTF8);
        // Parsing with the plain JSON reader ties the layout down independently of SaveFile: a
        // version number beside a "values" object that holds the keys.
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(120, doc.RootElement.GetProperty("values").GetProperty("bestScore").GetInt64());
        Assert.True(doc.RootElement.GetProperty("values").GetProperty("sfxMute").GetBoolean());
    }

    private sealed class Loop
    {
        /// <summary>
        /// An instance that points to itself has no finite JSON form, so serializing it fails.
        /// </summary>
        public Loop? Next { get; set; }
    }

    [Fact]
    public void A_record_that_cannot_be_stored_is_refused_with_an_error_and_the_old_value_stays()
    {
        var save = SaveFile.InFolder(_dir.Path);
        save.SetRecord("rec", new UserRecord("a", "b", 1, 2));
        var loop = new Loop();
        loop.Next = loop;

        save.SetRecord("rec", loop);

        Assert.Contains("'rec'", Assert.Single(_log.Errors));
        // Read from disk through a new instance, the record is still the first one, so the refused
        // set didn't remove or half-write it.
        Assert.Equal("a", SaveFile.InFolder(_dir.Path).GetRecord<UserRecord>("rec")!.userId);
    }

    [Fact]
    public void A_disk_that_refuses_writes_keeps_values_in_memory_with_one_error_line()
    {
        // a file where the folder should be: every write fails
        var blocker = _dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var save = new SaveFile(Path.Combine(blocker, SaveFile.FileName));

        save.SetInt("coin", 5);
        save.SetInt("coin", 6);
        save.SetString("s", "t");

        // Three sets fail in a row, yet the values stay readable and only one error line is
        // logged, so a full or read-only disk doesn't flood the log.
        Assert.True(save.WriteFailing);
        Assert.Equal(6, save.GetInt("coin"));
        Assert.Equal("t", save.GetString("s"));
        Assert.Single(_log.Errors);
        Assert.Contains("SaveData.json couldn't be written", _log.Errors[0]);
    }
}
