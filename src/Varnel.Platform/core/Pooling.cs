namespace Varnel.Platform.Core;

/// <summary>
/// Defaults for new runtimes (<see cref="Runtime.PoolCopies"/>, <see cref="Runtime.CheckPoolHolders"/>) of pooled copies (<see cref="EngineObject.InstantiatePooled(GameObject, Transform?)"/>).
/// VARNEL_POOLS=off makes every pooled copy a plain new copy; VARNEL_POOL_CHECK=on checks at every
/// reuse that nothing in the scene still holds the old copy.
/// </summary>
public static class Pooling
{
    /// <summary>Whether destroyed pooled copies are reused; off, each one is a new copy as with Instantiate.</summary>
    public static bool Enabled { get; set; } = !string.Equals(Environment.GetEnvironmentVariable("VARNEL_POOLS"), "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Before a copy is reused, every component of the scene and every running sequence is searched for a
    /// reference to it; one found is reported (thrown when the runtime rethrows) and the copy is not reused.
    /// Slow: for tests and debugging.
    /// </summary>
    public static bool CheckHolders { get; set; } = string.Equals(Environment.GetEnvironmentVariable("VARNEL_POOL_CHECK"), "on", StringComparison.OrdinalIgnoreCase);

    /// <summary>Frames a destroyed copy waits before it is reused, so whoever saw it go has let go of it.</summary>
    public static int QuarantineFrames { get; set; } = 30;

    /// <summary>Game seconds a destroyed copy waits as well, so sequences and physics steps that saw it go have run.</summary>
    public static float QuarantineSeconds { get; set; } = 0.5f;
}
