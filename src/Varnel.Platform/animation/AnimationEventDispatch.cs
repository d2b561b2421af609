using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Varnel.Platform.Animation;

/// <summary>
/// Finds and caches the operation an animation event names, per component type: one taking the
/// event's argument when it has one, else one without parameters.
/// </summary>
internal static class AnimationEventDispatch
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), Action<Component, object?>?> Cache = new();

    public static Action<Component, object?>? Find(Type type, string method, Type? argument)
        => Cache.GetOrAdd((type, method, argument), static key => Bind(key.Item1, key.Item2, key.Item3));

    private static Action<Component, object?>? Bind(Type type, string name, Type? argument)
    {
        MethodInfo? withArg = null;
        MethodInfo? bare = null;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) bare ??= m;
                else if (ps.Length == 1 && argument != null && ps[0].ParameterType.IsAssignableFrom(argument)) withArg ??= m;
            }
            if (withArg != null || bare != null) break;
        }
        var chosen = withArg ?? bare;
        if (chosen == null) return null;
        // A compiled call keeps the receiver's own exception type (no reflection wrapper).
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var target = Expression.Convert(c, type);
        Expression call = withArg != null
            ? Expression.Call(target, withArg, Expression.Convert(a, withArg.GetParameters()[0].ParameterType))
            : Expression.Call(target, chosen);
        return Expression.Lambda<Action<Component, object?>>(call, c, a).Compile();
    }
}
