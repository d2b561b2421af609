/*
 * Looks for references that would outlive a pooled copy's destruction. Clear gathers the copy's
 * parts as targets, then Search reads component fields down the active scene's hierarchy, and
 * after that Clear goes through the iterators of running sequences. Both hand values to Held,
 * which follows plain objects by reflection and returns a path to the first target found, or null
 * to go on. The visited set is shared by the whole check, so a plain object reached twice is
 * opened once.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Varnel.Platform.Core;

/// <summary>
/// The debugging check before a pooled copy is reused: no component of the scene and no running
/// sequence may still hold one of its objects, components, transforms or lists, since a reference
/// kept past the destroy would see the old copy come back to life as the new one.
/// </summary>
internal static class HolderCheck
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>True when nothing holds the copy; otherwise reports the first holder found.</summary>
    public static bool Clear(Runtime runtime, PooledCopy copy)
    {
        // By reference, because EngineObject.Equals finds two destroyed objects equal, which could
        // mix up the copy's objects with others.
        var targets = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var o in copy.Objects)
        {
            targets.Add(o);
            targets.Add(o.Transform);
        }
        foreach (var c in copy.Components) targets.Add(c);
        copy.CollectOwned(targets);
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        string? found = null;
        foreach (var root in runtime.ActiveScene.RootObjects)
        {
            found = Search(root, targets, visited);
            if (found != null) break;
        }
        if (found == null)
        {
            foreach (var co in runtime.Coroutines.Running)
            {
                if (co.IsDone) continue;
                foreach (var step in co.stack)
                {
                    // An iterator keeps its parameters and locals in fields, so Held sees what a
                    // paused sequence would use when it goes on.
                    var path = Held(step, targets, visited, 0);
                    if (path != null)
                    {
                        found = $"a sequence of '{co.owner?.Name}' ({step.GetType().Name}{path})";
                        break;
                    }
                }
                if (found != null) break;
            }
        }
        if (found == null) return true;
        string message = $"'{copy.Root.Name}' destroyed on frame {copy.ReleasedFrame} is still held by {found}; it is not reused";
        if (runtime.RethrowExceptions) throw new InvalidOperationException(message);
        DevLog.Error(message);
        return false;
    }

    private static string? Search(GameObject go, HashSet<object> targets, HashSet<object> visited)
    {
        foreach (var c in go.components)
        {
            if (c.IsDestroyed) continue;
            foreach (var f in FieldsOf(c.GetType()))
            {
                var path = Held(f.GetValue(c), targets, visited, 0);
                // For a field pool whose items list holds a target at index 3, Held returns
                // .items[3] and this gives Spawner.pool.items[3] on 'Hub'.
                if (path != null) return $"{c.GetType().Name}.{f.Name}{path} on '{go.Name}'";
            }
        }
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = Search(go.Transform.GetChild(i).GameObject, targets, visited);
            if (found != null) return found;
        }
        return null;
    }

    // The path from the value to a held target, or null. Scene objects other than the targets are
    // searched on their own; plain objects (helpers, closures, iterators) are followed a few levels.
    private static string? Held(object? v, HashSet<object> targets, HashSet<object> visited, int depth)
    {
        switch (v)
        {
            case null or string or Type or Pointer:
                return null;
            // Tested before the scene-object case below, which would otherwise end the search at a
            // target too. The empty path grows from its end as the calls return.
            case var _ when targets.Contains(v):
                return "";
            case EngineObject or Transform or Runtime or RuntimeSystem:
                return null;
            case Delegate d:
                return depth < 4 ? Suffix(" (callback)", Held(d.Target, targets, visited, depth + 1)) : null;
            // Dictionaries come before the general case: their generic elements are key-value
            // structs, which ElementsAreReferences would turn away.
            case IDictionary dict:
                foreach (DictionaryEntry e in dict)
                {
                    var p = Held(e.Key, targets, visited, depth + 1) ?? Held(e.Value, targets, visited, depth + 1);
                    if (p != null) return "[entry]" + p;
                }
                return null;
            // Iterators are left out because walking one would run its code and use it up; they
            // fall through to the field search.
            case IEnumerable items when v is not IEnumerator:
                if (!ElementsAreReferences(v.GetType())) return null;
                int i = 0;
                foreach (var item in items)
                {
                    var p = Held(item, targets, visited, depth + 1);
                    if (p != null) return $"[{i}]{p}";
                    i++;
                }
                return null;
        }
        var type = v.GetType();
        // Objects at depths 0 to 3 are opened. A target at depth 4 is still found, since the
        // target test comes first.
        if (depth >= 4 || type.IsPrimitive || type.IsEnum) return null;
        // Structs skip both tests: reading a struct field boxes a new copy, so visited would not
        // recognise it. Core library classes that reach this point are not opened.
        if (!type.IsValueType && (type.Assembly == typeof(object).Assembly || !visited.Add(v))) return null;
        foreach (var f in FieldsOf(type))
        {
            var p = Held(f.GetValue(v), targets, visited, depth + 1);
            if (p != null) return $".{f.Name}{p}";
        }
        return null;
    }

    private static string? Suffix(string s, string? path) => path == null ? null : s + path;

    /// <summary>
    /// Saves walking lists of plain values: int[] and a List of int give false, while a non-generic
    /// collection gives true because its element type is unknown.
    /// </summary>
    private static bool ElementsAreReferences(Type t)
    {
        if (t.IsArray) return !t.GetElementType()!.IsValueType;
        foreach (var i in t.GetInterfaces())
        {
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)) return !i.GetGenericArguments()[0].IsValueType;
        }
        return true;
    }

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // Climbs base by base with DeclaredOnly, since GetFields on a derived type leaves out its
        // bases' private fields. Stopping at Component keeps that class's own fields out of the
        // search.
        for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && !f.FieldType.IsPointer) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
