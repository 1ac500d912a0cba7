namespace Pebblegrove.Bench;

/// <summary>Prints the figures as they come and sums up the budgets; the exit code says how it went.</summary>
public sealed class BudgetReport(TextWriter output)
{
    public const int ExitCouldNotRun = 1;
    public const int ExitBudgetMissed = 3;

    private readonly List<string> _missed = [];
    private int _met;
    private int _notJudged;
    private int _failed;

    public void Add(Figure figure)
    {
        output.WriteLine(figure);
        switch (figure.Met)
        {
            case true: _met++; break;
            case false: _missed.Add(figure.Name); break;
            case null when figure.Budget != null: _notJudged++; break;
        }
    }

    /// <summary>A benchmark that could not run (no display, no program).</summary>
    public void Failed() => _failed++;

    /// <summary>Prints the summary line; 0 when every judged budget was met and every benchmark ran.</summary>
    public int Finish()
    {
        if (_met + _missed.Count + _notJudged > 0)
        {
            var line = $"budgets: {_met} met, {_missed.Count} missed";
            if (_missed.Count > 0) line += $" ({string.Join(", ", _missed)})";
            if (_notJudged > 0) line += $", {_notJudged} not judged (quick run)";
            output.WriteLine(line);
        }
        if (_failed > 0) return ExitCouldNotRun;
        return _missed.Count > 0 ? ExitBudgetMissed : 0;
    }
}
