namespace Varnel.Platform.Log;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>A log line; <paramref name="Detail"/> marks the step-by-step lines a host may keep off its console.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, int Frame, bool Detail = false);

/// <summary>
/// The developer log: plain and error lines, kept in memory (bounded) for tests and the
/// debug panel, and echoed to a sink the host chooses (console, file, nothing).
/// </summary>
public static class DevLog
{
    private const int Capacity = 4096;
    private static readonly object Gate = new();
    private static readonly Queue<LogLine> Lines = new();

    /// <summary>Where lines also go; the desktop prints them, tests leave it null.</summary>
    public static Action<LogLine>? Sink { get; set; }

    public static int ErrorCount { get; private set; }

    /// <summary>
    /// Whether a console host should print <see cref="Detail"/> lines; the game turns it on with its
    /// event log. The lines are kept and handed to the sink either way.
    /// </summary>
    public static bool ShowDetail { get; set; }

    public static void Info(string text) => Write(LogLevel.Info, text);

    /// <summary>An info line of a step-by-step trace (one per cell of a layout): kept, but off the console unless <see cref="ShowDetail"/>.</summary>
    public static void Detail(string text) => Write(LogLevel.Info, text, detail: true);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, EngineObject? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{e.GetType().Name} in {context.GetType().Name} on '{context.Name}': {e}");

    private static void Write(LogLevel level, string text, bool detail = false)
    {
        int frame = Runtime.CurrentOrNull?.Time.FrameCount ?? 0;
        var line = new LogLine(level, text, frame, detail);
        lock (Gate)
        {
            if (Lines.Count == Capacity) Lines.Dequeue();
            Lines.Enqueue(line);
            if (level == LogLevel.Error) ErrorCount++;
        }
        Sink?.Invoke(line);
    }

    public static LogLine[] Snapshot()
    {
        lock (Gate) return Lines.ToArray();
    }

    public static bool Contains(string fragment)
    {
        lock (Gate)
        {
            foreach (var l in Lines)
            {
                if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Lines.Clear();
            ErrorCount = 0;
        }
    }
}
