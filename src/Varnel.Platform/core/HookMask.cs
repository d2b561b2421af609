using System.Collections.Concurrent;
using System.Reflection;

namespace Varnel.Platform.Core;

[Flags]
internal enum Hooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Pause = 8,
    Focus = 16,
    Quit = 32,
}

/// <summary>Which per-frame hooks a component type overrides, read once per type.</summary>
internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        Hooks h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(type, "OnApplicationPause")) h |= Hooks.Pause;
        if (Overrides(type, "OnApplicationFocus")) h |= Hooks.Focus;
        if (Overrides(type, "OnApplicationQuit")) h |= Hooks.Quit;
        return h;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
