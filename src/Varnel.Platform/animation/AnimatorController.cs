/*
 * Builds up the parameters, states and transitions of a state machine through chained or returning
 * calls, then serves them to animators by name, by index or by source state. States must be added
 * before a transition or default names them, because names are resolved at once and an unknown one
 * throws. Each animator keeps its own values in an array laid out like the parameter list, so the
 * index is what ties a definition to a live value. Freezing ends the building, while lookups and
 * the record of issued warnings go on working.
 */
namespace Varnel.Platform.Animation;

/// <summary>
/// The definition of a state machine: parameters, states with their clip lengths and events,
/// and transitions. Built once in content and shared by every animator that uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    /// <summary>
    /// Holds positions in the parameter list. Entries are only appended, so an index stays valid
    /// once given out.
    /// </summary>
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> anyStateTransitions = new();
    private readonly Dictionary<AnimatorState, List<AnimatorTransition>> transitionsFrom = new();
    /// <summary>
    /// Still grows after freezing, and is shared by all animators on this controller: an unknown
    /// parameter reported through one stays quiet for the others.
    /// </summary>
    private readonly HashSet<(string kind, string name, string? where, int detail)> warned = new();

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    /// <summary>The state an animator enters first; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; private set; }

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>A frozen controller refuses changes; shared content controllers are frozen once built.</summary>
    public bool IsFrozen { get; private set; }

    public AnimatorController Freeze()
    {
        IsFrozen = true;
        return this;
    }

    /// <summary>
    /// Builder methods call this before touching a collection, so a refused call leaves the
    /// definition as it was.
    /// </summary>
    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"controller '{Name}' is shared and frozen; build a new one to change it");
    }

    /// <summary>
    /// Adding to a controller already in use changes the parameter count, which makes its animators
    /// rebind on their next access: values return to defaults and play restarts at the default
    /// state.
    /// </summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (parameterIndex.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' is defined twice", nameof(name));
        // The count before the append is the new entry's index: 0 for the first, 1 for the second.
        // Appending first would store it one too high.
        parameterIndex[name] = parameters.Count;
        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);

    public AnimatorState AddState(string name, float length, bool loop, float speed = 1f)
    {
        ThrowIfFrozen();
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"state '{name}' is defined twice", nameof(name));
        var s = new AnimatorState(this, name, length, loop, speed);
        states.Add(s);
        stateByName[name] = s;
        // Gives every state a list, so AddTransition can index by state without a check.
        transitionsFrom[s] = new List<AnimatorTransition>();
        DefaultState ??= s;
        return s;
    }

    public AnimatorController SetDefaultState(string name)
    {
        ThrowIfFrozen();
        DefaultState = RequireState(name);
        return this;
    }

    public AnimatorTransition AddTransition(string from, string to)
    {
        ThrowIfFrozen();
        var f = RequireState(from);
        var t = new AnimatorTransition(this, f, RequireState(to));
        // Order matters: animators test a state's transitions in the order added and take the
        // first that holds.
        transitionsFrom[f].Add(t);
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(string to)
    {
        ThrowIfFrozen();
        var t = new AnimatorTransition(this, null, RequireState(to));
        // Animators test these before the current state's own transitions, so one that holds here
        // wins.
        anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => stateByName.GetValueOrDefault(name);

    public AnimatorParameter? FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? parameters[i] : null;

    public IReadOnlyList<AnimatorTransition> TransitionsFrom(AnimatorState state) => transitionsFrom.TryGetValue(state, out var list) ? list : Array.Empty<AnimatorTransition>();

    internal int IndexOf(string parameter) => parameterIndex.TryGetValue(parameter, out int i) ? i : -1;

    /// <summary>
    /// True the first time a name is reported, so a typo in game code warns once, not every frame; the key
    /// is kept in parts, as a joined text would be made again on every call.
    /// </summary>
    internal bool FirstWarning(string kind, string name, string? where = null, int detail = 0)
    {
        // Add returns false for a key already present, so ("param", "Sped", null, 0) gives true
        // once, then false.
        lock (warned) return warned.Add((kind, name, where, detail));
    }

    private AnimatorState RequireState(string name)
        => FindState(name) ?? throw new ArgumentException($"controller '{Name}' has no state '{name}'", nameof(name));

    public override string ToString() => Name;
}
