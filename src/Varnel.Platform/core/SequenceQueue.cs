using System.Collections;

namespace Varnel.Platform.Core;

/// <summary>
/// Runs queued sequences strictly one after another on an owner component: the next starts only
/// once the previous has finished (banners, pop-ups that must not overlap).
/// </summary>
public sealed class SequenceQueue
{
    private readonly Component owner;
    private readonly Queue<Func<IEnumerator>> pending = new();
    private Coroutine? runner;

    public SequenceQueue(Component owner)
    {
        this.owner = owner;
    }

    /// <summary>Sequences waiting, not counting the one running.</summary>
    public int Pending => pending.Count;

    public bool IsRunning => runner is { IsDone: false };

    public void Enqueue(Func<IEnumerator> sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        pending.Enqueue(sequence);
        if (!IsRunning && owner.IsActiveAndEnabled) runner = owner.StartCoroutine(Drain());
    }

    public void Clear() => pending.Clear();

    private IEnumerator Drain()
    {
        while (pending.Count > 0)
        {
            yield return pending.Dequeue()();
        }
        runner = null;
    }
}
