/*
 * Holds the asset catalog, the committed files, the game source and the generator's readme to one
 * another. AssetCatalog.All is the reference: files are checked against it with AssetFileChecks,
 * folders are searched for files it does not know, and path literals in the source are resolved to
 * a file or to the start of a catalog path. One test runs the generator twice into temporary
 * folders and compares the bytes with each other and with the committed files. The scans gather
 * their findings in a list and assert at the end, so one run names the lot.
 */
using System.Text.RegularExpressions;
using Pebblegrove.AssetGen;
using Pebblegrove.AssetGen.Catalog;
using Pebblegrove.Tests.Harness;

namespace Pebblegrove.Tests.Assets;

public class GeneratedAssetsTests
{
    private static string AssetsRoot => RepoPaths.Assets;

    /// <summary>
    /// Catalog names use "/", so the separator is changed to the platform's own before the path
    /// reaches the disk.
    /// </summary>
    private static string FileOf(string rel) => Path.Combine(AssetsRoot, rel.Replace('/', Path.DirectorySeparatorChar));

    [Fact]
    public void EveryGeneratedFileIsCommittedAndWellFormed()
    {
        var faults = new List<string>();
        foreach (var e in AssetCatalog.All)
        {
            var path = FileOf(e.FileName);
            if (!File.Exists(path)) { faults.Add($"{e.FileName}: missing"); continue; }
            var bytes = File.ReadAllBytes(path);
            string? fault;
            if (e.Kind == AssetKind.Png)
            {
                fault = AssetFileChecks.CheckPng(bytes, out int w, out int h);
                // nine-slice borders must leave a middle to stretch
                if (fault == null && e.Border is { } b && (b[0] + b[2] > w || b[1] + b[3] > h)) fault = $"border {string.Join(",", b)} wider than {w}x{h}";
            }
            else
            {
                fault = AssetFileChecks.CheckWav(bytes, out int rate, out int samples);
                if (fault == null && rate != 44100 && rate != 22050) fault = $"sample rate {rate}";
                // The length is samples over rate: 441000 samples at 22050 Hz are exactly 20 s and
                // pass, one sample fewer fails.
                if (fault == null && e.IsMusic && samples / (float)rate < 20) fault = $"music of only {samples / (float)rate:F1} s";
            }
            if (fault != null) faults.Add($"{e.FileName}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void GeneratedFoldersHoldNoFilesTheGeneratorDoesNotMake()
    {
        // The sprite borders file is added by hand so that it does not count as stray. Names found
        // on disk are turned back to "/" below, or they would not match this set on Windows.
        var known = new HashSet<string>(AssetCatalog.All.Select(e => e.FileName)) { AssetCatalog.SpriteBordersFile };
        var stray = new[] { "Textures", "Audio" }
            .Select(d => Path.Combine(AssetsRoot, d))
            .Where(Directory.Exists)
            .SelectMany(d => Directory.EnumerateFiles(d, "*", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(AssetsRoot, f).Replace(Path.DirectorySeparatorChar, '/'))
            .Where(f => !known.Contains(f))
            .ToList();
        Assert.True(stray.Count == 0, "not made by tools/AssetGen (stale after a rename?):\n" + string.Join("\n", stray));
    }

    // "Textures/...", "Audio/..." or "Sprites/..." at the start of a string literal, up to its end or a {hole}.
    private static readonly Regex ResourceLiteral = new(@"\$?@?""((?:Textures|Audio|Sprites)/[^""{}\\]*)([""{])", RegexOptions.Compiled);

    // const string IconPath = "Textures/UI/Icons/";  and later  IconPath + "settings"
    private static readonly Regex PrefixConstant = new(@"const\s+string\s+(\w+)\s*=\s*""((?:Textures|Audio|Sprites)/[^""]*)""", RegexOptions.Compiled);
    /// <summary>
    /// Finds the second half of a path: in IconPath + "settings" it captures the name and the
    /// literal, which the scan joins to "Textures/UI/Icons/settings".
    /// </summary>
    private static readonly Regex ConstantPlusLiteral = new(@"\b(\w+)\s*\+\s*""([^""{}\\]+)""", RegexOptions.Compiled);

    [Fact]
    public void EveryResourcePathInTheGameSourceExists()
    {
        var sources = Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            // comments may quote example paths; only code counts
            .Select(f => (File: f, Text: string.Join("\n", File.ReadLines(f).Where(l => !l.TrimStart().StartsWith("//", StringComparison.Ordinal)))))
            .ToList();
        // Catalog paths carry no extension, which is why Exists tries both .png and .wav.
        var generated = AssetCatalog.All.Select(e => e.Path).ToList();
        bool Exists(string path) => File.Exists(FileOf(path + ".png")) || File.Exists(FileOf(path + ".wav"));
        // a constant is looked up in its own file first, then anywhere (another class's public constant)
        var globalConstants = new Dictionary<string, string>();
        // TryAdd keeps the first declaration when two files use the same constant name, where Add
        // would throw.
        foreach (Match m in sources.SelectMany(s => PrefixConstant.Matches(s.Text))) globalConstants.TryAdd(m.Groups[1].Value, m.Groups[2].Value);
        var missing = new List<string>();
        // Counts the paths looked at, so that patterns which no longer match anything fail the
        // test instead of passing it with an empty list.
        int seen = 0;
        foreach (var (file, text) in sources)
        {
            string where = Path.GetRelativePath(RepoPaths.Root, file);
            foreach (Match m in ResourceLiteral.Matches(text))
            {
                string path = m.Groups[1].Value;
                // a literal that is cut by an interpolation hole, or ends in "/" or "_", is a prefix the code completes
                bool prefix = m.Groups[2].Value == "{" || path.EndsWith('/') || path.EndsWith('_');
                seen++;
                // A prefix such as "Textures/Monster/mon_" is no file by itself, so it passes once
                // a catalog path starts with it; a full path must be on disk.
                bool ok = prefix ? generated.Any(g => g.StartsWith(path, StringComparison.Ordinal)) : Exists(path);
                if (!ok) missing.Add($"{where}: \"{path}\"{(prefix ? " (prefix)" : "")}");
            }
            // ToDictionary throws on a repeated key, so a file may declare each prefix constant
            // name only once.
            var localConstants = PrefixConstant.Matches(text).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
            foreach (Match m in ConstantPlusLiteral.Matches(text))
            {
                // A name that is no known prefix constant is ordinary string joining and is passed
                // over. When the local lookup succeeds, the second one is not run and cannot
                // overwrite head.
                if (!localConstants.TryGetValue(m.Groups[1].Value, out var head) && !globalConstants.TryGetValue(m.Groups[1].Value, out head)) continue;
                string path = head + m.Groups[2].Value;
                seen++;
                if (!Exists(path)) missing.Add($"{where}: {m.Groups[1].Value} + \"{m.Groups[2].Value}\" = \"{path}\"");
            }
        }
        Assert.True(missing.Count == 0, "resource paths in the code with no file under assets/:\n" + string.Join("\n", missing));
        Assert.True(seen > 0, "the scan found no resource paths at all; the pattern is broken");
    }

    [Fact]
    public void TheGeneratorReadmeListsEveryGeneratedPath()
    {
        var readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "tools", "AssetGen", "README.md"));
        // The backticks are part of the search text, so a path does not count as listed just
        // because a longer one begins with it.
        var unlisted = AssetCatalog.All.Where(e => !readme.Contains("`" + e.Path + "`", StringComparison.Ordinal)).Select(e => e.Path).ToList();
        Assert.True(unlisted.Count == 0, "tools/AssetGen/README.md does not list:\n" + string.Join("\n", unlisted));
    }

    [Theory]
    [InlineData("Textures/Monster/mon_", true)]
    [InlineData("Audio/FX/Coin 2", false)]
    [InlineData("Textures/CrossPromo/", true)]
    public void TheGameContractPathsAreGenerated(string path, bool prefix)
    {
        var paths = AssetCatalog.All.Select(e => e.Path).ToList();
        Assert.Contains(paths, p => prefix ? p.StartsWith(path, StringComparison.Ordinal) : p == path);
    }

    [Fact]
    public void EveryMonsterTypeHasItsDefaultAndNoCrashTexture()
    {
        for (int i = 0; i < 4; i++)
        {
            Assert.True(File.Exists(FileOf($"Textures/Monster/mon_{i}.png")), $"mon_{i}");
            Assert.True(File.Exists(FileOf($"Textures/Monster/mon_{i}_noCrash.png")), $"mon_{i}_noCrash");
        }
    }

    [Fact]
    public void TheGeneratorWritesTheSameBytesEveryRunAndTheCommittedFilesAreCurrent()
    {
        var a = Path.Combine(Path.GetTempPath(), "pg-assetgen-" + Guid.NewGuid().ToString("N"));
        var b = Path.Combine(Path.GetTempPath(), "pg-assetgen-" + Guid.NewGuid().ToString("N"));
        try
        {
            var first = AssetGenerator.Generate(a);
            var second = AssetGenerator.Generate(b);
            // Both runs must return the same names in the same order, since the loop below walks
            // the first list only and reads both folders by it.
            Assert.Equal(first, second);
            var differ = new List<string>();
            var stale = new List<string>();
            foreach (var rel in first)
            {
                var one = File.ReadAllBytes(Path.Combine(a, rel));
                if (!one.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(b, rel)))) differ.Add(rel);
                var committed = FileOf(rel);
                // A missing committed file counts as stale too, and is caught before the read that
                // would throw.
                if (!File.Exists(committed) || !one.AsSpan().SequenceEqual(File.ReadAllBytes(committed))) stale.Add(rel);
            }
            Assert.True(differ.Count == 0, "not deterministic:\n" + string.Join("\n", differ));
            Assert.True(stale.Count == 0, "committed assets differ from the generator (run `dotnet run --project tools/AssetGen -- assets`):\n" + string.Join("\n", stale));
        }
        finally
        {
            // Runs after a failed assertion as well. Exists is asked because Generate may have
            // thrown before the second folder was made.
            foreach (var d in new[] { a, b }) if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }
}
