using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Varnel.Platform.Animation;

/// <summary>Finds and caches the parameterless operation an animation event names, per component type.</summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> cache = new();

    public static Action<Component>? Find(Type type, string method)
        => cache.GetOrAdd((type, method), static key => Bind(key.Item1, key.Item2));

    private static Action<Component>? Bind(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m == null) continue;
            // A compiled call keeps the receiver's own exception type (no reflection wrapper) and costs no allocation per event.
            var p = Expression.Parameter(typeof(Component), "c");
            return Expression.Lambda<Action<Component>>(Expression.Call(Expression.Convert(p, type), m), p).Compile();
        }
        return null;
    }
}
