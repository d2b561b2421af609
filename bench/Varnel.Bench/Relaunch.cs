namespace Varnel.Bench;

/// <summary>Runs this bench command again in a child process that tiers hot methods up at once (see <see cref="IBenchmark.TiersUpAtOnce"/>).</summary>
public static class Relaunch
{
    /// <summary>Set to anything (0 or 1), it is left to the caller and nothing is relaunched.</summary>
    public const string TieredVariable = "DOTNET_TieredCompilation";

    public static int TieredUpSelf(string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started through the dotnet host, the child needs the assembly; an app host is the program itself.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(Relaunch).Assembly.Location);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[TieredVariable] = "1";
        // A method called often enough is recompiled optimized straight away, on the runtime's
        // background thread, without the usual wait and without an instrumented tier first.
        start.Environment["DOTNET_TC_CallCountingDelayMs"] = "0";
        start.Environment["DOTNET_TieredPGO"] = "0";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + host);
        child.WaitForExit();
        return child.ExitCode;
    }
}
