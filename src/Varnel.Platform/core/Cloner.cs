using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Varnel.Platform.Core;

/// <summary>
/// Copies an object with its whole hierarchy. Copies keep the original's names (so copies of
/// one template share one name). Game components carry their public and [SerializeField]
/// fields; platform components carry every field not marked [NonCloned]. References to objects,
/// components or transforms inside the copied hierarchy point to the copies; lists and arrays
/// are copied, not shared.
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldCopier> FieldCache = new();
    private static readonly Assembly PlatformAssembly = typeof(Cloner).Assembly;
    [ThreadStatic] private static Dictionary<object, object>? lastMap;

    public static GameObject Clone(GameObject original, Transform? parent, Vector3 position, Quaternion rotation, bool worldSpace)
    {
        // One map serves clone after clone: it is only read until the next clone starts.
        var map = lastMap ?? new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        lastMap = null;
        map.Clear();
        var copy = CopyDetached(original, map);
        lastMap = map;
        Place(copy, parent, position, rotation, worldSpace);
        return copy;
    }

    /// <summary>The copy with its fields carried over, in no scene and not woken; <paramref name="map"/> takes original to copy.</summary>
    internal static GameObject CopyDetached(GameObject original, Dictionary<object, object> map)
    {
        var copy = CopyObjects(original, map);
        foreach (var (from, to) in map)
        {
            if (from is Component fc) CopyFields(fc, (Component)to, map);
        }
        return copy;
    }

    /// <summary>Puts a detached copy into the scene at its place and wakes it top-down.</summary>
    internal static void Place(GameObject copy, Transform? parent, Vector3 position, Quaternion rotation, bool worldSpace)
    {
        var scene = parent?.GameObject.Scene ?? Runtime.Current.ActiveScene;
        var rt = Runtime.Current;
        rt.Lifecycle.Deferred = true;
        try
        {
            copy.MoveToScene(scene);
            if (parent != null) copy.Transform.SetParent(parent, false);
            else scene.AddRoot(copy);
            if (worldSpace)
            {
                copy.Transform.Position = position;
                copy.Transform.Rotation = rotation;
            }
            else
            {
                copy.Transform.LocalPosition = position;
                copy.Transform.LocalRotation = rotation;
            }
        }
        finally
        {
            rt.Lifecycle.Deferred = rt.IsBuildingScene;
        }
        // Parenting above ran with the lifecycle held back, so parts of the copy may already read as
        // active without having been woken: clear the whole copy, then wake it top-down in one pass.
        MarkInactive(copy);
        copy.RefreshActive();
    }

    private static void MarkInactive(GameObject go)
    {
        go.activeInHierarchy = false;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkInactive(t.GetChild(i).GameObject);
    }

    public static Component Counterpart(Component original, GameObject copy)
    {
        if (lastMap != null && lastMap.TryGetValue(original, out var c)) return (Component)c;
        throw new InvalidOperationException("component is not part of the copied hierarchy");
    }

    private static GameObject CopyObjects(GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(src.Name, null) { Tag = src.Tag, Layer = src.Layer };
        if (!src.ActiveSelf) dst.SetActiveSelfSilently(false);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            if (c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.SetEnabledSilently(c.Enabled);
            dst.AttachComponent(cc, runLifecycle: false);
            map[c] = cc;
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            var child = CopyObjects(src.Transform.GetChild(i).GameObject, map);
            child.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        FieldCache.GetOrAdd(src.GetType(), static t => new FieldCopier(ClonedFields(t))).Copy(src, dst, map);
        if (dst is ICloneHook hook) hook.AfterClone(src, map);
    }

    /// <summary>
    /// Copies one component type's fields. Value fields go across directly (reflection would box each
    /// of them on every clone); references go through <see cref="Remap"/>; read-only fields, which a
    /// compiled assignment cannot write, through reflection.
    /// </summary>
    private sealed class FieldCopier
    {
        private readonly Action<Component, Component, Dictionary<object, object>> compiled;
        private readonly FieldInfo[] readOnly;

        public FieldCopier(FieldInfo[] fields)
        {
            readOnly = fields.Where(f => f.IsInitOnly).ToArray();
            var src = Expression.Parameter(typeof(Component), "src");
            var dst = Expression.Parameter(typeof(Component), "dst");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var body = new List<Expression>();
            var remap = typeof(Cloner).GetMethod(nameof(Remap), BindingFlags.NonPublic | BindingFlags.Static)!;
            foreach (var f in fields)
            {
                if (f.IsInitOnly) continue;
                var from = Expression.Field(Expression.Convert(src, f.DeclaringType!), f);
                var to = Expression.Field(Expression.Convert(dst, f.DeclaringType!), f);
                Expression value = f.FieldType.IsValueType
                    ? from
                    : Expression.Convert(Expression.Call(remap, from, map), f.FieldType);
                body.Add(Expression.Assign(to, value));
            }
            compiled = body.Count == 0
                ? static (_, _, _) => { }
            : Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(Expression.Block(body), src, dst, map).Compile();
        }

        public void Copy(Component src, Component dst, Dictionary<object, object> map)
        {
            compiled(src, dst, map);
            foreach (var f in readOnly) f.SetValue(dst, Remap(f.GetValue(src), map));
        }
    }

    internal static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var m) ? m : value;
            case Array arr:
                {
                    var copy = (Array)arr.Clone();
                    if (NeedsRemap(arr.GetType().GetElementType()!))
                    {
                        for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map), i);
                    }
                    return copy;
                }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    bool remap = NeedsRemap(value.GetType().GetGenericArguments()[0]);
                    foreach (var item in list) copy.Add(remap ? Remap(item, map) : item);
                    return copy;
                }
            default:
                return value;
        }
    }

    internal static bool NeedsRemap(Type t) => typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform) || t == typeof(object);

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ClonedFieldCache = new();

    /// <summary>The fields a copy takes from its original; every other field keeps what the constructor gave it.</summary>
    internal static FieldInfo[] ClonedFields(Type type) => ClonedFieldCache.GetOrAdd(type, CollectFields);

    private static FieldInfo[] CollectFields(Type type)
    {
        bool platform = type.Assembly == PlatformAssembly && type.Namespace != null && type.Namespace.StartsWith("Varnel.Platform", StringComparison.Ordinal);
        var list = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !platform) continue;
                if (f.IsDefined(typeof(NonClonedAttribute))) continue;
                if (platform || f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) list.Add(f);
            }
        }
        return list.ToArray();
    }
}

/// <summary>A component that fixes up its copy after the fields were carried over.</summary>
public interface ICloneHook
{
    void AfterClone(Component original, IReadOnlyDictionary<object, object> map);
}
