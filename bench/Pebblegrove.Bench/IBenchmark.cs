namespace Pebblegrove.Bench;

/// <summary>A benchmark measures one or more figures; add a class per benchmark and list it in Program.</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>The names of the figures <see cref="Run"/> reports, so they can be picked on the command line.</summary>
    IReadOnlyList<string> Figures { get; }

    IEnumerable<Figure> Run();
}
