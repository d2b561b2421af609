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

    public int BuildIndex { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject go) => roots.Add(go);

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Every object, depth-first in sibling order.</summary>
    public void Walk(Action<GameObject> visit, bool includeInactive = true)
    {
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], visit, includeInactive);
    }

    private static void Walk(GameObject go, Action<GameObject> visit, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.activeInHierarchy)) return;
        visit(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).GameObject, visit, includeInactive);
    }

    private static GameObject? First(GameObject go, Func<GameObject, bool> match, bool includeInactive)
    {
        if (go.IsDestroyed || go.pendingDestroy || (!includeInactive && !go.activeInHierarchy)) return null;
        if (match(go)) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var f = First(t.GetChild(i).GameObject, match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    private GameObject? First(Func<GameObject, bool> match, bool includeInactive)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var f = First(roots[i], match, includeInactive);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The first active object with the tag, in hierarchy order.</summary>
    public GameObject? FindWithTag(string tag) => First(go => go.Tag == tag, false);

    public GameObject[] FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        Walk(go => { if (go.Tag == tag && !go.pendingDestroy) list.Add(go); }, false);
        return list.ToArray();
    }

    public GameObject? FindByName(string name) => First(go => go.Name == name, false);

    public T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        T? found = null;
        First(go =>
        {
            found = go.GetComponent<T>();
            return found != null;
        }, includeInactive);
        return found;
    }

    public T[] FindAllComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        Walk(go => { if (!go.pendingDestroy) go.GetComponents(list); }, includeInactive);
        return list.ToArray();
    }

    internal List<GameObject> SnapshotRoots() => new(roots);
}
