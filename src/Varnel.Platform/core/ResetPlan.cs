using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Varnel.Platform.Core;

/// <summary>
/// Puts a used copy of a component back into the state a new copy of its original would have: the
/// fields a copy takes from its original are taken again (references inside the copied hierarchy
/// through the copy's own map), every other field gets what the constructor gives it, read from a
/// never-used instance of the type. Lists and arrays the copy made for itself are refilled in place,
/// so a reset makes no garbage.
/// </summary>
internal sealed class ResetPlan
{
    private static readonly ConcurrentDictionary<Type, ResetPlan> Plans = new();
    private static readonly ConcurrentDictionary<Type, Action<object, object, Dictionary<object, object>?>> ListFills = new();
    private static readonly ConcurrentDictionary<Type, Action<object>> Clears = new();

    private readonly Component fresh;
    private readonly Action<Component, Component, Component> values;
    private readonly RefField[] refs;

    private sealed class RefField
    {
        public required FieldInfo Field { get; init; }

        public required bool FromOriginal { get; init; }

        public required Func<Component, object?> Get { get; init; }

        /// <summary>Null for read-only fields: those are only ever refilled in place.</summary>
        public required Action<Component, object?>? Set { get; init; }
    }

    public static ResetPlan For(Type type) => Plans.GetOrAdd(type, static t => new ResetPlan(t));

    /// <summary>Why copies of this type cannot be reset (fields whose fresh state cannot be rebuilt), or null.</summary>
    public string? Unsupported { get; }

    /// <summary>How many reference fields a copy records at its creation.</summary>
    public int RefCount => refs.Length;

    private ResetPlan(Type type)
    {
        fresh = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        var cloned = new HashSet<FieldInfo>(Cloner.ClonedFields(type));
        var original = Expression.Parameter(typeof(Component), "original");
        var freshP = Expression.Parameter(typeof(Component), "fresh");
        var copy = Expression.Parameter(typeof(Component), "copy");
        var body = new List<Expression>();
        var refList = new List<RefField>();
        var problems = new List<string>();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute))) continue;
                bool fromOriginal = cloned.Contains(f);
                if (f.FieldType.IsValueType)
                {
                    if (f.IsInitOnly)
                    {
                        // A read-only value keeps what the constructor or the copy gave it; only a differing one matters.
                        problems.Add($"{type.Name}.{f.Name} (read-only value)");
                        continue;
                    }
                    var from = Expression.Field(Expression.Convert(fromOriginal ? original : freshP, f.DeclaringType!), f);
                    body.Add(Expression.Assign(Expression.Field(Expression.Convert(copy, f.DeclaringType!), f), from));
                    // A struct holding references is only safe to take from the fresh instance when it holds none there.
                    if (!fromOriginal && ContainsMutableReference(f.FieldType) && !Equals(f.GetValue(fresh), Activator.CreateInstance(f.FieldType)))
                    {
                        problems.Add($"{type.Name}.{f.Name} ({f.FieldType.Name})");
                    }
                    continue;
                }
                var c = Expression.Parameter(typeof(Component), "c");
                var get = Expression.Lambda<Func<Component, object?>>(Expression.Convert(Expression.Field(Expression.Convert(c, f.DeclaringType!), f), typeof(object)), c).Compile();
                Action<Component, object?>? set = null;
                if (!f.IsInitOnly)
                {
                    var v = Expression.Parameter(typeof(object), "v");
                    set = Expression.Lambda<Action<Component, object?>>(
                        Expression.Assign(Expression.Field(Expression.Convert(c, f.DeclaringType!), f), Expression.Convert(v, f.FieldType)), c, v).Compile();
                }
                refList.Add(new RefField { Field = f, FromOriginal = fromOriginal, Get = get, Set = set });
                if (!fromOriginal && !Rebuildable(get(fresh))) problems.Add($"{type.Name}.{f.Name} ({f.FieldType.Name})");
            }
        }
        values = body.Count == 0
            ? static (_, _, _) => { }
        : Expression.Lambda<Action<Component, Component, Component>>(Expression.Block(body), original, freshP, copy).Compile();
        refs = refList.ToArray();
        Unsupported = problems.Count == 0 ? null : string.Join(", ", problems);
    }

    /// <summary>What a copy owns right after it was made: the lists and arrays it may refill in place later.</summary>
    public void Record(Component copy, object?[] owned, int at)
    {
        for (int i = 0; i < refs.Length; i++) owned[at + i] = refs[i].Get(copy);
    }

    /// <summary>The references a copy holds now (for the check that nothing else holds them).</summary>
    public void Collect(Component copy, HashSet<object> into)
    {
        for (int i = 0; i < refs.Length; i++)
        {
            if (refs[i].Get(copy) is { } v and (IList or IDictionary or ICollection)) into.Add(v);
        }
    }

    public void Reset(Component original, Component copy, Dictionary<object, object> map, object?[] owned, int at)
    {
        values(original, fresh, copy);
        for (int i = 0; i < refs.Length; i++)
        {
            var r = refs[i];
            var from = r.Get(r.FromOriginal ? original : fresh);
            var current = r.Get(copy);
            var mine = ReferenceEquals(current, owned[at + i]) ? current : null;
            object? value = r.FromOriginal ? FromOriginal(from, mine, map) : FromFresh(from, mine, owned[at + i]);
            if (!ReferenceEquals(value, current))
            {
                if (r.Set == null) throw new InvalidOperationException($"{r.Field.DeclaringType!.Name}.{r.Field.Name} is read-only and cannot be reset");
                r.Set(copy, value);
            }
            if (value is IList or IDictionary or ICollection) owned[at + i] = value;
        }
        if (copy is ICloneHook hook) hook.AfterClone(original, map);
    }

    // As a copy takes it (see Cloner.Remap), refilling the copy's own list or array when it still has it.
    private static object? FromOriginal(object? from, object? mine, Dictionary<object, object> map)
    {
        switch (from)
        {
            case Array arr when mine is Array own && own.GetType() == arr.GetType() && own.Length == arr.Length:
                if (arr is object?[] refsFrom && RemapsElements(arr.GetType()))
                {
                    var to = (object?[])own;
                    for (int i = 0; i < refsFrom.Length; i++) to[i] = Remap(refsFrom[i], map);
                }
                else Array.Copy(arr, own, arr.Length);
                return own;
            case IList when mine != null && mine.GetType() == from.GetType() && IsList(from.GetType()):
                ListFill(from.GetType())(from, mine, map);
                return mine;
            case EngineObject or Transform:
                return map.TryGetValue(from, out var m) ? m : from;
            default:
                return Cloner.Remap(from, map);
        }
    }

    private static object? FromFresh(object? from, object? mine, object? madeWith)
    {
        switch (from)
        {
            case null or string or EngineObject or Transform:
                return from;
            case Delegate:
                // Made by the constructor for this very instance (a bound callback): the copy keeps its own.
                return madeWith;
            case Array arr when arr.Length == 0:
                return arr;
            case Array arr when mine is Array own && own.GetType() == arr.GetType() && own.Length == arr.Length:
                Array.Copy(arr, own, arr.Length);
                return own;
            case Array arr:
                return arr.Clone();
            case IList when IsList(from.GetType()):
                {
                    var to = mine != null && mine.GetType() == from.GetType() ? mine : Activator.CreateInstance(from.GetType())!;
                    ListFill(from.GetType())(from, to, null);
                    return to;
                }
            default:
                {
                    var to = mine != null && mine.GetType() == from.GetType() ? mine : Activator.CreateInstance(from.GetType())!;
                    Clear(from.GetType())(to);
                    return to;
                }
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map)
        => value is EngineObject or Transform && map.TryGetValue(value, out var m) ? m : value;

    // The runtime answers these through a per-type cache it may drop at a collection and make again
    // (garbage in the reset after it), so each type is asked once.
    private static readonly ConcurrentDictionary<Type, bool> ListTypes = new();
    private static readonly ConcurrentDictionary<Type, bool> RemappedArrays = new();

    private static bool IsList(Type t) => ListTypes.GetOrAdd(t, static t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static bool RemapsElements(Type arrayType) => RemappedArrays.GetOrAdd(arrayType, static t => Cloner.NeedsRemap(t.GetElementType()!));

    private static bool IsClearable(Type t)
    {
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>) || d == typeof(Stack<>);
    }

    // A constructor-made value whose fresh state can be rebuilt on a used copy.
    private static bool Rebuildable(object? v) => v switch
    {
        null or string or EngineObject or Transform or Delegate => true,
        Array a => a.GetType().GetElementType()!.IsValueType || a.Length == 0 || a is string[],
        IList l when IsList(v.GetType()) => l.Count == 0 || v.GetType().GetGenericArguments()[0].IsValueType,
        _ => IsClearable(v.GetType()) && (int)v.GetType().GetProperty("Count")!.GetValue(v)! == 0,
    };

    private static bool ContainsMutableReference(Type t)
    {
        if (t.IsPrimitive || t.IsEnum) return false;
        if (Nullable.GetUnderlyingType(t) is { } inner) return ContainsMutableReference(inner);
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType == typeof(string)) continue;
            if (!f.FieldType.IsValueType) return true;
            if (f.FieldType != t && ContainsMutableReference(f.FieldType)) return true;
        }
        return false;
    }

    private static Action<object, object, Dictionary<object, object>?> ListFill(Type listType) => ListFills.GetOrAdd(listType, static t =>
    {
        var m = typeof(ResetPlan).GetMethod(nameof(FillList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments()[0]);
        return m.CreateDelegate<Action<object, object, Dictionary<object, object>?>>();
    });

    private static void FillList<T>(object from, object to, Dictionary<object, object>? map)
    {
        var src = (List<T>)from;
        var dst = (List<T>)to;
        dst.Clear();
        if (map == null || typeof(T).IsValueType || !Cloner.NeedsRemap(typeof(T)))
        {
            dst.AddRange(src);
            return;
        }
        for (int i = 0; i < src.Count; i++) dst.Add((T)Remap(src[i], map)!);
    }

    private static Action<object> Clear(Type t) => Clears.GetOrAdd(t, static type =>
    {
        var o = Expression.Parameter(typeof(object), "o");
        var clear = type.GetMethod("Clear", Type.EmptyTypes) ?? throw new InvalidOperationException($"{type.Name} cannot be cleared");
        return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(o, type), clear), o).Compile();
    });
}
