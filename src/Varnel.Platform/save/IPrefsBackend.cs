namespace Varnel.Platform.Save;

/// <summary>Where the store's values live between runs.</summary>
public interface IPrefsBackend : IDisposable
{
    /// <summary>Reads what was saved; an empty dictionary when nothing usable was there.</summary>
    Dictionary<string, PrefValue> Load();

    /// <summary>Takes a complete snapshot to persist; may return before it is on disk.</summary>
    void Write(Dictionary<string, PrefValue> snapshot);

    /// <summary>Blocks until every snapshot handed over is on disk.</summary>
    void WaitForWrites();

    /// <summary>
    /// A snapshot handed over earlier that the backend is done with, for the store to fill again instead of
    /// making a new one every frame; null when there is none.
    /// </summary>
    Dictionary<string, PrefValue>? TakeSpent() => null;

    /// <summary>Why saving does not work right now (for the player to be told), or null while it does.</summary>
    string? Problem => null;
}

/// <summary>Keeps values in memory only; survives a simulated restart when the same instance is reused.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private Dictionary<string, PrefValue> saved = new();
    private Dictionary<string, PrefValue>? spent;

    public int Writes { get; private set; }

    public Dictionary<string, PrefValue> Load() => new(saved);

    // The snapshot is ours from here on; the one it replaces goes back to the store for reuse.
    public void Write(Dictionary<string, PrefValue> snapshot)
    {
        if (!ReferenceEquals(saved, snapshot)) spent = saved;
        saved = snapshot;
        Writes++;
    }

    public Dictionary<string, PrefValue>? TakeSpent()
    {
        var s = spent;
        spent = null;
        return s;
    }

    /// <summary>What a crash right now would leave behind.</summary>
    public IReadOnlyDictionary<string, PrefValue> Saved => saved;

    public void WaitForWrites() { }

    public void Dispose() { }
}
