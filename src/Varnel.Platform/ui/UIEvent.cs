using System.Buffers;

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
        int n = listeners.Count;
        if (n == 0) return;
        // A copy, as a listener may add or remove listeners; rented, as sliders and bars fire every frame.
        var snapshot = ArrayPool<Action>.Shared.Rent(n);
        listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++) UIEventCalls.Run(snapshot[i]);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Action>.Shared.Return(snapshot);
        }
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
        int n = listeners.Count;
        if (n == 0) return;
        var snapshot = ArrayPool<Action<T>>.Shared.Rent(n);
        listeners.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++) UIEventCalls.Run(snapshot[i], value);
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            ArrayPool<Action<T>>.Shared.Return(snapshot);
        }
    }
}

internal static class UIEventCalls
{
    public static void Run<T>(Action<T> a, T value)
    {
        try
        {
            a(value);
        }
        catch (Exception e) when (Runtime.CurrentOrNull is { RethrowExceptions: false })
        {
            DevLog.Exception(e);
        }
    }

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
