/*
 * Puts damaged, missing, newer, linked or unreadable files where the save file and the preference
 * store expect theirs, then opens the store and checks what it reads, logs and leaves on disk.
 * Most tests run for both stores through Open, which hides their differences behind the Store
 * record. Files must be in place before Open, because recovery happens while opening. Coin values
 * tell the sources apart: each file gets its own number, and -1 means the default was read. CoinIn
 * then inspects single files on disk, and LogCapture counts the messages.
 */
using System.Text;
using Pebblegrove.Engine.Storage;

using Pebblegrove.Testing;

namespace Pebblegrove.Tests.Engine.Storage;

/// <summary>Both stores meet damaged files the same way: aside, backup, defaults; one error; no exception.</summary>
public sealed class DamagedStoreFileTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>The two stores behind one small face.</summary>
    private sealed record Store(string FileName, Func<int> ReadCoin, Action<int> WriteCoin);

    private static Store Open(string kind, string folder)
    {
        if (kind == "save")
        {
            var s = SaveFile.InFolder(folder);
            // No flush is needed here: SetInt on the save file reaches the disk by itself, as
            // GoodBytes relies on when it reads the file right after.
            return new Store(SaveFile.FileName, () => s.GetInt("coin", -1), v => s.SetInt("coin", v));
        }
        var p = PreferenceStore.InFolder(folder);
        // Preferences are flushed after the set so that WriteCoin means "on disk" for both kinds.
        return new Store(PreferenceStore.FileName, () => p.GetInt("coin", -1), v => { p.SetInt("coin", v); p.Flush(); });
    }

    /// <summary>
    /// Lets a real store write the file in a folder of its own, so the bytes have the current
    /// format and nothing extra appears in the folder under test.
    /// </summary>
    private byte[] GoodBytes(string kind, int coin)
    {
        using var other = new TempFolder("good");
        var s = Open(kind, other.Path);
        s.WriteCoin(coin);
        return File.ReadAllBytes(Path.Combine(other.Path, s.FileName));
    }

    /// <summary>
    /// Wherever a coin can still be made out it is 11, which no test of damage expects, so reading
    /// 11 would show that a damaged file was accepted.
    /// </summary>
    private byte[] Damage(string damage, string kind) => damage switch
    {
        "empty" => [],
        "truncated" => GoodBytes(kind, 11)[..^9],
        "not JSON" => "coin = 11\n"u8.ToArray(),
        "binary garbage" => Garbage(4096),
        "huge" => Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"coin\":11,\"pad\":\"" + new string('x', 9 * 1024 * 1024) + "\"}}"),
        "wrong shape: array" => "[1,2,3]"u8.ToArray(),
        "wrong shape: values not an object" => "{\"version\":1,\"values\":[11]}"u8.ToArray(),
        "wrong shape: version not a number" => "{\"version\":\"1\",\"values\":{\"coin\":11}}"u8.ToArray(),
        "wrong shape: no values" => "{\"coin\":11}"u8.ToArray(),
        _ => throw new ArgumentException(damage),
    };

    private static byte[] Garbage(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(1234).NextBytes(b);
        return b;
    }

    /// <summary>
    /// Two kinds, nine damages, with and without a backup: 2 * 9 * 2 = 36 cases. Each name in the
    /// list needs an arm in Damage, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, bool>();
        string[] damages =
        [
            "empty", "truncated", "not JSON", "binary garbage", "huge", "wrong shape: array",
            "wrong shape: values not an object", "wrong shape: version not a number", "wrong shape: no values",
        ];
        foreach (var kind in new[] { "save", "prefs" })
            foreach (var d in damages)
                foreach (var withBackup in new[] { true, false })
                    data.Add(kind, d, withBackup);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_and_the_backup_or_the_defaults_load(string kind, string damage, bool withBackup)
    {
        var name = kind == "save" ? SaveFile.FileName : PreferenceStore.FileName;
        var main = _dir.File(name);
        var bad = Damage(damage, kind);
        File.WriteAllBytes(main, bad);
        // The backup holds 7, so the coin read later shows whether it came from here or from the
        // default.
        if (withBackup) File.WriteAllBytes(main + ".bak", GoodBytes(kind, 7));

        var store = Open(kind, _dir.Path);

        Assert.Equal(withBackup ? 7 : -1, store.ReadCoin());
        var error = Assert.Single(_log.Errors);
        Assert.Contains(name, error);
        Assert.Contains(withBackup ? "backup" : "defaults", error);
        // the damaged bytes survive, byte for byte, under a .corrupt name
        var aside = Directory.GetFiles(_dir.Path, name + ".*.corrupt");
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));
        Assert.Equal(withBackup, File.Exists(main + ".bak"));
        // a record recovered from the backup is written back at once
        Assert.Equal(withBackup, File.Exists(main));
        if (withBackup) Assert.Equal(7, CoinIn(kind, main));

        // the store goes on working and the next start is clean
        store.WriteCoin(21);
        // Drops the error of the first start, so that the check below sees just the second one.
        _log.Sink.Clear();
        Assert.Equal(21, Open(kind, _dir.Path).ReadCoin());
        Assert.Empty(_log.Errors);
        // the good backup was not overwritten by the damaged file
        if (withBackup) Assert.Equal(7, CoinIn(kind, main + ".bak"));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    public void A_damaged_file_and_a_damaged_backup_both_go_aside_and_the_defaults_load(string kind)
    {
        var name = kind == "save" ? SaveFile.FileName : PreferenceStore.FileName;
        var main = _dir.File(name);
        File.WriteAllBytes(main, "{\"version\":1,\"val"u8.ToArray());
        // Both files are unusable in different ways, one cut off and one random, yet a single
        // error has to cover the two.
        File.WriteAllBytes(main + ".bak", Garbage(100));

        var store = Open(kind, _dir.Path);

        Assert.Equal(-1, store.ReadCoin());
        Assert.Contains("neither could its backup", Assert.Single(_log.Errors));
        var aside = Directory.GetFiles(_dir.Path, "*.corrupt").Select(Path.GetFileName).ToArray();
        Assert.Equal(2, aside.Length);
        // The backup keeps ".bak" in its new name, so the two files set aside can be told apart.
        Assert.Single(aside, a => a!.StartsWith(name + ".bak.", StringComparison.Ordinal));
        Assert.False(File.Exists(main));
        Assert.False(File.Exists(main + ".bak"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_aside_name()
    {
        var main = _dir.File(SaveFile.FileName);
        File.WriteAllText(main, "one");
        // Opening is enough to move the file aside, so the store itself is not kept. That also
        // frees the name for the second damaged file.
        SaveFile.InFolder(_dir.Path);
        File.WriteAllText(main, "two");
        SaveFile.InFolder(_dir.Path);

        // The trailing star also accepts a suffix after "corrupt". The contents are sorted because
        // the order of a directory listing is not guaranteed.
        var aside = Directory.GetFiles(_dir.Path, SaveFile.FileName + ".*.corrupt*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["one", "two"], aside);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    public void A_missing_file_with_a_good_backup_loads_the_backup_with_a_warning_and_is_written_back(string kind)
    {
        var name = kind == "save" ? SaveFile.FileName : PreferenceStore.FileName;
        File.WriteAllBytes(_dir.File(name + ".bak"), GoodBytes(kind, 9));
        Assert.Equal(9, Open(kind, _dir.Path).ReadCoin());
        // A missing main file counts as a warning, unlike a damaged one, since nothing had to be
        // set aside.
        Assert.Empty(_log.Errors);
        Assert.Contains("backup", Assert.Single(_log.Warnings));
        Assert.Equal(9, CoinIn(kind, _dir.File(name)));

        // so the next start is quiet
        _log.Sink.Clear();
        // The first start wrote the main file back, so this one finds it and has no reason to log
        // anything.
        Assert.Equal(9, Open(kind, _dir.Path).ReadCoin());
        Assert.Empty(_log.Sink.Lines);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    public void A_file_from_a_newer_version_is_read_and_its_original_kept_before_the_first_write(string kind)
    {
        var name = kind == "save" ? SaveFile.FileName : PreferenceStore.FileName;
        var main = _dir.File(name);
        // Has a higher version, a key under values that the store does not know and an extra
        // top-level field, while the coin stays readable.
        const string newer = """{"version":7,"values":{"coin":15,"futureThing":{"a":[1,2]}},"extra":true}""";
        File.WriteAllText(main, newer);

        var store = Open(kind, _dir.Path);
        Assert.Equal(15, store.ReadCoin());
        Assert.Empty(_log.Errors);
        Assert.Contains("newer version", Assert.Single(_log.Warnings));
        // Opening alone must not rewrite the file; the copy is due with the first write.
        Assert.Equal(newer, File.ReadAllText(main));

        store.WriteCoin(16);
        // The version of the file, 7, is part of the name of the copy.
        var kept = Assert.Single(Directory.GetFiles(_dir.Path, name + ".v7-*.newer"));
        Assert.Equal(newer, File.ReadAllText(kept));
        // keys we do not know are carried on, and a second write keeps no second copy
        var text = File.ReadAllText(main);
        Assert.Contains("futureThing", text);
        store.WriteCoin(17);
        Assert.Single(Directory.GetFiles(_dir.Path, "*.newer"));
        Assert.Equal(17, Open(kind, _dir.Path).ReadCoin());
    }

    private static string NameOf(string kind) => kind == "save" ? SaveFile.FileName : PreferenceStore.FileName;

    /// <summary>
    /// Looks at the link itself and not at its target, so a dangling link counts too.
    /// </summary>
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;

    /// <summary>Every entry of the folder that is a leftover temporary file of a write.</summary>
    private string[] StrayTemps() => Directory.GetFileSystemEntries(_dir.Path, "*.tmp").Where(t => !IsLink(t)).ToArray();

    [Theory]
    [InlineData("save", "main"), InlineData("prefs", "main")]
    [InlineData("save", "main, dangling"), InlineData("prefs", "main, dangling")]
    [InlineData("save", "backup"), InlineData("prefs", "backup")]
    [InlineData("save", "temp"), InlineData("prefs", "temp")]
    public void A_link_where_a_store_file_should_be_is_never_followed(string kind, string where)
    {
        var name = NameOf(kind);
        var main = _dir.File(name);
        // The target lives in a separate folder, so anything written through the link would show
        // up there and not among the store's files.
        using var outside = new TempFolder("victim");
        var victim = outside.File("precious.txt");
        var precious = "not the game's to write\n"u8.ToArray();
        File.WriteAllBytes(victim, precious);
        string linkPath = where switch
        {
            "backup" => main + ".bak",
            "temp" => main + ".tmp",
            _ => main,
        };
        // The good copy goes wherever the link does not: 8 in the backup when the main file is the
        // link, otherwise 7 in the main file.
        if (where.StartsWith("main", StringComparison.Ordinal)) File.WriteAllBytes(main + ".bak", GoodBytes(kind, 8));
        else File.WriteAllBytes(main, GoodBytes(kind, 7));
        File.CreateSymbolicLink(linkPath, where == "main, dangling" ? outside.File("nothing-here") : victim);

        var store = Open(kind, _dir.Path);
        Assert.Equal(where.StartsWith("main", StringComparison.Ordinal) ? 8 : 7, store.ReadCoin());
        store.WriteCoin(21);
        // Two writes are needed: the first moves the older record into the backup, the second
        // moves 21 there, which proves that both names are written as plain files.
        store.WriteCoin(22);

        // what the link points to is untouched, and nothing new appeared beside it
        Assert.Equal(precious, File.ReadAllBytes(victim));
        // For the dangling link this is the decisive check: a write through it would have created
        // "nothing-here" beside the first file.
        Assert.Single(Directory.GetFileSystemEntries(outside.Path));
        // the store and its backup are plain files again, with the last two writes
        Assert.False(IsLink(main));
        Assert.False(IsLink(main + ".bak"));
        Assert.Equal(22, CoinIn(kind, main));
        Assert.Equal(21, CoinIn(kind, main + ".bak"));
        Assert.Empty(StrayTemps());
        if (where == "temp")
        {
            // an old fixed temporary name is simply no longer used
            Assert.True(IsLink(linkPath));
            Assert.Empty(_log.Errors);
            Assert.Empty(_log.Warnings);
            return;
        }
        // the link itself was moved aside, still pointing where it did, and said so once
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, Path.GetFileName(linkPath) + ".*.corrupt"));
        Assert.True(IsLink(aside));
        // A link in place of the main file is an error, one in place of the backup a warning,
        // because the main record was still readable.
        var line = Assert.Single(where == "backup" ? _log.Warnings : _log.Errors);
        Assert.Contains("symbolic link", line);
        Assert.Contains(aside, line);
    }

    [Theory]
    [InlineData("save", "main"), InlineData("prefs", "main")]
    [InlineData("save", "backup"), InlineData("prefs", "backup")]
    public void A_folder_where_a_store_file_should_be_is_moved_aside_and_the_store_written_again(string kind, string where)
    {
        var name = NameOf(kind);
        var main = _dir.File(name);
        var folder = where == "main" ? main : main + ".bak";
        Directory.CreateDirectory(folder);
        // A file inside shows that the folder is moved whole and neither emptied nor deleted.
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "kept");
        File.WriteAllBytes(where == "main" ? main + ".bak" : main, GoodBytes(kind, where == "main" ? 8 : 7));

        var store = Open(kind, _dir.Path);
        Assert.Equal(where == "main" ? 8 : 7, store.ReadCoin());
        // Both levels are joined, so this demands one message in total, whichever level it has.
        var line = Assert.Single(_log.Errors.Concat(_log.Warnings));
        Assert.Contains("a folder", line);
        var aside = Assert.Single(Directory.GetDirectories(_dir.Path, Path.GetFileName(folder) + ".*.corrupt"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        Assert.Contains(aside, line);

        store.WriteCoin(21);
        Assert.Equal(21, CoinIn(kind, main));
        // The write turns the previous main record into the backup: 8 if that had been recovered
        // from the backup, 7 if the main file was good from the start.
        Assert.Equal(where == "main" ? 8 : 7, CoinIn(kind, main + ".bak"));
        Assert.Empty(StrayTemps());
        _log.Sink.Clear();
        Assert.Equal(21, Open(kind, _dir.Path).ReadCoin());
        Assert.Empty(_log.Sink.Lines);
    }

    [Theory]
    [InlineData("save", "main"), InlineData("prefs", "main")]
    [InlineData("save", "backup"), InlineData("prefs", "backup")]
    public void A_pipe_where_a_store_file_should_be_never_hangs_the_start_and_is_moved_aside(string kind, string where)
    {
        var main = _dir.File(NameOf(kind));
        var pipe = where == "main" ? main : main + ".bak";
        Fifo.Make(pipe);
        File.WriteAllBytes(where == "main" ? main + ".bak" : main, GoodBytes(kind, where == "main" ? 8 : 7));

        // Opening a pipe for reading normally blocks until a writer appears, so a store that
        // simply reads the file would hang. The deadline turns that into a failure after 20
        // seconds.
        var store = Fifo.WithinDeadline(pipe, () => Open(kind, _dir.Path), TimeSpan.FromSeconds(20));
        Assert.Equal(where == "main" ? 8 : 7, store.ReadCoin());
        var line = Assert.Single(_log.Errors.Concat(_log.Warnings));
        Assert.Contains("not a regular file", line);
        var aside = Assert.Single(Directory.GetFileSystemEntries(_dir.Path, Path.GetFileName(pipe) + ".*.corrupt"));
        // The pipe itself has to be moved, not replaced by a plain file of the same name.
        Assert.True(Fifo.IsFifo(aside));
        Assert.Contains(aside, line);

        store.WriteCoin(21);
        Assert.Equal(21, CoinIn(kind, main));
        // The write refreshed the backup, so in either case a plain file must be there now.
        Assert.False(Fifo.IsFifo(main + ".bak"));
    }

    /// <summary>
    /// Whole numbers count in any JSON spelling, so 777.0 is 777 and 7E+2 is 700. 1.5 is not whole
    /// and 3e9 exceeds the int limit of 2147483647, so both give the default -1.
    /// </summary>
    [Theory]
    [InlineData("save", "byte-order mark", 11)]
    [InlineData("prefs", "byte-order mark", 11)]
    [InlineData("save", "777.0", 777)]
    [InlineData("prefs", "777.0", 777)]
    [InlineData("save", "1e3", 1000)]
    [InlineData("prefs", "1e3", 1000)]
    [InlineData("prefs", "7E+2", 700)]
    [InlineData("save", "1.5", -1)]
    [InlineData("prefs", "1.5", -1)]
    [InlineData("prefs", "3e9", -1)]
    public void A_readable_file_is_read_whatever_its_editor_did(string kind, string form, int coin)
    {
        var main = _dir.File(NameOf(kind));
        byte[] bytes = form == "byte-order mark"
            ? [0xEF, 0xBB, 0xBF, .. GoodBytes(kind, 11)]
            : Encoding.UTF8.GetBytes("{\"version\": 1.0, \"values\": {\"coin\": " + form + "}}");
        File.WriteAllBytes(main, bytes);

        Assert.Equal(coin, Open(kind, _dir.Path).ReadCoin());
        // a whole number that isn't one, or too big, reads as the default: the file itself is good
        Assert.Empty(_log.Errors);
        // Reading must not tidy up the file: the bytes stay exactly as the editor left them.
        Assert.Equal(bytes, File.ReadAllBytes(main));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt"));
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_the_player_may_not_read_is_left_untouched_and_never_written_over()
    {
        // a folder anyone may write in, with files only their owner may read
        File.SetUnixFileMode(_dir.Path, (UnixFileMode)Convert.ToInt32("777", 8));
        var save = _dir.File(SaveFile.FileName);
        var prefs = _dir.File(PreferenceStore.FileName);
        var saveBytes = GoodBytes("save", 7);
        var prefsBytes = GoodBytes("prefs", 7);
        File.WriteAllBytes(save, saveBytes);
        File.WriteAllBytes(prefs, prefsBytes);
        // the save file keeps a backup the player can read; the preferences have none
        File.WriteAllBytes(save + ".bak", GoodBytes("save", 6));
        // Readable by everyone, so the unprivileged process can recover 6 from it, which differs
        // from the 7 in the locked main file.
        File.SetUnixFileMode(save + ".bak", (UnixFileMode)Convert.ToInt32("644", 8));
        File.SetUnixFileMode(save, UnixFileMode.None);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        try
        {
            // The store is opened in a separate process with fewer rights, so its results can be
            // checked only through the exit code and the printed output.
            var (exit, output) = StoreWriterProcess.RunUnprivileged("open", _dir.Path);

            Assert.True(exit == 0, output);
            // plays on in memory: from the backup where there is one, else the defaults; nothing written
            Assert.Contains("coins save=6 prefs=-1", output);
            Assert.Contains("written save=False prefs=False", output);
            Assert.Contains($"{SaveFile.FileName} can't be read (permission denied", output);
            Assert.Contains("left as it is and not written over", output);
            Assert.Contains($"{PreferenceStore.FileName} is not written", output);
            // This process needs read access again before it can compare the contents.
            File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(saveBytes, File.ReadAllBytes(save));
            Assert.Equal(prefsBytes, File.ReadAllBytes(prefs));
            Assert.Equal(6, CoinIn("save", save + ".bak"));
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt"));
            Assert.Empty(StrayTemps());
        }
        finally
        {
            // Repeated here so the files become accessible even when a check above fails before
            // the modes are restored.
            File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
    }

    /// <summary>
    /// Opens exactly the given path instead of a folder, so a backup can be read on its own without
    /// the recovery choosing between the two files.
    /// </summary>
    private static int CoinIn(string kind, string path) =>
        kind == "save" ? new SaveFile(path).GetInt("coin", -1) : new PreferenceStore(path).GetInt("coin", -1);
}
