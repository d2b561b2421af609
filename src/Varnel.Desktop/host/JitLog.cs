using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Varnel.Desktop.Host;

/// <summary>
/// VARNEL_JIT_LOG=on: names the methods compiled on the main thread once play runs (after the first
/// few seconds), with when, so what still stops a frame to compile can be warmed ahead. Listens to
/// the runtime's own compile events; costs nothing when off.
/// </summary>
public sealed class JitLog : EventListener
{
    private const long JitKeyword = 0x10;
    private readonly long mainThread;
    private readonly long from;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    private JitLog(long mainThread, double afterSeconds)
    {
        this.mainThread = mainThread;
        from = Stopwatch.GetTimestamp() + (long)(afterSeconds * Stopwatch.Frequency);
    }

    /// <summary>Starts listening when the switch is on; call on the main thread.</summary>
    public static JitLog? Start(double afterSeconds)
    {
        if (Environment.GetEnvironmentVariable("VARNEL_JIT_LOG") != "on") return null;
        // The listener reports the OS thread id; the main thread's is read from its own folder.
        var target = new DirectoryInfo("/proc/thread-self").LinkTarget;
        long id = target != null && long.TryParse(Path.GetFileName(target), out long t) ? t : -1;
        var log = new JitLog(id, afterSeconds);
        foreach (var source in EventSource.GetSources()) log.Listen(source);
        return log;
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        base.OnEventSourceCreated(source);
        Listen(source);
    }

    private void Listen(EventSource source)
    {
        // Called from the base constructor too, before this one's fields are set.
        if (source.Name == "Microsoft-Windows-DotNETRuntime" && lines != null) EnableEvents(source, EventLevel.Verbose, (EventKeywords)JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal)) return;
        if (e.OSThreadId != mainThread || Stopwatch.GetTimestamp() < from || e.Payload == null || e.PayloadNames == null) return;
        string ns = Field(e, "MethodNamespace"), name = Field(e, "MethodName"), sig = Field(e, "MethodSignature");
        string when = e.TimeStamp.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        lock (gate) lines.Add($"{when} {ns}::{name} {sig}");
    }

    private static string Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames!.IndexOf(name);
        return i >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
    }

    /// <summary>Prints what was compiled on the main thread, in order.</summary>
    public void Print(TextWriter to)
    {
        lock (gate)
        {
            to.WriteLine($"methods compiled on the main thread during play: {lines.Count}");
            foreach (var l in lines) to.WriteLine("  " + l);
        }
    }
}
