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
}

/// <summary>Keeps values in memory only; survives a simulated restart when the same instance is reused.</summary>
public sealed class MemoryPrefsBackend : IPrefsBackend
{
    private Dictionary<string, PrefValue> saved = new();

    public int Writes { get; private set; }

    public Dictionary<string, PrefValue> Load() => new(saved);

    public void Write(Dictionary<string, PrefValue> snapshot)
    {
        saved = new Dictionary<string, PrefValue>(snapshot);
        Writes++;
    }

    /// <summary>What a crash right now would leave behind.</summary>
    public IReadOnlyDictionary<string, PrefValue> Saved => saved;

    public void WaitForWrites() { }

    public void Dispose() { }
}
