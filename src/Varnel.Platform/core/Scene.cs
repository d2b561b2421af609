/*
 * Keeps the ordered list of parentless objects from which the whole object tree of a scene is
 * reached through their transforms. Runtime fills a scene through its registry entry, activates
 * the roots from a snapshot and destroys them the same way on unload. Searches go depth-first from
 * the roots in list order, so reordering roots changes which match comes first. Objects stay
 * listed until removed, so the searches filter out those destroyed or awaiting destruction.
 */
namespace Varnel.Platform.Core;

/// <summary>The live objects of one loaded scene, in root order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>
    /// The runtime's initial "Empty" scene carries -1.
    /// </summary>
    public int BuildIndex { get; }

    /// <summary>
    /// A live view, not a copy: it changes as roots come and go.
    /// </summary>
    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    /// <summary>
    /// The index counts positions after the object is taken out, and the clamp turns too large a
    /// value into "last". With roots A, B, C, moving A to 1 gives B, A, C, and moving it to 9
    /// clamps to 2 and gives B, C, A.
    /// </summary>
    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Every object, depth-first in sibling order.</summary>
    public void Walk(Action<GameObject> visit, bool includeInactive = true)
    {
        // Indexing rather than foreach lets the callback change the roots without an exception,
        // but removing the current root shifts the next one into its slot, so that one is passed
        // over.
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], visit, includeInactive);
    }

    private static void Walk(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return;
        visit(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, visit, includeInactive);
    }

    // The look-ups below walk by hand: a matching delegate would capture what it looks for on every call.
    private static bool Skipped(GameObject go, bool includeInactive)
        => go.IsDestroyed || go.pendingDestroy || (!includeInactive && !go.activeInHierarchy);

    private static GameObject? FirstTagged(GameObject go, string tag)
    {
        // A skipped object hides its whole subtree, so children of one awaiting destruction are
        // not found either.
        if (Skipped(go, false)) return null;
        if (go.Tag == tag) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FirstTagged(t.GetChild(i).GameObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    private static GameObject? FirstNamed(GameObject go, string name)
    {
        if (Skipped(go, false)) return null;
        if (go.Name == name) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FirstNamed(t.GetChild(i).GameObject, name);
            if (f != null) return f;
        }
        return null;
    }

    private static T? FirstComponent<T>(GameObject go, bool includeInactive) where T : class
    {
        if (Skipped(go, includeInactive)) return null;
        var found = go.GetComponent<T>();
        if (found != null) return found;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = FirstComponent<T>(t.GetChild(i).GameObject, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FirstTagged(roots[i], tag);
            if (f != null) return f;
        }
        return null;
    }

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        // Walk stops only at destroyed or inactive objects, so pending ones are filtered here
        // while their children are still visited.
        Walk(go => { if (go.Tag == tag && !go.pendingDestroy) list.Add(go); }, false);
        return list.ToArray();
    }

    public GameObject? FindByName(string name)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FirstNamed(roots[i], name);
            if (f != null) return f;
        }
        return null;
    }

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = FirstComponent<T>(roots[i], includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    public T[] FindAllComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindAllComponents(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with what <see cref="FindAllComponents{T}(bool)"/> returns, in the same order, without a new array.</summary>
    public void FindAllComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        results.Clear();
        for (int i = 0; i < roots.Count; i++) CollectComponents(roots[i], results, includeInactive);
    }

    private static void CollectComponents<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return;
        // One list is shared by the whole walk, so GetComponents must append. A pending object
        // adds nothing itself, yet its children are still collected, unlike in FirstComponent.
        if (!go.pendingDestroy) go.GetComponents(results);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectComponents(t.GetChild(i).GameObject, results, includeInactive);
    }

    /// <summary>
    /// Destroying a root removes it from the live list, which would break a foreach over it;
    /// callers loop over this copy instead.
    /// </summary>
    internal List<GameObject> SnapshotRoots() => new(roots);
}
