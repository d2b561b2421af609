namespace Varnel.Bench;

/// <summary>One benchmark; the dispatcher finds every implementation, so a new one is just a new file.</summary>
public interface IBenchmark
{
    /// <summary>The command-line switch that runs it.</summary>
    string Name { get; }

    string Description { get; }

    void Run(IReadOnlyList<string> args);
}
