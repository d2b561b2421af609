namespace Varnel.Platform.Core;

/// <summary>
/// Destroyed copies of pooled templates, waiting to be made new again. A copy is destroyed as any
/// object is (its hooks run, its sequences, invokes, physics, navigation, sounds and index entries
/// go), then rests for <see cref="Pooling.QuarantineFrames"/> frames and <see cref="Pooling.QuarantineSeconds"/> of game
/// time (a paused game keeps it resting, as it keeps waiting sequences and physics steps), still reading as destroyed, so
/// whoever saw it go lets go of it before it comes back as a new copy with new identities.
/// </summary>
public sealed class ObjectPools : RuntimeSystem
{
    private readonly Dictionary<GameObject, Queue<PooledCopy>> resting = new(ReferenceEqualityComparer.Instance);

    /// <summary>Copies made by the pools so far.</summary>
    public int Made { get; private set; }

    /// <summary>Copies handed out again after a rest.</summary>
    public int Reused { get; private set; }

    /// <summary>Copies destroyed in a way that keeps them from being reused (a part went alone or lives on).</summary>
    public int Dropped { get; private set; }

    /// <summary>Copies resting now, over all templates.</summary>
    public int Resting { get; private set; }

    internal GameObject Take(GameObject template, Transform? parent, Vector3 position, Quaternion rotation, bool worldSpace)
    {
        if (!Poolable(template)) return Cloner.Clone(template, parent, position, rotation, worldSpace);
        // The allocation probe tells a pool's growth (a new copy) from its reuse, per template.
        var probe = Runtime.AllocationProbe;
        long at = probe?.Enter() ?? 0;
        var copy = Reusable(template);
        bool made = copy == null;
        if (copy != null)
        {
            copy.Reset();
            Reused++;
        }
        else
        {
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var root = Cloner.CopyDetached(template, map);
            copy = new PooledCopy(template, root, map);
            Made++;
            madeOf[template] = madeOf.GetValueOrDefault(template) + 1;
        }
        probe?.Exit(at, made ? typeof(PooledCopy) : typeof(ObjectPools), template.Name);
        Cloner.Place(copy.Root, parent, position, rotation, worldSpace);
        return copy.Root;
    }

    private readonly Dictionary<GameObject, bool> poolable = new(ReferenceEqualityComparer.Instance);
    // Copies made of each template so far: the most it ever needed at once, with the resting ones.
    private readonly Dictionary<GameObject, int> madeOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Makes spare copies now, resting and ready to be taken: for each template copied so far, <paramref name="share"/>
    /// of the copies made of it (at least one, at most <paramref name="most"/>). A stretch of play measured after it then takes what its busiest
    /// moment needs from the pools instead of growing them. Spares are made as copies are, not woken and in no scene.
    /// </summary>
    /// <returns>The copies made.</returns>
    public int Reserve(float share, int most = int.MaxValue)
    {
        int added = 0;
        var templates = madeOf.Keys.ToArray();
        foreach (var template in templates)
        {
            if (template.IsDestroyed || !Poolable(template)) continue;
            int n = Math.Clamp((int)MathF.Ceiling(madeOf[template] * share), 1, Math.Max(1, most));
            // Spares go first: copies still resting at the front would otherwise keep them from being taken.
            var queue = new Queue<PooledCopy>();
            resting.TryGetValue(template, out var waiting);
            resting[template] = queue;
            for (int i = 0; i < n; i++)
            {
                var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
                var copy = new PooledCopy(template, Cloner.CopyDetached(template, map), map)
                {
                    // Never used: nothing can hold it, so it need not rest.
                    ReleasedFrame = int.MinValue / 2,
                    ReleasedTime = double.NegativeInfinity,
                };
                queue.Enqueue(copy);
                Resting++;
                added++;
            }
            while (waiting is { Count: > 0 }) queue.Enqueue(waiting.Dequeue());
            Made += n;
            madeOf[template] += n;
        }
        return added;
    }

    // A template with a component whose fresh state cannot be rebuilt is copied anew each time, said once.
    private bool Poolable(GameObject template)
    {
        if (poolable.TryGetValue(template, out bool ok)) return ok;
        var problems = new List<string>();
        Collect(template, problems);
        ok = problems.Count == 0;
        poolable[template] = ok;
        if (!ok) DevLog.Warning($"'{template.Name}' is copied without a pool: {string.Join(", ", problems)} cannot be made new again");
        return ok;
    }

    private static void Collect(GameObject go, List<string> problems)
    {
        foreach (var c in go.components)
        {
            if (!c.IsDestroyed && ResetPlan.For(c.GetType()).Unsupported is { } why) problems.Add(why);
        }
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, problems);
    }

    internal static Component Counterpart(Component original, GameObject copy)
    {
        if (copy.pooled != null && copy.pooled.Map.TryGetValue(original, out var c)) return (Component)c;
        return Cloner.Counterpart(original, copy);
    }

    private PooledCopy? Reusable(GameObject template)
    {
        if (!resting.TryGetValue(template, out var queue)) return null;
        int frame = Runtime.Time.FrameCount;
        double now = Runtime.Time.TimeAsDouble;
        while (queue.Count > 0 && queue.Peek().ReleasedFrame + Pooling.QuarantineFrames <= frame && queue.Peek().ReleasedTime + Pooling.QuarantineSeconds <= now + 1e-9)
        {
            var copy = queue.Dequeue();
            Resting--;
            if (!copy.MatchesTemplate()) continue;
            if (Runtime.CheckPoolHolders && !HolderCheck.Clear(Runtime, copy)) continue;
            return copy;
        }
        return null;
    }

    /// <summary>A pooled copy's root was destroyed: it rests, unless a part of it lives on or went on its own.</summary>
    internal void Released(PooledCopy copy)
    {
        if (copy.Broken || !copy.AllDestroyed())
        {
            Dropped++;
            return;
        }
        Runtime.ForgetDestroys(copy);
        copy.ReleasedFrame = Runtime.Time.FrameCount;
        copy.ReleasedTime = Runtime.Time.TimeAsDouble;
        if (!resting.TryGetValue(copy.Template, out var queue)) resting[copy.Template] = queue = new Queue<PooledCopy>();
        queue.Enqueue(copy);
        Resting++;
    }
}
