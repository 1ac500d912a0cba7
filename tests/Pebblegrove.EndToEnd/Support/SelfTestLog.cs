/*
 * Turns the self-test's log lines into coordinates. Both lookups scan the lines in order, return
 * the first match and fail the test when none matches.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Pebblegrove.EndToEnd.Support;

/// <summary>Reads the self-test's "self-test: north from (x, y) to (x, y)" lines (screen pixels, y up).</summary>
public static partial class SelfTestLog
{
    /// <summary>
    /// Not anchored, so text before "self-test:" is allowed. "self-test: north from (10.5, 20) to
    /// (10.5, -80)" gives leg "north", x0 10.5, y0 20, x1 10.5 and y1 -80.
    /// </summary>
    [GeneratedRegex(@"self-test: (?<leg>\w+) from \((?<x0>-?[\d.]+), (?<y0>-?[\d.]+)\) to \((?<x1>-?[\d.]+), (?<y1>-?[\d.]+)\)")]
    private static partial Regex LegLine();

    [GeneratedRegex(@"self-test: start \((?<x0>-?[\d.]+), (?<y0>-?[\d.]+)\)")]
    private static partial Regex StartLine();

    public static (Vector2 From, Vector2 To) Leg(IEnumerable<string> lines, string leg)
    {
        foreach (var line in lines)
        {
            var m = LegLine().Match(line);
            if (m.Success && m.Groups["leg"].Value == leg)
                return (new Vector2(F(m, "x0"), F(m, "y0")), new Vector2(F(m, "x1"), F(m, "y1")));
        }
        throw new Xunit.Sdk.XunitException($"no '{leg}' line in the log:\n{string.Join("\n", lines)}");
    }

    public static Vector2 Start(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            var m = StartLine().Match(line);
            if (m.Success) return new Vector2(F(m, "x0"), F(m, "y0"));
        }
        throw new Xunit.Sdk.XunitException("no start line in the log");
    }

    /// <summary>
    /// The invariant culture reads the dot as the decimal point whatever the machine's locale.
    /// </summary>
    private static float F(Match m, string g) => float.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
}
