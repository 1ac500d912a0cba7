/*
 * Runs the generator from the command line. The two listing modes are checked first and return
 * without needing a folder; otherwise the arguments must leave exactly one positional value, the
 * output folder, which goes to AssetGenerator with the filters. Exit code 2 means wrong usage.
 */
using Pebblegrove.AssetGen;
using Pebblegrove.AssetGen.Catalog;

// Usage: AssetGen <assets folder> [--skip-music] [--only <path prefix>] | --list | --readme-table
if (args.Contains("--list"))
{
    foreach (var e in AssetCatalog.All) Console.WriteLine($"{e.FileName}\t{e.Description}");
    return 0;
}
if (args.Contains("--readme-table"))
{
    // the path list of tools/AssetGen/README.md
    Console.WriteLine("| Resource path | File | What it is |");
    Console.WriteLine("|---|---|---|");
    // A pipe inside a description would end the Markdown table cell early.
    foreach (var e in AssetCatalog.All) Console.WriteLine($"| `{e.Path}` | {e.Extension} | {e.Description.Replace("|", "/")} |");
    return 0;
}
var positional = new List<string>();
string? only = null;
for (int i = 0; i < args.Length; i++)
{
    // Stepping past the prefix keeps it from being counted as a second folder.
    if (args[i] == "--only" && i + 1 < args.Length) only = args[++i];
    else if (!args[i].StartsWith("--")) positional.Add(args[i]);
}
if (positional.Count != 1)
{
    Console.Error.WriteLine("usage: AssetGen <assets folder> [--skip-music] [--only <path prefix>] | --list | --readme-table");
    return 2;
}
var sw = System.Diagnostics.Stopwatch.StartNew();
var written = AssetGenerator.Generate(positional[0], args.Contains("--skip-music"),
    only == null ? null : e => e.Path.StartsWith(only, StringComparison.Ordinal));
Console.WriteLine($"{written.Count} files in {positional[0]} ({sw.ElapsedMilliseconds} ms)");
return 0;
