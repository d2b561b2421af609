namespace Varnel.Platform.Animation;

/// <summary>
/// Plays a controller's state machine on an object: parameters drive transitions, the
/// current state's normalised time lets the renderer pose the character, and events of a
/// state call a named operation on the object's components (footsteps, mining blows).
/// Advanced once per frame by <see cref="AnimatorSystem"/> in scaled time.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float speed = 1f;

    // Rewritten whole by every bind, so a reused copy keeps the array and fills it again.
    [NonCloned, KeptOnReuse] private float[] values = Array.Empty<float>();
    [NonCloned] private AnimatorController? boundTo;
    [NonCloned] private Dictionary<string, float>? loose;
    [NonCloned] private AnimatorState? current;
    [NonCloned] private AnimatorState? previous;
    [NonCloned] private float currentTime;
    [NonCloned] private float previousTime;
    [NonCloned] private float eventCursor;
    [NonCloned] private float fadeDuration;
    [NonCloned] private float fadeElapsed;
    [NonCloned] private int stateSerial;
    [NonCloned] internal bool registered;

    /// <summary>The state machine; changing it starts over from its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Bind();
        }
    }

    /// <summary>Playback speed: 0 freezes the clip and its events.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>UI animators that must run while the game is paused by time scale.</summary>
    public bool UseUnscaledTime { get; set; }

    public AnimatorState? CurrentState
    {
        get
        {
            EnsureBound();
            return current;
        }
    }

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Time in the current state over its clip length: passes 1 at the end of the first cycle and keeps growing.</summary>
    public float NormalizedTime
    {
        get
        {
            EnsureBound();
            return current == null ? 0f : currentTime / current.Length;
        }
    }

    /// <summary>Position within the current cycle, 0..1 (a held clip stays at 1).</summary>
    public float CycleTime => Cycle(CurrentState, NormalizedTime);

    /// <summary>The state being faded out, during a cross-fade.</summary>
    public AnimatorState? PreviousState => IsInTransition ? previous : null;

    public float PreviousCycleTime => PreviousState == null ? 0f : Cycle(previous, previousTime / previous!.Length);

    /// <summary>Weight of the current state, 0..1; 1 when no fade is under way.</summary>
    public float BlendWeight => IsInTransition ? Mathf.Clamp01(fadeElapsed / fadeDuration) : 1f;

    public bool IsInTransition => previous != null && fadeDuration > 0f && fadeElapsed < fadeDuration;

    public bool IsInState(string name) => CurrentStateName == name;

    // Parameters.

    public void SetBool(string name, bool value) => Write(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Read(name, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Write(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Read(name, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Write(name, value, AnimatorParameterType.Int);

    public int GetInteger(string name) => (int)Read(name, AnimatorParameterType.Int);

    /// <summary>Stays set until a transition that tests it is taken (or it is reset).</summary>
    public void SetTrigger(string name) => Write(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Write(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>Whether a trigger is still waiting to be used.</summary>
    public bool IsTriggerSet(string name) => Read(name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => controller?.FindParameter(name) != null;

    // Playback.

    /// <summary>Jumps to a state at once, without a fade.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBound();
        var s = FindStateOrWarn(stateName);
        if (s == null) return;
        previous = null;
        fadeDuration = 0f;
        Enter(s, normalizedTime);
    }

    /// <summary>Fades from the current state into another over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, float normalizedTime = 0f)
    {
        EnsureBound();
        var s = FindStateOrWarn(stateName);
        if (s == null) return;
        BeginFade(seconds);
        Enter(s, normalizedTime);
    }

    /// <summary>Advances the machine by <paramref name="deltaSeconds"/> before playback speed; the system calls it every frame.</summary>
    public void Evaluate(float deltaSeconds)
    {
        EnsureBound();
        if (current == null) return;
        TakeTransition();
        float d = deltaSeconds * speed;
        if (d <= 0f || float.IsNaN(d)) return;
        if (previous != null)
        {
            previousTime += d * previous.Speed;
            fadeElapsed += d;
            if (fadeElapsed >= fadeDuration) previous = null;
        }
        currentTime += d * current.Speed;
        float now = currentTime / current.Length;
        if (now > eventCursor)
        {
            float from = eventCursor;
            eventCursor = now;
            FireEvents(current, from, now);
        }
    }

    protected override void Awake() => EnsureBound();

    protected override void OnEnable() => Runtime.Current.GetSystem<AnimatorSystem>().Add(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.FindSystem<AnimatorSystem>()?.Remove(this);

    private static float Cycle(AnimatorState? s, float nt)
    {
        if (s == null) return 0f;
        if (!s.Loop) return MathF.Min(nt, 1f);
        return nt - MathF.Floor(nt);
    }

    private void EnsureBound()
    {
        if (!ReferenceEquals(boundTo, controller) || (controller != null && values.Length != controller.Parameters.Count)) Bind();
    }

    private void Bind()
    {
        boundTo = controller;
        previous = null;
        fadeDuration = 0f;
        if (controller == null)
        {
            values = Array.Empty<float>();
            current = null;
            return;
        }
        if (values.Length != controller.Parameters.Count) values = new float[controller.Parameters.Count];
        for (int i = 0; i < values.Length; i++)
        {
            var p = controller.Parameters[i];
            values[i] = p.Type == AnimatorParameterType.Trigger ? 0f : p.DefaultValue;
        }
        current = null;
        if (controller.DefaultState != null) Enter(controller.DefaultState, 0f);
    }

    private void Enter(AnimatorState s, float normalizedTime)
    {
        current = s;
        float nt = float.IsNaN(normalizedTime) ? 0f : MathF.Max(0f, normalizedTime);
        currentTime = nt * s.Length;
        // Just below the start so an event at the very start fires on the first advance.
        eventCursor = nt - 1e-6f;
        stateSerial++;
    }

    private void BeginFade(float seconds)
    {
        if (current != null && seconds > 0f)
        {
            previous = current;
            previousTime = currentTime;
            fadeDuration = seconds;
            fadeElapsed = 0f;
        }
        else
        {
            previous = null;
            fadeDuration = 0f;
        }
    }

    private void TakeTransition()
    {
        var c = controller!;
        var any = c.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.To, current) && !t.CanTransitionToSelf) continue;
            if (Holds(t))
            {
                Take(t);
                return;
            }
        }
        var own = c.TransitionsFrom(current!);
        for (int i = 0; i < own.Count; i++)
        {
            if (Holds(own[i]))
            {
                Take(own[i]);
                return;
            }
        }
    }

    private bool Holds(AnimatorTransition t)
    {
        var conds = t.Conditions;
        // A transition with nothing to wait for leaves at the end of the clip.
        float? exit = t.ExitTime ?? (conds.Count == 0 ? 1f : null);
        if (exit is float e)
        {
            float nt = currentTime / current!.Length;
            bool reached = current.Loop && e < 1f ? nt - MathF.Floor(nt) >= e || nt >= 1f : nt >= e;
            if (!reached) return false;
        }
        for (int i = 0; i < conds.Count; i++)
        {
            var k = conds[i];
            float v = values[controller!.IndexOf(k.Parameter)];
            bool ok = k.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > k.Threshold,
                AnimatorConditionMode.Less => v < k.Threshold,
                AnimatorConditionMode.Equals => (int)v == (int)k.Threshold,
                AnimatorConditionMode.NotEqual => (int)v != (int)k.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int at = controller!.IndexOf(conds[i].Parameter);
            if (controller.Parameters[at].Type == AnimatorParameterType.Trigger) values[at] = 0f;
        }
        BeginFade(t.Duration);
        Enter(t.To, 0f);
    }

    private void FireEvents(AnimatorState s, float from, float to)
    {
        var events = s.Events;
        if (events.Count == 0) return;
        int serial = stateSerial;
        if (!s.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].NormalizedTime;
                if (t > from && t <= to)
                {
                    Send(s, events[i]);
                    if (serial != stateSerial) return;
                }
            }
            return;
        }
        int first = (int)MathF.Floor(MathF.Max(from, 0f));
        int last = (int)MathF.Floor(to);
        // A stalled frame of a fast clip would otherwise fire a burst of steps.
        if (last - first > 4) first = last - 4;
        for (int k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = k + events[i].NormalizedTime;
                if (t > from && t <= to)
                {
                    Send(s, events[i]);
                    if (serial != stateSerial || current == null) return;
                }
            }
        }
    }

    private void Send(AnimatorState s, AnimationEvent e)
    {
        string method = e.MethodName;
        var argType = e.Argument?.GetType();
        var comps = GameObject.Components;
        bool received = false;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (ReferenceEquals(c, this) || !c.Enabled || c.IsDestroyed) continue;
            var call = AnimationEventDispatch.Find(c.GetType(), method, argType);
            if (call == null) continue;
            received = true;
            var rt = Runtime.CurrentOrNull;
            var probe = rt?.AllocationProbe;
            long at = probe?.Enter() ?? 0;
            try
            {
                call(c, e.Argument);
            }
            catch (Exception ex) when (rt is { RethrowExceptions: false })
            {
                DevLog.Exception(ex, c);
            }
            finally
            {
                probe?.Exit(at, c.GetType(), method);
            }
        }
        if (!received && controller!.FirstWarning("event", method, GameObject.Name))
            DevLog.Warning($"Animation event '{method}' of state '{s.Name}' on '{GameObject.Name}' has no receiver");
    }

    private AnimatorState? FindStateOrWarn(string name)
    {
        if (controller == null)
        {
            return null;
        }
        var s = controller.FindState(name);
        if (s == null && controller.FirstWarning("state", name))
            DevLog.Warning($"Animator on '{GameObject.Name}': controller '{controller.Name}' has no state '{name}'");
        return s;
    }

    private void Write(string name, float value, AnimatorParameterType type)
    {
        EnsureBound();
        if (controller == null)
        {
            // Without a controller the values are still kept, so game code and tests can read them back.
            (loose ??= new Dictionary<string, float>(StringComparer.Ordinal))[name] = value;
            return;
        }
        int i = controller.IndexOf(name);
        if (i < 0)
        {
            WarnUnknown(name);
            return;
        }
        var actual = controller.Parameters[i].Type;
        if (actual != type && !(actual == AnimatorParameterType.Bool && type == AnimatorParameterType.Trigger) && controller.FirstWarning("type", name, null, (int)type))
            DevLog.Warning($"Animator on '{GameObject.Name}': parameter '{name}' of '{controller.Name}' is a {actual}, set as a {type}");
        values[i] = actual == AnimatorParameterType.Int ? MathF.Truncate(value) : actual is AnimatorParameterType.Bool or AnimatorParameterType.Trigger ? (value != 0f ? 1f : 0f) : value;
    }

    private float Read(string name, AnimatorParameterType type)
    {
        EnsureBound();
        if (controller == null) return loose != null && loose.TryGetValue(name, out float v) ? v : 0f;
        int i = controller.IndexOf(name);
        if (i < 0)
        {
            WarnUnknown(name);
            return 0f;
        }
        return values[i];
    }

    private void WarnUnknown(string name)
    {
        if (controller!.FirstWarning("param", name))
            DevLog.Warning($"Animator on '{GameObject.Name}': controller '{controller.Name}' has no parameter '{name}'");
    }
}
