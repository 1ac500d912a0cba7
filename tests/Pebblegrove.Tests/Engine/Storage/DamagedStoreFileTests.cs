using System.Text;
using Pebblegrove.Engine.Storage;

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
            return new Store(SaveFile.FileName, () => s.GetInt("coin", -1), v => s.SetInt("coin", v));
        }
        var p = PreferenceStore.InFolder(folder);
        return new Store(PreferenceStore.FileName, () => p.GetInt("coin", -1), v => { p.SetInt("coin", v); p.Flush(); });
    }

    private byte[] GoodBytes(string kind, int coin)
    {
        using var other = new TempFolder("good");
        var s = Open(kind, other.Path);
        s.WriteCoin(coin);
        return File.ReadAllBytes(Path.Combine(other.Path, s.FileName));
    }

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
        new Random(1234).NextBytes(b);
        return b;
    }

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
        if (withBackup) File.WriteAllBytes(main + ".bak", GoodBytes(kind, 7));

        var store = Open(kind, _dir.Path);

        Assert.Equal(withBackup ? 7 : -1, store.ReadCoin());
        var error = Assert.Single(_log.Errors);
        Assert.Contains(name, error);
        Assert.Contains(withBackup ? "backup" : "defaults", error);
        // the damaged bytes survive, byte for byte, under a .corrupt name
        var aside = Directory.GetFiles(_dir.Path, name + ".*.corrupt");
        Assert.Equal(bad, File.ReadAllBytes(Assert.Single(aside)));
        Assert.False(File.Exists(main));
        Assert.Equal(withBackup, File.Exists(main + ".bak"));

        // the store goes on working and the next start is clean
        store.WriteCoin(21);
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
        File.WriteAllBytes(main + ".bak", Garbage(100));

        var store = Open(kind, _dir.Path);

        Assert.Equal(-1, store.ReadCoin());
        Assert.Contains("neither could its backup", Assert.Single(_log.Errors));
        var aside = Directory.GetFiles(_dir.Path, "*.corrupt").Select(Path.GetFileName).ToArray();
        Assert.Equal(2, aside.Length);
        Assert.Single(aside, a => a!.StartsWith(name + ".bak.", StringComparison.Ordinal));
        Assert.False(File.Exists(main));
        Assert.False(File.Exists(main + ".bak"));
    }

    [Fact]
    public void A_second_damage_in_the_same_second_gets_its_own_aside_name()
    {
        var main = _dir.File(SaveFile.FileName);
        File.WriteAllText(main, "one");
        SaveFile.InFolder(_dir.Path);
        File.WriteAllText(main, "two");
        SaveFile.InFolder(_dir.Path);

        var aside = Directory.GetFiles(_dir.Path, SaveFile.FileName + ".*.corrupt*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["one", "two"], aside);
    }

    [Fact]
    public void A_missing_file_with_a_good_backup_loads_the_backup_with_a_warning()
    {
        File.WriteAllBytes(_dir.File(SaveFile.FileName + ".bak"), GoodBytes("save", 9));
        Assert.Equal(9, Open("save", _dir.Path).ReadCoin());
        Assert.Empty(_log.Errors);
        Assert.Contains("backup", Assert.Single(_log.Warnings));
    }

    [Theory]
    [InlineData("save")]
    [InlineData("prefs")]
    public void A_file_from_a_newer_version_is_read_and_its_original_kept_before_the_first_write(string kind)
    {
        var name = kind == "save" ? SaveFile.FileName : PreferenceStore.FileName;
        var main = _dir.File(name);
        const string newer = """{"version":7,"values":{"coin":15,"futureThing":{"a":[1,2]}},"extra":true}""";
        File.WriteAllText(main, newer);

        var store = Open(kind, _dir.Path);
        Assert.Equal(15, store.ReadCoin());
        Assert.Empty(_log.Errors);
        Assert.Contains("newer version", Assert.Single(_log.Warnings));
        Assert.Equal(newer, File.ReadAllText(main));

        store.WriteCoin(16);
        var kept = Assert.Single(Directory.GetFiles(_dir.Path, name + ".v7-*.newer"));
        Assert.Equal(newer, File.ReadAllText(kept));
        // keys we do not know are carried on, and a second write keeps no second copy
        var text = File.ReadAllText(main);
        Assert.Contains("futureThing", text);
        store.WriteCoin(17);
        Assert.Single(Directory.GetFiles(_dir.Path, "*.newer"));
        Assert.Equal(17, Open(kind, _dir.Path).ReadCoin());
    }

    private static int CoinIn(string kind, string path) =>
        kind == "save" ? new SaveFile(path).GetInt("coin", -1) : new PreferenceStore(path).GetInt("coin", -1);
}
