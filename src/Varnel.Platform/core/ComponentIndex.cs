namespace Varnel.Platform.Core;

/// <summary>
/// The awake components of each type someone looked for, kept up to date as components wake and are
/// destroyed, so finding every one of a type costs no walk over the scene and makes no garbage. A type
/// is indexed from its first look-up on (one walk then).
/// </summary>
internal sealed class ComponentIndex
{
    private readonly Runtime runtime;
    private readonly Dictionary<Type, Indexed> byType = new();
    // For each component class seen, the indexes it belongs to; rebuilt when a type starts being indexed.
    private readonly Dictionary<Type, Indexed[]> matching = new();

    public ComponentIndex(Runtime runtime)
    {
        this.runtime = runtime;
    }

    private abstract class Indexed
    {
        public abstract Type Type { get; }

        public abstract void Add(Component c);

        public abstract void Remove(Component c);

        public abstract void Clear();
    }

    private sealed class Indexed<T> : Indexed where T : class
    {
        public readonly List<T> Items = new();

        public override Type Type => typeof(T);

        public override void Add(Component c) => Items.Add((T)(object)c);

        public override void Remove(Component c) => Items.Remove((T)(object)c);

        public override void Clear() => Items.Clear();
    }

    private Indexed[] Matching(Type type)
    {
        if (matching.TryGetValue(type, out var m)) return m;
        var list = new List<Indexed>();
        foreach (var ix in byType.Values)
        {
            if (ix.Type.IsAssignableFrom(type)) list.Add(ix);
        }
        m = list.ToArray();
        matching[type] = m;
        return m;
    }

    public void Woke(Component c)
    {
        if (byType.Count == 0) return;
        foreach (var ix in Matching(c.GetType())) ix.Add(c);
    }

    public void Destroyed(Component c)
    {
        if (byType.Count == 0) return;
        foreach (var ix in Matching(c.GetType())) ix.Remove(c);
    }

    public void Clear()
    {
        foreach (var ix in byType.Values) ix.Clear();
    }

    /// <summary>Every awake, not destroyed component of type <typeparamref name="T"/>, in the order they woke.</summary>
    public List<T> All<T>() where T : class
    {
        if (byType.TryGetValue(typeof(T), out var found)) return ((Indexed<T>)found).Items;
        return Start<T>().Items;
    }

    // Apart from the look-up: the walk's closure would otherwise be allocated on every call.
    private Indexed<T> Start<T>() where T : class
    {
        var ix = new Indexed<T>();
        byType[typeof(T)] = ix;
        matching.Clear();
        runtime.ActiveScene.Walk(go =>
        {
            foreach (var c in go.components)
            {
                if (c is T && c.stage is not (LifeStage.Created or LifeStage.Destroyed)) ix.Add(c);
            }
        });
        return ix;
    }
}
