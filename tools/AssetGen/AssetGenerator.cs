using System.Text;
using Pebblegrove.AssetGen.Catalog;

namespace Pebblegrove.AssetGen;

/// <summary>Writes the catalog's files under a resource root. Same bytes on every run.</summary>
public static class AssetGenerator
{
    /// <summary>Generates every asset (the music unless skipped) and returns the written relative file names.</summary>
    public static IReadOnlyList<string> Generate(string root, bool skipMusic = false, Func<AssetEntry, bool>? filter = null)
    {
        var entries = AssetCatalog.All.Where(e => !(skipMusic && e.IsMusic) && (filter == null || filter(e))).ToList();
        var results = new byte[entries.Count][];
        Parallel.For(0, entries.Count, i => results[i] = entries[i].Build());
        var written = new List<string>();
        for (int i = 0; i < entries.Count; i++)
        {
            var rel = entries[i].FileName;
            WriteFile(root, rel, results[i]);
            written.Add(rel);
        }
        if (filter == null)
        {
            WriteFile(root, AssetCatalog.SpriteBordersFile, Encoding.UTF8.GetBytes(SpriteBordersJson()));
            written.Add(AssetCatalog.SpriteBordersFile);
        }
        return written;
    }

    /// <summary>The nine-slice borders of the stretchable sprites, by resource path.</summary>
    public static string SpriteBordersJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        var withBorder = AssetCatalog.All.Where(e => e.Border != null).ToList();
        for (int i = 0; i < withBorder.Count; i++)
        {
            var b = withBorder[i].Border!;
            sb.Append($"  \"{withBorder[i].Path}\": [{b[0]}, {b[1]}, {b[2]}, {b[3]}]");
            sb.Append(i < withBorder.Count - 1 ? ",\n" : "\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    private static void WriteFile(string root, string rel, byte[] data)
    {
        var full = Path.Combine(root, rel.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // leave unchanged files alone so their timestamps stay put
        if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(data)) return;
        File.WriteAllBytes(full, data);
    }
}
