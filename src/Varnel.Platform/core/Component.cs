using System.Collections;
using Varnel.Platform.Physics;

namespace Varnel.Platform.Core;

internal enum LifeStage
{
    Created,
    Awoken,
    Started,
    Destroyed,
}

/// <summary>
/// Base of every behaviour on a scene object. The runtime calls the protected hooks in the
/// order written in docs/lifecycle.md; a hook that is not overridden costs nothing per frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool enabled = true;
    internal LifeStage stage;
    internal bool startQueued;
    internal bool enabledCalled;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.Tag == tag;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Runtime.CurrentOrNull?.Lifecycle.OnEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => enabled = value;

    /// <summary>Back to a component just made, not yet woken (a pooled copy about to be reused).</summary>
    internal void ResetForReuse(bool enabledAsMade)
    {
        enabled = enabledAsMade;
        stage = LifeStage.Created;
        startQueued = false;
        enabledCalled = false;
        IsDestroyed = false;
    }

    public bool IsActiveAndEnabled => enabled && stage != LifeStage.Destroyed && stage != LifeStage.Created && GameObject.ActiveInHierarchy;

    internal bool IsStarted => stage == LifeStage.Started;

    internal bool WantsTick => enabled && stage == LifeStage.Started && GameObject.activeInHierarchy && !GameObject.IsDestroyed;

    // Hooks, called by the runtime only.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void CallApplicationQuit() => OnApplicationQuit();
    internal void CallTriggerEnter(Collider other) => Contact(other, static (c, o) => c.OnTriggerEnter(o), "trigger enter");
    internal void CallTriggerStay(Collider other) => Contact(other, static (c, o) => c.OnTriggerStay(o), "trigger stay");
    internal void CallTriggerExit(Collider other) => Contact(other, static (c, o) => c.OnTriggerExit(o), "trigger exit");
    internal void CallCollisionEnter(Collision c) => Contact(c, static (c, o) => c.OnCollisionEnter(o), "collision enter");
    internal void CallCollisionStay(Collision c) => Contact(c, static (c, o) => c.OnCollisionStay(o), "collision stay");
    internal void CallCollisionExit(Collision c) => Contact(c, static (c, o) => c.OnCollisionExit(o), "collision exit");

    // Contact hooks run inside the physics step; the allocation probe charges them to their own type.
    private void Contact<T>(T with, Action<Component, T> hook, string what)
    {
        var probe = Runtime.CurrentOrNull?.AllocationProbe;
        if (probe == null)
        {
            hook(this, with);
            return;
        }
        long at = probe.Enter();
        try
        {
            hook(this, with);
        }
        finally
        {
            probe.Exit(at, GetType(), what);
        }
    }

    // Sequences.

    /// <summary>Starts a timed sequence owned by this component; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a timed sequence nobody waits on or stops by handle (it still stops with its owner, like any
    /// other): without a handle to hand out, the runtime reuses its bookkeeping, so frequent ones make no garbage.
    /// </summary>
    public void RunSequence(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine, recycled: true);

    public void StopCoroutine(Coroutine? routine) => Runtime.Current.Coroutines.Stop(routine);

    public void StopAllCoroutines() => Runtime.CurrentOrNull?.Coroutines.StopAll(this);

    /// <summary>Calls one of this component's own parameterless operations by name after a delay in scaled time.</summary>
    public void Invoke(string methodName, float delay) => Runtime.Current.Invokes.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) => Runtime.Current.Invokes.Schedule(this, methodName, delay, repeatRate);

    public void CancelInvoke() => Runtime.CurrentOrNull?.Invokes.Cancel(this, null);

    public void CancelInvoke(string methodName) => Runtime.CurrentOrNull?.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => Runtime.Current.Invokes.IsScheduled(this, methodName);

    // Shortcuts to the object's lookups.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
}
