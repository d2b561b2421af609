namespace Varnel.Platform.Core;

/// <summary>
/// Base of everything that lives in a scene (objects, components). A destroyed
/// object compares equal to null, so gameplay can test references the usual way.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextId);
    }

    public int InstanceId { get; private set; }

    /// <summary>A reused copy gets a new identity, as a new copy would.</summary>
    internal void TakeNewId() => InstanceId = Interlocked.Increment(ref nextId);

    /// <summary>True once destruction has been carried out (not merely requested).</summary>
    public bool IsDestroyed { get; internal set; }

    public abstract string Name { get; set; }

    public static bool IsAlive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = !IsAlive(a);
        bool bNull = !IsAlive(b);
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && IsDestroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>Destroys an object or component at the end of the current frame, or after a delay in scaled time.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!IsAlive(target)) return;
        Runtime.Current.ScheduleDestroy(target!, delay);
    }

    /// <summary>Copies a template or a live object with its whole hierarchy.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Cloner.Clone(original, parent, position, rotation, true);

    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false)
        => Cloner.Clone(original, parent, original.Transform.LocalPosition, original.Transform.LocalRotation, false);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, position, rotation, parent);
        return (T)Cloner.Counterpart(original, copy);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        return (T)Cloner.Counterpart(original, copy);
    }

    /// <summary>
    /// As <see cref="Instantiate(GameObject, Transform?, bool)"/>, for templates copied and destroyed all the
    /// time: once destroyed and rested, a copy is made new again instead of a new one being built (see
    /// <see cref="ObjectPools"/>). What the game sees is the same: a new copy of the template, woken as one.
    /// </summary>
    public static GameObject InstantiatePooled(GameObject original, Transform? parent = null)
        => Runtime.Current.PoolCopies
            ? Runtime.Current.GetSystem<ObjectPools>().Take(original, parent, original.Transform.LocalPosition, original.Transform.LocalRotation, false)
            : Instantiate(original, parent);

    public static GameObject InstantiatePooled(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Runtime.Current.PoolCopies
            ? Runtime.Current.GetSystem<ObjectPools>().Take(original, parent, position, rotation, true)
            : Instantiate(original, position, rotation, parent);

    public static T InstantiatePooled<T>(T original, Transform? parent = null) where T : Component
        => (T)ObjectPools.Counterpart(original, InstantiatePooled(original.GameObject, parent));
}
