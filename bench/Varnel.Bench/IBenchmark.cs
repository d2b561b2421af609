namespace Varnel.Bench;

/// <summary>One benchmark; the dispatcher finds every implementation, so a new one is just a new file.</summary>
public interface IBenchmark
{
    /// <summary>The command-line switch that runs it.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>
    /// A batch run of a few seconds, timed whole: it spends much of them in quickly compiled code
    /// before the runtime recompiles its hot paths, so it runs in a process that compiles every
    /// method optimized at once. Frame benches measure after warming up and keep the usual tiers.
    /// </summary>
    bool CompilesUpFront => false;

    void Run(IReadOnlyList<string> args);
}
