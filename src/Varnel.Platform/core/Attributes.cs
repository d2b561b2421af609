namespace Varnel.Platform.Core;

/// <summary>A non-public field of a game component that copies of the object carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute
{
}

/// <summary>Runtime state of a platform component that a copy must not share (engine handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonClonedAttribute : Attribute
{
}

/// <summary>
/// A platform field a pooled copy keeps when it is made new again: engine resources it holds for its
/// next life (a parked physics body) rather than state a new copy would not have.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}

/// <summary>
/// Marks a static parameterless method that puts a class's static state back to its start-up
/// values; the runtime calls every such method when a new game session (a new process, or a
/// test's host) begins. Scene reloads keep statics, as a real process does.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnNewSessionAttribute : Attribute
{
}
