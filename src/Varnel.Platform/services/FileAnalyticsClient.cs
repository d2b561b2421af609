using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Varnel.Platform.Services;

/// <summary>
/// The desktop's analytics client: every event becomes one JSON line (time, session, kind and
/// values) appended to a file in the data folder. Lines are written on a background thread so a
/// slow disk never holds a frame; the file rotates at a size cap and an I/O error drops lines
/// instead of the game.
/// </summary>
public sealed class FileAnalyticsClient : IAnalyticsClient, IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly BlockingCollection<string> pending = new(new ConcurrentQueue<string>(), 10_000);
    private readonly Thread writer;
    private readonly Func<DateTimeOffset> clock;
    private readonly object flushGate = new();
    private int written;
    private int queued;
    private int errors;
    private int dropped;

    public FileAnalyticsClient(string directory, long maxBytes = 1_000_000, int keptFiles = 3, Func<DateTimeOffset>? clock = null)
    {
        Directory = directory;
        MaxBytes = Math.Max(1024, maxBytes);
        KeptFiles = Math.Max(1, keptFiles);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
        SessionId = Guid.NewGuid().ToString("N");
        writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        writer.Start();
    }

    public string Directory { get; }

    public string FilePath => Path.Combine(Directory, FileName);

    public long MaxBytes { get; }

    /// <summary>How many files are kept: the current one and the rotated ones before it.</summary>
    public int KeptFiles { get; }

    public string SessionId { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>Failed writes since start; their lines are lost, the game goes on.</summary>
    public int WriteErrors => Volatile.Read(ref errors);

    /// <summary>Lines not queued because the writer fell too far behind.</summary>
    public int DroppedLines => Volatile.Read(ref dropped);

    public void Initialize()
    {
        IsInitialized = true;
        Enqueue("initialize", null);
    }

    public void DesignEvent(string eventId, float value)
        => Enqueue("design", w =>
        {
            w.WriteString("id", eventId ?? "");
            if (float.IsFinite(value)) w.WriteNumber("value", value);
            else w.WriteString("value", value.ToString(CultureInfo.InvariantCulture));
        });

    public void ProgressionEvent(ProgressionStatus status, string progression01, string progression02)
        => Enqueue("progression", w =>
        {
            w.WriteString("status", status.ToString());
            w.WriteString("progression01", progression01 ?? "");
            w.WriteString("progression02", progression02 ?? "");
        });

    /// <summary>Only phones ask; a desktop has no dialog, so the answer is "not determined" at once.</summary>
    public void RequestTrackingAuthorization(Action<int> listener)
    {
        Enqueue("tracking_request", null);
        listener?.Invoke((int)TrackingAuthorization.NotDetermined);
    }

    /// <summary>Waits until every queued line has been handled (written or failed), up to <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        lock (flushGate)
        {
            while (Volatile.Read(ref written) < Volatile.Read(ref queued))
            {
                var left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(flushGate, left);
            }
        }
        return true;
    }

    public void Dispose()
    {
        if (pending.IsAddingCompleted) return;
        pending.CompleteAdding();
        writer.Join(TimeSpan.FromSeconds(2));
    }

    private void Enqueue(string kind, Action<Utf8JsonWriter>? body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", clock().ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("session", SessionId);
            w.WriteString("kind", kind);
            body?.Invoke(w);
            w.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.ToArray());
        if (pending.IsAddingCompleted) return;
        Interlocked.Increment(ref queued);
        bool added;
        try
        {
            added = pending.TryAdd(line);
        }
        catch (InvalidOperationException)
        {
            added = false;
        }
        if (!added)
        {
            Interlocked.Increment(ref dropped);
            Handled();
        }
    }

    private void WriteLoop()
    {
        foreach (var line in pending.GetConsumingEnumerable())
        {
            try
            {
                System.IO.Directory.CreateDirectory(Directory);
                byte[] bytes = Encoding.UTF8.GetBytes(line + "\n");
                var info = new FileInfo(FilePath);
                // A link planted in its place would have our lines appended to whatever it points at.
                if (info.LinkTarget != null) throw new IOException($"{FilePath} is a link");
                if (info.Exists && info.Length + bytes.Length > MaxBytes) Rotate();
                using var f = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
                f.Write(bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Interlocked.Increment(ref errors);
            }
            Handled();
        }
    }

    // analytics.jsonl -> analytics.1.jsonl -> analytics.2.jsonl ...; the oldest beyond the kept count goes.
    private void Rotate()
    {
        string Rotated(int n) => Path.Combine(Directory, $"analytics.{n}.jsonl");
        if (KeptFiles == 1)
        {
            File.Delete(FilePath);
            return;
        }
        string oldest = Rotated(KeptFiles - 1);
        if (File.Exists(oldest)) File.Delete(oldest);
        for (int n = KeptFiles - 2; n >= 1; n--)
        {
            if (File.Exists(Rotated(n))) File.Move(Rotated(n), Rotated(n + 1));
        }
        File.Move(FilePath, Rotated(1));
    }

    private void Handled()
    {
        lock (flushGate)
        {
            Interlocked.Increment(ref written);
            Monitor.PulseAll(flushGate);
        }
    }
}
