namespace Varnel.Platform.Core;

/// <summary>Base of the things a sequence can wait on. Instances hold no per-run state, so they may be cached and reused.</summary>
public abstract class YieldInstruction
{
}

/// <summary>Waits seconds of scaled game time: it stands still while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSeconds> Shared = new();

    public float Seconds { get; } = seconds;

    /// <summary>One shared wait per duration, for sequences started over and over.</summary>
    public static WaitForSeconds Of(float seconds) => Shared.GetOrAdd(seconds, static s => new WaitForSeconds(s));
}

/// <summary>Waits seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<float, WaitForSecondsRealtime> Shared = new();

    public float Seconds { get; } = seconds;

    /// <summary>One shared wait per duration, for sequences started over and over.</summary>
    public static WaitForSecondsRealtime Of(float seconds) => Shared.GetOrAdd(seconds, static s => new WaitForSecondsRealtime(s));
}

/// <summary>Resumes on the first frame the condition holds (checked once per frame).</summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Resumes after the physics step of the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Resumes at the end of the current frame, after every late update.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}
