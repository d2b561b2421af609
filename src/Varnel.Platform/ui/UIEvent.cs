namespace Varnel.Platform.UI;

/// <summary>A list of listeners called in the order they were added; a failing listener does not stop the rest.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot) UIEventCalls.Run(l);
    }
}

/// <summary>Listeners that receive a value (a slider's number, a toggle's state, a field's text).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot) UIEventCalls.Run(() => l(value));
    }
}

internal static class UIEventCalls
{
    public static void Run(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e) when (Runtime.CurrentOrNull is { RethrowExceptions: false })
        {
            DevLog.Exception(e);
        }
    }
}
