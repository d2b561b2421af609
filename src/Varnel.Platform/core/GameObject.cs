using System.Runtime.CompilerServices;

namespace Varnel.Platform.Core;

/// <summary>A scene object: name, tag, layer, active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components = new(4);
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject") : this(name, Runtime.CurrentOrNull?.ActiveScene) { }

    /// <summary>Creates an object outside any scene: the root of a template.</summary>
    public static GameObject CreateTemplate(string name)
    {
        var go = new GameObject(name, null);
        return go;
    }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.AddRoot(this);
        activeInHierarchy = scene != null;
    }

    public override string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    internal bool activeInHierarchy;

    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;

    /// <summary>Set once destruction was requested; the object goes at the end of the frame.</summary>
    internal bool pendingDestroy;

    /// <summary>The pooled copy this object is part of, if it was made by a pool.</summary>
    internal PooledCopy? pooled;

    /// <summary>Destruction was asked for: the object goes at the end of the frame (or after its delay); look-ups already skip it.</summary>
    public bool IsBeingDestroyed => pendingDestroy;

    public IReadOnlyList<Component> Components => components;

    public bool CompareTag(string t) => Tag == t;

    /// <summary>Creates a child object under this one, in its scene (or template).</summary>
    public GameObject CreateChild(string name)
    {
        var child = new GameObject(name, null);
        child.Transform.SetParentRaw(Transform);
        child.MoveToScene(Scene);
        child.activeInHierarchy = false;
        child.RefreshActive();
        return child;
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    /// <summary>Moves this object and its hierarchy to a scene (null: out of every scene, a template).</summary>
    internal void MoveToScene(Scene? scene)
    {
        if (Scene == scene) return;
        if (Transform.Parent == null) Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
    }

    private void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetSceneRecursive(scene);
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool should = activeSelf && Scene != null && (parent == null || parent.GameObject.activeInHierarchy);
        if (should == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = should;
        var rt = Runtime.CurrentOrNull;
        if (should)
        {
            // Parent first, then children, the way activation spreads down.
            for (int i = 0; i < components.Count; i++) rt?.Lifecycle.OnObjectActivated(components[i]);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshActive();
            for (int i = 0; i < components.Count; i++) rt?.Lifecycle.OnObjectDeactivated(components[i]);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        c.GameObject = this;
        components.Add(c);
        if (runLifecycle && activeInHierarchy) Runtime.Current.Lifecycle.OnComponentAdded(c);
    }

    internal void DetachComponent(Component c) => components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        if (ExactType<T>.Sealed)
        {
            // Only the class itself can be one: comparing types skips the runtime's walk of each component's bases.
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.GetType() == typeof(T) && !c.IsDestroyed) return Unsafe.As<T>(c);
            }
            return null;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) return t;
        }
        return null;
    }

    private static class ExactType<T>
    {
        public static readonly bool Sealed = typeof(T).IsSealed && !typeof(T).IsArray;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        if (ExactType<T>.Sealed)
        {
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.GetType() == typeof(T) && !c.IsDestroyed) results.Add(Unsafe.As<T>(c));
            }
            return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].IsDestroyed) results.Add(t);
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first in sibling order, this object first. Inactive objects only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && Scene != null) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!includeInactive && !child.ActiveSelf) continue;
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy || Scene == null) GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy && Scene != null) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // Lookups across the active scene.
    public static GameObject? FindWithTag(string tag) => Runtime.Current.ActiveScene.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.ActiveScene.FindAllWithTag(tag);

    public static GameObject? Find(string name) => Runtime.Current.ActiveScene.FindByName(name);

    public static T? FindFirstObjectByType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.ActiveScene.FindFirstComponent<T>(includeInactive);

    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class
        => Runtime.Current.ActiveScene.FindAllComponents<T>(includeInactive);

    /// <summary>
    /// Fills <paramref name="results"/> with the components of type <typeparamref name="T"/> on active objects
    /// of the active scene, like <see cref="FindObjectsByType{T}"/>, but from an index kept as components
    /// wake and go: for periodic look-ups, which then neither walk the scene nor allocate.
    /// </summary>
    public static void FindObjectsByType<T>(List<T> results) where T : class
    {
        results.Clear();
        var rt = Runtime.Current;
        var scene = rt.ActiveScene;
        foreach (var item in rt.Lifecycle.Index.All<T>())
        {
            var go = ((Component)(object)item).GameObject;
            if (go.ActiveInHierarchy && !go.pendingDestroy && go.Scene == scene) results.Add(item);
        }
    }
}
