/*
 * Checks the path of a benchmark figure: sent as text from a child process, turned into ratios by
 * Derived, and judged by BudgetReport. The report writes a line for each figure as it is added,
 * and Finish adds the summary and returns the exit code. No benchmark runs here; all figures are
 * made up, so the expected lines and ratios can be worked out by hand.
 */
using Pebblegrove.Bench;

namespace Pebblegrove.EndToEnd.Bench;

/// <summary>How the benchmark judges its budgets: a quick run's shortened figures judge none, a miss fails the run.</summary>
public sealed class BudgetReportTests
{
    /// <summary>
    /// The play frame, 12.5 against 25, is met in each case and accounts for the constant "1 met".
    /// Only peak_memory varies: 204.5 against 200 is a miss in a full run, but goes unjudged with
    /// exit code 0 in a quick one.
    /// </summary>
    [Theory]
    // a quick run's memory under the budget is no proof the whole run keeps it, nor is one over it a miss
    [InlineData(198.8, true, "peak_memory: 198.8 MB (quick run, shortened: budget <= 200 MB not judged)", 0, "budgets: 1 met, 0 missed, 1 not judged (quick run)")]
    [InlineData(204.5, true, "peak_memory: 204.5 MB (quick run, shortened: budget <= 200 MB not judged)", 0, "budgets: 1 met, 0 missed, 1 not judged (quick run)")]
    [InlineData(204.5, false, "peak_memory: 204.5 MB (budget <= 200 MB: MISSED)", BudgetReport.ExitBudgetMissed, "budgets: 1 met, 1 missed (peak_memory)")]
    [InlineData(198.8, false, "peak_memory: 198.8 MB (budget <= 200 MB: met)", 0, "budgets: 2 met, 0 missed")]
    public void The_exit_code_follows_the_judged_budgets(double megabytes, bool quick, string line, int exitCode, string summary)
    {
        var text = new StringWriter();
        var report = new BudgetReport(text);
        report.Add(new Figure("play_frame_median", 12.5, "us", 25));
        report.Add(new Figure("peak_memory", megabytes, "MB", 200, Shortened: quick));
        // Has no budget, so it must not appear in any of the summary's counts.
        report.Add(new Figure("peak_memory_bare", 120, "MB"));
        Assert.Equal(exitCode, report.Finish());
        // Trimming and dropping empty entries makes the split work with either line ending. Index
        // 1 is then the second figure added, and the last line is the summary.
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(line, lines[1]);
        Assert.Equal(summary, lines[^1]);
    }

    [Fact]
    public void A_benchmark_that_could_not_run_fails_the_run_even_when_the_rest_met_their_budgets()
    {
        var report = new BudgetReport(TextWriter.Null);
        report.Add(new Figure("play_frame_median", 12.5, "us", 25));
        // The failure must outweigh the met budget, so Finish returns ExitCouldNotRun instead of
        // 0.
        report.Failed();
        Assert.Equal(BudgetReport.ExitCouldNotRun, report.Finish());
    }

    [Fact]
    public void A_figure_crosses_from_its_child_process_whole_and_shows_its_spread()
    {
        // Deliberately unsorted: the spread must come from the smallest and largest values, 7.1
        // and 7.9, not from the first and last.
        var rounds = new[] { 7.3, 7.1, 7.9, 7.2, 7.4 };
        var sent = new Figure("play_frame_median", 7.25, "us", Budgets.PlayFrameOfCalibration, Shortened: true, Floor: 0.5).WithSpread(rounds, 2);
        Assert.True(Figure.TryParse(sent.Serialize(), out var got));
        Assert.Equal(sent, got);
        Assert.StartsWith("play_frame_median: 7.25 us [spread 7.1-7.9 over 5 rounds]", got.ToString(), StringComparison.Ordinal);
        // what else a child prints is not taken for a figure
        Assert.False(Figure.TryParse("compiling Pebblegrove ahead of time...", out _));
    }

    [Fact]
    public void Headless_frames_are_judged_against_the_calibration_of_the_same_run()
    {
        // The frame's share is 8 / 80 = 0.1, and the startup's is 300 / 250 = 1.2. At 2.6 times
        // slower, 20.8 / 208 is still 0.1.
        var seen = new Dictionary<string, Figure>
        {
            ["tweens_frame"] = new("tweens_frame", 80, "us"),
            ["play_frame_median"] = new("play_frame_median", 8, "us"),
            ["startup_first_frame"] = new("startup_first_frame", 300, "ms"),
            ["startup_first_frame_bare"] = new("startup_first_frame_bare", 250, "ms"),
        };
        var derived = Derived.From(seen).ToDictionary(f => f.Name);
        // the same frame on a machine 2.6 times slower reads the same share
        Assert.Equal(0.1, derived["play_frame_of_calibration"].Value);
        Assert.True(derived["play_frame_of_calibration"].Met);
        Assert.Equal(1.2, derived["startup_first_frame_of_bare"].Value);
        Assert.False(derived["startup_first_frame_of_bare"].Met);
        // No services figure was put in, so its ratio must be left out rather than reported as
        // zero.
        Assert.False(derived.ContainsKey("services_local_frame_of_calibration"));
    }
}
