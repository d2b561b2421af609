using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Varnel.Platform.Save;

/// <summary>
/// One JSON file, replaced atomically (temporary file, flushed to disk, renamed over the old),
/// written on a background thread from the latest snapshot so a frame never waits on the disk.
/// A file that cannot be parsed is moved aside and never overwritten. Once running, saving makes no
/// garbage on either thread: snapshots are handed back for refilling and the writer reuses its buffers.
/// </summary>
public sealed class FilePrefsBackend : IPrefsBackend
{
    private readonly string path;
    private readonly object gate = new();
    private readonly Thread writer;
    private readonly TimeProvider clock;
    private readonly NewFileWriter createFile;
    private readonly string folder;
    private readonly SaveJson json = new();
    private Dictionary<string, PrefValue>? pending;
    /// <summary>Snapshots done with (written or superseded), for the store to fill again.</summary>
    private readonly Stack<Dictionary<string, PrefValue>> spent = new(KeptSnapshots);
    /// <summary>The writer's wake-up between writes, made once and re-armed.</summary>
    private ITimer? wake;
    /// <summary>This run's temporary file name, picked once; a failed write picks a new one.</summary>
    private string? temporary;
    private bool writing;
    private bool stopping;
    private bool urgent;
    private bool readOnly;
    private long lastWriteTicks = long.MinValue;

    /// <param name="clock">Times the gap between writes; tests pass a clock they move by hand.</param>
    /// <param name="createFile">
    /// Makes each new temporary file; a host with a way that allocates nothing passes it (the runtime's
    /// own file handles are objects, one per write).
    /// </param>
    public FilePrefsBackend(string path, TimeProvider? clock = null, NewFileWriter? createFile = null)
    {
        this.createFile = createFile ?? CreateFlushed;
        this.path = Path.GetFullPath(path);
        folder = Path.GetDirectoryName(this.path)!;
        this.clock = clock ?? TimeProvider.System;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "prefs-writer" };
        writer.Start();
    }

    public string FilePath => path;

    /// <summary>
    /// Shortest time between two writes to the disk. Saves asked for in between are coalesced
    /// into the next one (only the newest snapshot is written), so a game that saves every frame
    /// does not rewrite and sync the file sixty times a second; a quit writes at once.
    /// </summary>
    public TimeSpan MinWriteInterval { get; set; } = TimeSpan.FromSeconds(0.5);

    /// <summary>
    /// Most bytes a second the writer puts on the disk: a big save (many keys no part of the game
    /// reads) is written less often instead of megabytes every second. A save of a few kilobytes is
    /// never held back by it; the largest one read is written every two seconds at most.
    /// </summary>
    public long MaxBytesPerSecond { get; set; } = 512 * 1024;

    private long lastWriteBytes;

    /// <summary>Files written so far (successful or not).</summary>
    public int DiskWrites { get; private set; }

    /// <summary>
    /// Largest save read. What the game writes stays far below it; a bigger file is not a save of
    /// this game (half a million stray keys would be rewritten twice a second) and is set aside.
    /// </summary>
    public const long MaxSaveBytes = 1 << 20;

    /// <summary>
    /// One being written, one waiting and one being filled is all a game saving every frame has in
    /// flight; more kept would only sit in memory.
    /// </summary>
    private const int KeptSnapshots = 3;

    private volatile string? problem;

    /// <summary>Why saving does not work right now, or null while it does.</summary>
    public string? Problem => problem;

    public Dictionary<string, PrefValue> Load()
    {
        var result = new Dictionary<string, PrefValue>();
        byte[] bytes;
        try
        {
            switch (RegularFile.TryRead(path, MaxSaveBytes, out bytes))
            {
                case RegularFile.Outcome.Missing:
                    return result;
                case RegularFile.Outcome.NotRegular:
                    // A folder, a pipe or a device by the save's name: not ours to read or to replace.
                    StopSaving($"{path} is not a regular file");
                    return result;
                case RegularFile.Outcome.TooLarge:
                    MoveAside($"larger than {MaxSaveBytes / 1024} KB");
                    return result;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable but maybe intact: keep our hands off it for this run.
            StopSaving($"{path} could not be read ({e.Message})");
            return result;
        }
        try
        {
            Parse(bytes, result);
            return result;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            result.Clear();
            MoveAside(e.Message);
            return result;
        }
    }

    private void MoveAside(string reason)
    {
        string stamp = clock.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(aside); i++) aside = path + ".corrupt-" + stamp + "-" + i;
        try
        {
            File.Move(path, aside);
            DevLog.Error($"Save file was damaged ({reason}); kept it as {aside} and started from defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            StopSaving($"the damaged save ({reason}) could not be moved aside ({e.Message})");
        }
    }

    private void StopSaving(string why)
    {
        readOnly = true;
        problem = why;
        DevLog.Error($"Save file: {why}; playing without saving this session.");
    }

    private static void Parse(byte[] bytes, Dictionary<string, PrefValue> into)
    {
        // Editors that save UTF-8 with a byte-order mark are common; the parser does not skip it.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith(Utf8Bom)) json = json[Utf8Bom.Length..];
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("root is not an object");
        if (root.TryGetProperty("ints", out var ints))
        {
            foreach (var p in ints.EnumerateObject()) into[p.Name] = PrefValue.Of(p.Value.GetInt32());
        }
        if (root.TryGetProperty("floats", out var floats))
        {
            foreach (var p in floats.EnumerateObject())
            {
                float f = p.Value.ValueKind == JsonValueKind.String
                    ? float.Parse(p.Value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
                    : p.Value.GetSingle();
                into[p.Name] = PrefValue.Of(f);
            }
        }
        if (root.TryGetProperty("strings", out var strings))
        {
            foreach (var p in strings.EnumerateObject()) into[p.Name] = PrefValue.Of(p.Value.GetString() ?? "");
        }
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    internal static byte[] Serialize(Dictionary<string, PrefValue> values) => new SaveJson().Write(values).ToArray();

    public void Write(Dictionary<string, PrefValue> snapshot)
    {
        lock (gate)
        {
            // After Dispose nobody writes any more: waiting for it would never end.
            if (readOnly || stopping) return;
            // A snapshot the writer never took is superseded: it can be filled again.
            if (pending != null && !ReferenceEquals(pending, snapshot)) Recycle(pending);
            pending = snapshot;
            Monitor.PulseAll(gate);
        }
    }

    public void WaitForWrites()
    {
        lock (gate)
        {
            urgent = true;
            Monitor.PulseAll(gate);
            while (pending != null || writing) Monitor.Wait(gate);
            urgent = false;
        }
    }

    public Dictionary<string, PrefValue>? TakeSpent()
    {
        lock (gate)
        {
            return spent.TryPop(out var s) ? s : null;
        }
    }

    private void Recycle(Dictionary<string, PrefValue> snapshot)
    {
        if (spent.Count < KeptSnapshots) spent.Push(snapshot);
    }

    private void WriterLoop()
    {
        while (true)
        {
            Dictionary<string, PrefValue> snap;
            lock (gate)
            {
                while (true)
                {
                    while (pending == null && !stopping) Monitor.Wait(gate);
                    if (pending == null) return;
                    if (stopping || urgent || lastWriteTicks == long.MinValue) break;
                    var interval = TimeSpan.FromSeconds(Math.Max(MinWriteInterval.TotalSeconds, (double)lastWriteBytes / Math.Max(1, MaxBytesPerSecond)));
                    var wait = interval - clock.GetElapsedTime(lastWriteTicks);
                    if (wait <= TimeSpan.Zero) break;
                    // Newer snapshots replace this one while it waits; the clock's timer wakes it.
                    wake ??= clock.CreateTimer(static g => { lock (g!) Monitor.PulseAll(g); }, gate, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                    wake.Change(wait, Timeout.InfiniteTimeSpan);
                    // The clock may have moved on before the timer was set: look once more before sleeping.
                    bool due = clock.GetElapsedTime(lastWriteTicks) >= interval;
                    if (!due) Monitor.Wait(gate);
                    wake.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                    if (due) break;
                }
                snap = pending;
                pending = null;
                writing = true;
            }
            try
            {
                var bytes = json.Write(snap);
                lastWriteBytes = bytes.Length;
                WriteAtomically(bytes.Span);
                if (problem != null) DevLog.Info("Saving works again.");
                problem = null;
            }
            catch (Exception e)
            {
                // Said once, not at every write: the on-screen warning stays while it lasts.
                if (problem == null) DevLog.Error($"Saving failed ({e.Message}); the previous save is kept.");
                problem = e.Message;
            }
            finally
            {
                lock (gate)
                {
                    writing = false;
                    lastWriteTicks = clock.GetTimestamp();
                    DiskWrites++;
                    Recycle(snap);
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    private void WriteAtomically(ReadOnlySpan<byte> bytes)
    {
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder");
        // A name nobody could have planted, created new: a link waiting under it is never followed.
        string tmp = temporary ??= path + ".tmp-" + Guid.NewGuid().ToString("N");
        try
        {
            createFile(tmp, bytes);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            temporary = null;
            try
            {
                File.Delete(tmp);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next start ignores it.
            }
            throw;
        }
    }

    private static void CreateFlushed(string path, ReadOnlySpan<byte> contents)
    {
        using var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        RandomAccess.Write(file, contents, 0);
        RandomAccess.FlushToDisk(file);
    }

    public void Dispose()
    {
        lock (gate)
        {
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join();
        wake?.Dispose();
    }

    internal static string DescribeForTests(Dictionary<string, PrefValue> v) => Encoding.UTF8.GetString(Serialize(v));
}
