using Pebblegrove.Bench;

namespace Pebblegrove.EndToEnd.Bench;

/// <summary>How the benchmark judges its budgets: a quick run's shortened figures judge none, a miss fails the run.</summary>
public sealed class BudgetReportTests
{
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
        report.Add(new Figure("peak_memory_bare", 120, "MB"));
        Assert.Equal(exitCode, report.Finish());
        var lines = text.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(line, lines[1]);
        Assert.Equal(summary, lines[^1]);
    }

    [Fact]
    public void A_benchmark_that_could_not_run_fails_the_run_even_when_the_rest_met_their_budgets()
    {
        var report = new BudgetReport(TextWriter.Null);
        report.Add(new Figure("play_frame_median", 12.5, "us", 25));
        report.Failed();
        Assert.Equal(BudgetReport.ExitCouldNotRun, report.Finish());
    }
}
