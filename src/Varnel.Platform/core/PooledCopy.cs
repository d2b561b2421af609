namespace Varnel.Platform.Core;

/// <summary>
/// One copy of a template made by a pool, with what it takes to turn it back into a new copy: its
/// objects and components beside their originals in creation order, its map from original to copy
/// and the lists and arrays it made for itself.
/// </summary>
internal sealed class PooledCopy
{
    private readonly GameObject[] objects;
    private readonly GameObject[] originals;
    private readonly int[] parents;
    private readonly int[] firstComponent;
    private readonly int[] childCounts;
    private readonly Component[] components;
    private readonly Component[] originalComponents;
    private readonly ResetPlan[] plans;
    private readonly int[] ownedAt;
    private readonly object?[] owned;

    public PooledCopy(GameObject template, GameObject root, Dictionary<object, object> map)
    {
        Template = template;
        Root = root;
        Map = map;
        var objs = new List<GameObject>();
        var origs = new List<GameObject>();
        var parentList = new List<int>();
        var first = new List<int>();
        var comps = new List<Component>();
        var origComps = new List<Component>();
        Walk(template, -1, objs, origs, parentList, first, comps, origComps);
        first.Add(comps.Count);
        objects = objs.ToArray();
        originals = origs.ToArray();
        parents = parentList.ToArray();
        firstComponent = first.ToArray();
        childCounts = originals.Select(o => o.Transform.ChildCount).ToArray();
        components = comps.ToArray();
        originalComponents = origComps.ToArray();
        plans = components.Select(c => ResetPlan.For(c.GetType())).ToArray();
        ownedAt = new int[components.Length];
        int n = 0;
        for (int i = 0; i < components.Length; i++)
        {
            ownedAt[i] = n;
            n += plans[i].RefCount;
        }
        owned = new object?[n];
        for (int i = 0; i < components.Length; i++) plans[i].Record(components[i], owned, ownedAt[i]);
        foreach (var o in objects) o.pooled = this;
    }

    // The order the cloner makes them in: an object, its components, then its children.
    private void Walk(GameObject original, int parent, List<GameObject> objs, List<GameObject> origs, List<int> parentList, List<int> first, List<Component> comps, List<Component> origComps)
    {
        int index = objs.Count;
        objs.Add((GameObject)Map[original]);
        origs.Add(original);
        parentList.Add(parent);
        first.Add(comps.Count);
        foreach (var c in original.components)
        {
            if (c.IsDestroyed) continue;
            comps.Add((Component)Map[c]);
            origComps.Add(c);
        }
        for (int i = 0; i < original.Transform.ChildCount; i++) Walk(original.Transform.GetChild(i).GameObject, index, objs, origs, parentList, first, comps, origComps);
    }

    public GameObject Template { get; }

    public GameObject Root { get; }

    /// <summary>Original to copy, for objects, components and transforms.</summary>
    public Dictionary<object, object> Map { get; }

    /// <summary>The root is being destroyed: its parts go with it.</summary>
    public bool RootDying { get; set; }

    /// <summary>A part went on its own, or survived the root: this copy is never reused.</summary>
    public bool Broken { get; set; }

    /// <summary>The frame it was destroyed on.</summary>
    public int ReleasedFrame { get; set; }

    /// <summary>The game time it was destroyed at.</summary>
    public double ReleasedTime { get; set; }

    public IReadOnlyList<GameObject> Objects => objects;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Whether every part went with the root: nothing of it lives on elsewhere.</summary>
    public bool AllDestroyed()
    {
        foreach (var o in objects)
        {
            if (!o.IsDestroyed) return false;
        }
        return true;
    }

    public bool Owns(EngineObject target) => target switch
    {
        GameObject go => ReferenceEquals(go.pooled, this),
        Component c => c.GameObject != null && ReferenceEquals(c.GameObject.pooled, this),
        _ => false,
    };

    /// <summary>Whether the template still has the shape this copy was made from.</summary>
    public bool MatchesTemplate()
    {
        if (Template.IsDestroyed) return false;
        for (int i = 0; i < originals.Length; i++)
        {
            var o = originals[i];
            if (o.IsDestroyed || o.Transform.ChildCount != childCounts[i]) return false;
            int n = 0;
            foreach (var c in o.components)
            {
                if (c.IsDestroyed) continue;
                int k = firstComponent[i] + n;
                if (k >= firstComponent[i + 1] || !ReferenceEquals(originalComponents[k], c)) return false;
                n++;
            }
            if (firstComponent[i] + n != firstComponent[i + 1]) return false;
        }
        return true;
    }

    /// <summary>The lists and arrays its components hold now, for the holder check.</summary>
    public void CollectOwned(HashSet<object> into)
    {
        for (int i = 0; i < components.Length; i++) plans[i].Collect(components[i], into);
    }

    /// <summary>
    /// Makes the copy what a new copy of the template is: new identities in creation order, names,
    /// tags, layers, switches, transforms and hierarchy as the template's, components as made and
    /// not yet woken, fields as a copy takes them. It is left detached, in no scene.
    /// </summary>
    public void Reset()
    {
        for (int i = 0; i < objects.Length; i++)
        {
            var go = objects[i];
            var src = originals[i];
            go.TakeNewId();
            go.IsDestroyed = false;
            go.pendingDestroy = false;
            go.activeInHierarchy = false;
            go.Name = src.Name;
            go.Tag = src.Tag;
            go.Layer = src.Layer;
            go.SetActiveSelfSilently(src.ActiveSelf);
            go.Scene = null;
            go.Transform.ResetForReuse(src.Transform);
            go.components.Clear();
            for (int k = firstComponent[i]; k < firstComponent[i + 1]; k++)
            {
                var c = components[k];
                c.TakeNewId();
                c.ResetForReuse(originalComponents[k].Enabled);
                go.components.Add(c);
            }
            if (parents[i] >= 0) go.Transform.SetParentRaw(objects[parents[i]].Transform);
        }
        for (int k = 0; k < components.Length; k++) plans[k].Reset(originalComponents[k], components[k], Map, owned, ownedAt[k]);
        RootDying = false;
    }
}
