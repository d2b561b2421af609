namespace Varnel.Platform.Save;

/// <summary>
/// The key–value store behind <see cref="PrefsStore"/>. Reads and writes are in memory; at most
/// once per frame, at its very end, a checkpoint hands a snapshot to the backend: every saver
/// (<see cref="ISavesState"/>) writes first, so the snapshot is one moment of the game.
/// </summary>
public sealed class PrefsData : IDisposable
{
    private readonly IPrefsBackend backend;
    private readonly Dictionary<string, PrefValue> values;
    private bool dirty;
    private bool flushRequested;
    private bool checkpointRequested;
    private bool wiped;

    public PrefsData(IPrefsBackend backend)
    {
        this.backend = backend;
        values = backend.Load();
        DropNonFinite();
    }

    // A number that is not one (infinite or NaN, from a damaged or edited save) would spread into
    // everything computed from it; it reads as its default instead, and the next save leaves it out.
    private void DropNonFinite()
    {
        List<string>? bad = null;
        foreach (var (key, v) in values)
        {
            if (v.Kind == PrefKind.Float && !float.IsFinite(v.Float)) (bad ??= new()).Add(key);
        }
        if (bad == null) return;
        foreach (var key in bad) values.Remove(key);
        dirty = true;
        DevLog.Warning($"Save held {bad.Count} value(s) that are not finite numbers ({string.Join(", ", bad.Take(5))}{(bad.Count > 5 ? ", ..." : "")}); they read as their defaults.");
    }

    public IPrefsBackend Backend => backend;

    public int Count => values.Count;

    public IEnumerable<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "")
        => values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.Of(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.Of(value));

    public void SetString(string key, string value) => Set(key, PrefValue.Of(value ?? ""));

    private void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old.SameAs(value)) return;
        values[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        wiped = true;
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Asks for the values to reach the disk; the write happens once, at the end of the frame.</summary>
    public void Save() => flushRequested = true;

    /// <summary>
    /// Asks for a checkpoint at the end of this frame even if nothing asked to save: every saver
    /// writes its state and the result goes to the disk when it differs from the last one.
    /// </summary>
    public void RequestCheckpoint() => checkpointRequested = true;

    public bool HasUnsavedChanges => dirty;

    /// <summary>Whether the end of this frame is a checkpoint (the savers must write before <see cref="EndOfFrame"/>).</summary>
    internal bool CheckpointDue => checkpointRequested || (flushRequested && dirty);

    /// <summary>False in a frame that wiped the store: the game still running must not write its old state back.</summary>
    internal bool SaversMayWrite => !wiped;

    /// <summary>Called by the runtime at the end of every frame, after the savers when a checkpoint was due.</summary>
    internal void EndOfFrame()
    {
        wiped = false;
        if (!flushRequested && !checkpointRequested) return;
        flushRequested = false;
        checkpointRequested = false;
        if (!dirty) return;
        dirty = false;
        backend.Write(Snapshot());
    }

    // A copy the backend may keep; a spent one is filled again, so saving every frame makes no garbage.
    private Dictionary<string, PrefValue> Snapshot()
    {
        var snapshot = backend.TakeSpent();
        if (snapshot == null) return new Dictionary<string, PrefValue>(values);
        snapshot.Clear();
        foreach (var (key, value) in values) snapshot.Add(key, value);
        return snapshot;
    }

    /// <summary>Writes whatever is unsaved and waits for it (on quit).</summary>
    public void FlushNow()
    {
        if (dirty)
        {
            dirty = false;
            flushRequested = false;
            checkpointRequested = false;
            backend.Write(Snapshot());
        }
        backend.WaitForWrites();
    }

    public void Dispose()
    {
        backend.WaitForWrites();
        backend.Dispose();
    }
}
