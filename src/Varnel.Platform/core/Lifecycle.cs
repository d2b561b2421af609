/*
 * Moves components through the stages Created, Awoken, Started and Destroyed, and calls their
 * hooks along the way. Activate wakes and enables a component, enters it in a list for each kind
 * of hook its type has, and queues it for RunPendingStarts, which makes it Started. The frame,
 * save and broadcast passes then walk those lists. Progress is kept on the component itself
 * (stage, enabledCalled, startQueued), so repeated or nested notifications do not run a step
 * twice. Hooks go through Guard, which decides whether an exception stops the caller.
 */
namespace Varnel.Platform.Core;

/// <summary>
/// Drives the hooks of every component in a fixed order; see docs/lifecycle.md.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly ComponentList updates = new();
    private readonly ComponentList lateUpdates = new();
    private readonly ComponentList fixedUpdates = new();
    private readonly ComponentList appEvents = new();
    private readonly ComponentList savers = new();
    private readonly List<Component> pendingStart = new();
    /// <summary>
    /// Kept as a field so that starting components reuses one list instead of making a new one per
    /// batch.
    /// </summary>
    private readonly List<Component> startBatch = new();

    internal Lifecycle(Runtime runtime)
    {
        this.runtime = runtime;
        Index = new ComponentIndex(runtime);
    }

    internal ComponentIndex Index { get; }

    /// <summary>A scene is being torn down: savers do not write on the way out.</summary>
    internal bool Unloading { get; set; }

    /// <summary>While a scene is being built, creation steps wait until the whole scene exists.</summary>
    internal bool Deferred { get; set; }

    internal void OnComponentAdded(Component c)
    {
        // Nothing is remembered here: a component skipped while Deferred is set needs a later call
        // to Activate, which does not look at the flag itself.
        if (Deferred) return;
        Activate(c);
    }

    internal void OnObjectActivated(Component c)
    {
        if (Deferred) return;
        Activate(c);
    }

    /// <summary>Runs creation and enable for an active component that has not had them yet.</summary>
    internal void Activate(Component c)
    {
        if (c.stage == LifeStage.Destroyed || !c.GameObject.activeInHierarchy) return;
        if (c.stage == LifeStage.Created)
        {
            // The stage moves on before the hook runs, so an Awake that leads back into Activate
            // cannot wake the component a second time.
            c.stage = LifeStage.Awoken;
            Register(c);
            Guard(c, static x => x.CallAwake());
            // Awake may have destroyed the component or switched its object off. In the second
            // case it stays Awoken, and the next activation goes on from the enable step.
            if (c.stage == LifeStage.Destroyed || !c.GameObject.activeInHierarchy) return;
        }
        if (c.Enabled && !c.enabledCalled)
        {
            c.enabledCalled = true;
            Guard(c, static x => x.CallOnEnable());
        }
        // Enabled is read again because OnEnable may have cleared it. startQueued keeps a
        // component switched off and on before its start from being queued twice.
        if (c.Enabled && c.stage == LifeStage.Awoken && !c.startQueued)
        {
            c.startQueued = true;
            pendingStart.Add(c);
        }
    }

    internal void OnObjectDeactivated(Component c)
    {
        // A component that never woke has had no hook to pair with, so it gets no OnDisable.
        if (c.stage is LifeStage.Created or LifeStage.Destroyed) return;
        if (c.enabledCalled)
        {
            SaveBeforeSleep(c);
            c.enabledCalled = false;
            Guard(c, static x => x.CallOnDisable());
        }
        // Coroutines stop when the object goes inactive; switching off only the component, in
        // OnEnabledChanged, leaves them running.
        runtime.Coroutines.StopAll(c);
    }

    internal void OnEnabledChanged(Component c)
    {
        if (Deferred || c.stage is LifeStage.Created or LifeStage.Destroyed || !c.GameObject.activeInHierarchy) return;
        if (c.Enabled) Activate(c);
        else if (c.enabledCalled)
        {
            SaveBeforeSleep(c);
            c.enabledCalled = false;
            Guard(c, static x => x.CallOnDisable());
        }
    }

    private void Register(Component c)
    {
        var h = HookMask.Of(c.GetType());
        if ((h & Hooks.Update) != 0) updates.Add(c);
        if ((h & Hooks.LateUpdate) != 0) lateUpdates.Add(c);
        if ((h & Hooks.FixedUpdate) != 0) fixedUpdates.Add(c);
        // Pause, focus and quit share one list, so each broadcast checks the mask again before
        // calling its hook.
        if ((h & (Hooks.Pause | Hooks.Focus | Hooks.Quit)) != 0) appEvents.Add(c);
        if (c is ISavesState) savers.Add(c);
        Index.Woke(c);
    }

    internal void Destroyed(Component c)
    {
        if (c.stage == LifeStage.Destroyed) return;
        // Taken now because the stage is overwritten below, and the index is told only of
        // components it was told had woken.
        bool wasAwake = c.stage != LifeStage.Created;
        if (c.enabledCalled)
        {
            SaveBeforeSleep(c);
            c.enabledCalled = false;
            Guard(c, static x => x.CallOnDisable());
        }
        runtime.Coroutines.StopAll(c);
        runtime.Invokes.Cancel(c, null);
        if (wasAwake) Guard(c, static x => x.CallOnDestroy());
        // Set after the hooks, so OnDisable and OnDestroy still run with the stage the component
        // had. An entry left in pendingStart is skipped later because of this stage.
        c.stage = LifeStage.Destroyed;
        c.IsDestroyed = true;
        var h = HookMask.Of(c.GetType());
        if ((h & Hooks.Update) != 0) updates.Remove(c);
        if ((h & Hooks.LateUpdate) != 0) lateUpdates.Remove(c);
        if ((h & Hooks.FixedUpdate) != 0) fixedUpdates.Remove(c);
        if ((h & (Hooks.Pause | Hooks.Focus | Hooks.Quit)) != 0) appEvents.Remove(c);
        if (c is ISavesState) savers.Remove(c);
        if (wasAwake) Index.Destroyed(c);
    }

    /// <summary>First activation, for every component that became active since the last call.</summary>
    internal void RunPendingStarts()
    {
        // A Start may activate more components, and those start in this same call. If A's Start
        // activates B, the first batch is A, B lands in pendingStart, and the second round starts
        // B.
        while (pendingStart.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBatch.Count; i++)
            {
                var c = startBatch[i];
                // Cleared before the checks, so a component skipped here for being disabled or
                // inactive can be queued again by its next activation.
                c.startQueued = false;
                if (c.stage != LifeStage.Awoken) continue;
                if (!c.Enabled || !c.GameObject.activeInHierarchy) continue;
                c.stage = LifeStage.Started;
                Guard(c, static x => x.CallStart());
            }
        }
        startBatch.Clear();
    }

    internal void RunFixedUpdate()
    {
        for (int i = 0; i < fixedUpdates.Count; i++)
        {
            var c = fixedUpdates[i];
            // The pattern also fails on null, so an empty entry is passed over.
            if (c is { WantsTick: true }) Guard(c, static x => x.CallFixedUpdate());
        }
        fixedUpdates.Compact();
    }

    internal void RunUpdate()
    {
        for (int i = 0; i < updates.Count; i++)
        {
            var c = updates[i];
            if (c is { WantsTick: true }) Guard(c, static x => x.CallUpdate());
        }
        updates.Compact();
    }

    internal void RunLateUpdate()
    {
        for (int i = 0; i < lateUpdates.Count; i++)
        {
            var c = lateUpdates[i];
            if (c is { WantsTick: true }) Guard(c, static x => x.CallLateUpdate());
        }
        lateUpdates.Compact();
    }

    /// <summary>Every started, enabled saver writes its state as it is now (a checkpoint).</summary>
    internal void RunSavers()
    {
        for (int i = 0; i < savers.Count; i++)
        {
            var c = savers[i];
            if (c is { WantsTick: true }) Guard(c, static x => ((ISavesState)x).SaveState());
        }
        savers.Compact();
    }

    // A saver that stops running keeps what it wrote last; it writes once more so what a later
    // checkpoint carries for it is its state when it stopped, not an older one.
    private void SaveBeforeSleep(Component c)
    {
        // A component enabled but not yet started writes nothing, so its unprepared state does not
        // replace an earlier save.
        if (c is ISavesState && c.stage == LifeStage.Started && !Unloading) Guard(c, static x => ((ISavesState)x).SaveState());
    }

    internal void BroadcastPause(bool paused)
    {
        for (int i = 0; i < appEvents.Count; i++)
        {
            var c = appEvents[i];
            // The lambda cannot be static like the others, since it carries the argument.
            if (c is { IsActiveAndEnabled: true } && (HookMask.Of(c.GetType()) & Hooks.Pause) != 0) Guard(c, x => x.CallApplicationPause(paused));
        }
        appEvents.Compact();
    }

    internal void BroadcastFocus(bool focused)
    {
        for (int i = 0; i < appEvents.Count; i++)
        {
            var c = appEvents[i];
            if (c is { IsActiveAndEnabled: true } && (HookMask.Of(c.GetType()) & Hooks.Focus) != 0) Guard(c, x => x.CallApplicationFocus(focused));
        }
        appEvents.Compact();
    }

    internal void BroadcastQuit()
    {
        for (int i = 0; i < appEvents.Count; i++)
        {
            var c = appEvents[i];
            if (c is { IsActiveAndEnabled: true } && (HookMask.Of(c.GetType()) & Hooks.Quit) != 0) Guard(c, static x => x.CallApplicationQuit());
        }
        appEvents.Compact();
    }

    /// <summary>
    /// Forgets the components without running hooks or changing their stages. startBatch is left
    /// out because RunPendingStarts empties it itself.
    /// </summary>
    internal void Clear()
    {
        updates.Clear();
        lateUpdates.Clear();
        fixedUpdates.Clear();
        appEvents.Clear();
        savers.Clear();
        pendingStart.Clear();
        Index.Clear();
    }

    /// <summary>
    /// A fault in one component is logged as an error line and does not stop the frame,
    /// the way a game engine keeps running past a script exception.
    /// </summary>
    internal void Guard(Component c, Action<Component> call)
    {
        // Read once, so Enter and Exit reach the same probe even if the hook changes the
        // runtime's.
        var probe = runtime.AllocationProbe;
        long at = probe?.Enter() ?? 0;
        try
        {
            call(c);
        }
        catch (Exception e) when (!runtime.RethrowExceptions)
        {
            DevLog.Exception(e, c);
        }
        finally
        {
            // Runs on a fault too, logged or rethrown, so each Enter gets its Exit.
            probe?.Exit(at, c.GetType());
        }
    }
}
