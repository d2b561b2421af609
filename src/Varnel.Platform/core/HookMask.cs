/*
 * Works out by reflection which of Component's virtual hooks a component type overrides, as a set
 * of flags. Of returns the cached answer and runs Compute on the first request for a type; Compute
 * asks Overrides about one hook name after another. A loaded type's overrides don't change, so
 * cached entries stay valid.
 */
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
    TriggerEnter = 64,
    TriggerStay = 128,
    TriggerExit = 256,
    CollisionEnter = 512,
    CollisionStay = 1024,
    CollisionExit = 2048,
}

/// <summary>Which per-frame and contact hooks a component type overrides, read once per type.</summary>
internal static class HookMask
{
    private static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks Of(Type type) => Cache.GetOrAdd(type, Compute);

    private static Hooks Compute(Type type)
    {
        // A type overriding Update and OnTriggerEnter ends up with 1 | 64 = 65.
        Hooks h = Hooks.None;
        if (Overrides(type, "Update")) h |= Hooks.Update;
        if (Overrides(type, "LateUpdate")) h |= Hooks.LateUpdate;
        if (Overrides(type, "FixedUpdate")) h |= Hooks.FixedUpdate;
        if (Overrides(type, "OnApplicationPause")) h |= Hooks.Pause;
        if (Overrides(type, "OnApplicationFocus")) h |= Hooks.Focus;
        if (Overrides(type, "OnApplicationQuit")) h |= Hooks.Quit;
        if (Overrides(type, "OnTriggerEnter")) h |= Hooks.TriggerEnter;
        if (Overrides(type, "OnTriggerStay")) h |= Hooks.TriggerStay;
        if (Overrides(type, "OnTriggerExit")) h |= Hooks.TriggerExit;
        if (Overrides(type, "OnCollisionEnter")) h |= Hooks.CollisionEnter;
        if (Overrides(type, "OnCollisionStay")) h |= Hooks.CollisionStay;
        if (Overrides(type, "OnCollisionExit")) h |= Hooks.CollisionExit;
        return h;
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // The base definition must be Component's, so an unrelated or hiding method of the same
        // name does not count. An inherited override does: if A overrides Update and B derives
        // from A, DeclaringType for B is A.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
