namespace Varnel.Bench;

/// <summary>Runs this bench command again in a child process with tiered compilation off (see <see cref="IBenchmark.CompilesUpFront"/>).</summary>
public static class Relaunch
{
    /// <summary>Set to anything (0 or 1), it is left to the caller and nothing is relaunched.</summary>
    public const string TieredVariable = "DOTNET_TieredCompilation";

    public static int UntieredSelf(string[] args)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // Started through the dotnet host, the child needs the assembly; an app host is the program itself.
        if (string.Equals(Path.GetFileNameWithoutExtension(host), "dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(Relaunch).Assembly.Location);
        }
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[TieredVariable] = "0";
        using var child = Process.Start(start) ?? throw new InvalidOperationException("could not start " + host);
        child.WaitForExit();
        return child.ExitCode;
    }
}
