namespace Varnel.Platform.Animation;

/// <summary>
/// A move from one state (or from any state) to another, taken when every condition holds
/// and, with an exit time, once the source state has played that far.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController owner;
    private readonly List<AnimatorCondition> conditions = new();

    internal AnimatorTransition(AnimatorController owner, AnimatorState? from, AnimatorState to)
    {
        this.owner = owner;
        From = from;
        To = to;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    /// <summary>Normalised time of the source state from which the transition may be taken; null means at once.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; private set; } = 0.1f;

    /// <summary>An any-state transition normally never restarts the state it leads to.</summary>
    public bool CanTransitionToSelf { get; private set; }

    public AnimatorTransition If(string parameter) => Add(parameter, AnimatorConditionMode.If, 0f, AnimatorParameterType.Bool, AnimatorParameterType.Trigger);

    public AnimatorTransition IfNot(string parameter) => Add(parameter, AnimatorConditionMode.IfNot, 0f, AnimatorParameterType.Bool);

    public AnimatorTransition Greater(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Greater, threshold, AnimatorParameterType.Float, AnimatorParameterType.Int);

    public AnimatorTransition Less(string parameter, float threshold) => Add(parameter, AnimatorConditionMode.Less, threshold, AnimatorParameterType.Float, AnimatorParameterType.Int);

    public AnimatorTransition Equal(string parameter, int value) => Add(parameter, AnimatorConditionMode.Equals, value, AnimatorParameterType.Int);

    public AnimatorTransition NotEqual(string parameter, int value) => Add(parameter, AnimatorConditionMode.NotEqual, value, AnimatorParameterType.Int);

    public AnimatorTransition AfterExitTime(float normalizedTime)
    {
        owner.ThrowIfFrozen();
        if (normalizedTime < 0f || float.IsNaN(normalizedTime)) throw new ArgumentOutOfRangeException(nameof(normalizedTime));
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        owner.ThrowIfFrozen();
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition AllowSelf()
    {
        owner.ThrowIfFrozen();
        CanTransitionToSelf = true;
        return this;
    }

    private AnimatorTransition Add(string parameter, AnimatorConditionMode mode, float threshold, params AnimatorParameterType[] allowed)
    {
        owner.ThrowIfFrozen();
        // Content faults show up when the controller is built, not as a silent never-taken transition.
        var p = owner.FindParameter(parameter) ?? throw new ArgumentException($"controller '{owner.Name}' has no parameter '{parameter}'", nameof(parameter));
        if (Array.IndexOf(allowed, p.Type) < 0) throw new ArgumentException($"parameter '{parameter}' is a {p.Type}; {mode} needs {string.Join(" or ", allowed)}", nameof(parameter));
        conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }
}
