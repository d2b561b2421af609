namespace Varnel.Bench;

/// <summary>One benchmark; the dispatcher finds every implementation, so a new one is just a new file.</summary>
public interface IBenchmark
{
    /// <summary>The command-line switch that runs it.</summary>
    string Name { get; }

    string Description { get; }

    /// <summary>
    /// A batch run of a few seconds, timed whole: with the usual tiers it spends much of them in
    /// quickly compiled code while the runtime waits before recompiling its hot paths, so it runs in
    /// a process that recompiles them as soon as they are called often enough. (Compiling every
    /// method optimized at once instead spent a sixth of the run on code that runs once, such as
    /// building the scenes.) Frame benches measure after warming up and keep the usual tiers.
    /// </summary>
    bool TiersUpAtOnce => false;

    void Run(IReadOnlyList<string> args);
}
