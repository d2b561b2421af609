namespace Varnel.Platform.Animation;

/// <summary>
/// A call of a named operation at a point of a state's clip (0 = start, 1 = end), with an
/// optional argument (a string, float or int) for operations that take one.
/// </summary>
public readonly record struct AnimationEvent(float NormalizedTime, string MethodName, object? Argument = null);

/// <summary>
/// One state of a controller: a clip of <see cref="Length"/> seconds that loops or holds its
/// last frame. There are no key frames; the renderer poses characters from the state's name
/// and normalised time.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimationEvent> events = new();
    private readonly AnimatorController owner;

    internal AnimatorState(AnimatorController owner, string name, float length, bool loop, float speed)
    {
        this.owner = owner;
        Name = name;
        Length = length > 0f ? length : 1f;
        Loop = loop;
        Speed = speed;
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Multiplies the animator's playback speed while in this state.</summary>
    public float Speed { get; }

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Calls <paramref name="methodName"/> on the components of the animated object each time the clip passes <paramref name="normalizedTime"/>.</summary>
    public AnimatorState AddEvent(float normalizedTime, string methodName, object? argument = null)
    {
        owner.ThrowIfFrozen();
        if (normalizedTime < 0f || normalizedTime > 1f || float.IsNaN(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime), "events sit within the clip (0..1)");
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        if (argument is not (null or string or float or int)) throw new ArgumentException("an event argument is a string, float or int", nameof(argument));
        var e = new AnimationEvent(normalizedTime, methodName, argument);
        int at = events.FindIndex(x => x.NormalizedTime > normalizedTime);
        if (at < 0) events.Add(e);
        else events.Insert(at, e);
        return this;
    }

    public override string ToString() => Name;
}
