namespace Varnel.Platform.Save;

/// <summary>
/// The key–value store behind <see cref="PrefsStore"/>. Reads and writes are in memory; a flush
/// hands a snapshot to the backend at most once per frame and only when something changed.
/// </summary>
public sealed class PrefsData : IDisposable
{
    private readonly IPrefsBackend backend;
    private readonly Dictionary<string, PrefValue> values;
    private bool dirty;
    private bool flushRequested;

    public PrefsData(IPrefsBackend backend)
    {
        this.backend = backend;
        values = backend.Load();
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
        if (values.Count == 0) return;
        values.Clear();
        dirty = true;
    }

    /// <summary>Asks for the values to reach the disk; the write happens once, at the end of the frame.</summary>
    public void Save() => flushRequested = true;

    public bool HasUnsavedChanges => dirty;

    /// <summary>Called by the runtime at the end of every frame.</summary>
    internal void EndOfFrame()
    {
        if (!flushRequested) return;
        flushRequested = false;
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
