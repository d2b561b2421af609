namespace Varnel.Platform.Log;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text, int Frame);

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

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(Exception e, EngineObject? context = null)
        => Write(LogLevel.Error, context is null ? e.ToString() : $"{e.GetType().Name} in {context.GetType().Name} on '{context.Name}': {e}");

    private static void Write(LogLevel level, string text)
    {
        int frame = Runtime.CurrentOrNull?.Time.FrameCount ?? 0;
        var line = new LogLine(level, text, frame);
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
