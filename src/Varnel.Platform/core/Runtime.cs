using System.Reflection;

namespace Varnel.Platform.Core;

/// <summary>
/// One running game: the active scene, the clock, input, randomness, the key–value store and
/// the schedulers. <see cref="Tick"/> runs one frame in a fixed order (docs/lifecycle.md).
/// Game code reaches it through the static facades (Time, Input, PrefsStore, Rng, ...).
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;

    private readonly List<RuntimeSystem> systems = new();
    private readonly Dictionary<Type, RuntimeSystem> systemsByType = new();
    private readonly List<(EngineObject target, double due)> delayedDestroys = new();
    private readonly List<EngineObject> frameDestroys = new();
    private readonly List<EngineObject> destroyBatch = new();
    private int maxFixedStepsPerFrame = 8;

    public Runtime(SceneRegistry scenes, IPrefsBackend prefsBackend, int seed = 0)
    {
        Scenes = scenes;
        Prefs = new PrefsData(prefsBackend);
        Random = seed == 0 ? new System.Random() : new System.Random(seed);
        CosmeticRandom = seed == 0 ? new System.Random() : new System.Random(unchecked(seed * 7919 + 1));
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        ActiveScene = new Scene("Empty", -1);
        current = this;
    }

    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime is running on this thread");

    public static Runtime? CurrentOrNull => current;

    /// <summary>Makes this runtime the one the static facades reach.</summary>
    public void MakeCurrent() => current = this;

    public SceneRegistry Scenes { get; }

    public Scene ActiveScene { get; private set; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public System.Random Random { get; set; }

    /// <summary>The stream for sound and haptic variety (see <see cref="Randomness.CosmeticRng"/>).</summary>
    public System.Random CosmeticRandom { get; set; }

    public PrefsData Prefs { get; }

    public Lifecycle Lifecycle { get; }

    public CoroutineScheduler Coroutines { get; }

    public InvokeScheduler Invokes { get; }

    public Varnel.Platform.Services.ServiceSet Services { get; } = new();

    public int ScreenWidth { get; set; } = 1080;

    public int ScreenHeight { get; set; } = 1920;

    /// <summary>Frames per second the game asks for; the desktop host honours it.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether pooled copies are reused here (<see cref="Pooling.Enabled"/> when the runtime was made).</summary>
    public bool PoolCopies { get; set; } = Pooling.Enabled;

    /// <summary>Whether each reuse first checks that nothing still holds the copy (<see cref="Pooling.CheckHolders"/>).</summary>
    public bool CheckPoolHolders { get; set; } = Pooling.CheckHolders;

    /// <summary>Tests set this so a component fault fails the test instead of becoming a log line.</summary>
    public bool RethrowExceptions { get; set; }

    public bool IsBuildingScene { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsFocused { get; private set; } = true;

    public bool QuitRequested { get; private set; }

    public SceneLoad? PendingLoad { get; private set; }

    private int pendingLoadIndex = -1;

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    public int MaxFixedStepsPerFrame
    {
        get => maxFixedStepsPerFrame;
        set => maxFixedStepsPerFrame = Math.Max(1, value);
    }

    public IReadOnlyList<RuntimeSystem> Systems => systems;

    /// <summary>The runtime's instance of a system, created on first use.</summary>
    public T GetSystem<T>() where T : RuntimeSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        return AddSystem(new T { Runtime = this });
    }

    // Apart from the lookup above: the ordering lambda's closure would otherwise be allocated on every call.
    private T AddSystem<T>(T made) where T : RuntimeSystem
    {
        systemsByType[typeof(T)] = made;
        int at = systems.FindIndex(x => x.Order > made.Order);
        if (at < 0) systems.Add(made);
        else systems.Insert(at, made);
        return made;
    }

    public T? FindSystem<T>() where T : RuntimeSystem
        => systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void RequestLoad(int buildIndex)
    {
        if (Scenes.Get(buildIndex) == null) throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        pendingLoadIndex = buildIndex;
        PendingLoad = new SceneLoad();
    }

    /// <summary>Tears down the active scene and builds another one now (outside a frame).</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var entry = Scenes.Get(buildIndex) ?? throw new ArgumentOutOfRangeException(nameof(buildIndex), $"no scene with build index {buildIndex}");
        MakeCurrent();
        UnloadActiveScene();
        var scene = new Scene(entry.Name, entry.BuildIndex);
        ActiveScene = scene;
        IsBuildingScene = true;
        Lifecycle.Deferred = true;
        try
        {
            entry.Build(scene);
        }
        finally
        {
            IsBuildingScene = false;
            Lifecycle.Deferred = false;
        }
        // Creation steps of the whole scene run before any first activation.
        var roots = scene.SnapshotRoots();
        foreach (var go in roots) ActivateTree(go);
        SceneLoaded?.Invoke(scene);
    }

    private void ActivateTree(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        foreach (var c in go.components.ToArray()) Lifecycle.Activate(c);
        for (int i = 0; i < go.Transform.ChildCount; i++) ActivateTree(go.Transform.GetChild(i).GameObject);
    }

    private void UnloadActiveScene()
    {
        foreach (var s in systems.ToArray()) s.OnSceneUnload();
        // What a scene leaves behind was saved at the frame's checkpoint, or wiped on purpose.
        Lifecycle.Unloading = true;
        try
        {
            foreach (var go in ActiveScene.SnapshotRoots()) DestroyNow(go);
        }
        finally
        {
            Lifecycle.Unloading = false;
        }
        Coroutines.Clear();
        Invokes.Clear();
        Lifecycle.Clear();
        delayedDestroys.Clear();
        frameDestroys.Clear();
        for (int i = systems.Count - 1; i >= 0; i--)
        {
            if (systems[i].SurvivesSceneLoad) continue;
            systemsByType.Remove(systems[i].GetType());
            systems.RemoveAt(i);
        }
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (target is GameObject go) go.pendingDestroy = true;
        if (delay > 0f) delayedDestroys.Add((target, Time.TimeAsDouble + delay));
        else frameDestroys.Add(target);
    }

    private readonly Stack<List<Component>> destroyLists = new();

    /// <summary>Drops destructions still asked for of a pooled copy's parts: they must not reach its next use.</summary>
    internal void ForgetDestroys(PooledCopy copy)
    {
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (copy.Owns(delayedDestroys[i].target)) delayedDestroys.RemoveAt(i);
        }
        for (int i = frameDestroys.Count - 1; i >= 0; i--)
        {
            if (copy.Owns(frameDestroys[i])) frameDestroys.RemoveAt(i);
        }
    }

    /// <summary>Destroys at once, children first; game code uses the deferred form.</summary>
    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        switch (target)
        {
            case GameObject go:
                var pooled = go.pooled;
                bool poolRoot = pooled != null && ReferenceEquals(pooled.Root, go);
                if (poolRoot) pooled!.RootDying = true;
                else if (pooled is { RootDying: false }) pooled.Broken = true;
                go.pendingDestroy = true;
                for (int i = go.Transform.ChildCount - 1; i >= 0; i--) DestroyNow(go.Transform.GetChild(i).GameObject);
                // A copy, as destroy hooks may add or remove components; copies are reused, destroying is frequent.
                var list = destroyLists.Count > 0 ? destroyLists.Pop() : new List<Component>(8);
                list.AddRange(go.components);
                foreach (var c in list) Lifecycle.Destroyed(c);
                list.Clear();
                destroyLists.Push(list);
                go.IsDestroyed = true;
                go.activeInHierarchy = false;
                if (go.Transform.Parent != null) go.Transform.DetachForDestroy();
                else go.Scene?.RemoveRoot(go);
                if (poolRoot)
                {
                    pooled!.RootDying = false;
                    if (!Lifecycle.Unloading) FindSystem<ObjectPools>()?.Released(pooled);
                }
                break;
            case Component c:
                // A part taken away on its own leaves a copy that no longer matches its template.
                if (c.GameObject.pooled is { RootDying: false } part) part.Broken = true;
                Lifecycle.Destroyed(c);
                c.GameObject.DetachComponent(c);
                break;
        }
    }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void Tick(float realDeltaSeconds)
    {
        MakeCurrent();
        var probe = AllocationProbe;
        probe?.BeginFrame();
        Input.BeginFrame();
        Time.Advance(realDeltaSeconds);
        SetPhase("early");
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Early, 0f);

        SetPhase("start");
        Lifecycle.RunPendingStarts();
        RunFixedSteps();
        SetPhase("after fixed");
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.AfterFixed, 0f);
        SetPhase("start");
        Lifecycle.RunPendingStarts();

        SetPhase("update");
        Lifecycle.RunUpdate();
        SetPhase("sequences");
        Coroutines.Tick();
        SetPhase("invokes");
        Invokes.Tick();
        SetPhase("systems");
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Update, Time.DeltaTime);
        SetPhase("late update");
        Lifecycle.RunLateUpdate();
        SetPhase("late systems");
        for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Late, Time.DeltaTime);
        SetPhase("end of frame");
        Coroutines.TickEndOfFrame();
        SetPhase("destroy");
        RunDestroys();
        // Whatever asked for the load, the scene it drops is saved as it ends.
        if (pendingLoadIndex >= 0) Prefs.RequestCheckpoint();
        SetPhase("save");
        EndOfFrameSave();

        if (pendingLoadIndex >= 0)
        {
            int index = pendingLoadIndex;
            var load = PendingLoad;
            pendingLoadIndex = -1;
            PendingLoad = null;
            LoadSceneNow(index);
            if (load != null) load.IsDone = true;
        }
        probe?.EndFrame();
    }

    /// <summary>When set, every frame charges what the main thread allocates to the hook, step or system that did it.</summary>
    public AllocationProbe? AllocationProbe { get; set; } = AllocationProbe.FromEnvironment();

    private void SetPhase(string phase)
    {
        if (AllocationProbe is { } p) p.Phase = phase;
    }

    private enum SystemPhase : byte
    {
        Early,
        Fixed,
        AfterFixed,
        Update,
        Late,
    }

    private void RunSystem(RuntimeSystem s, SystemPhase phase, float dt)
    {
        var probe = AllocationProbe;
        long at = probe?.Enter() ?? 0;
        try
        {
            switch (phase)
            {
                case SystemPhase.Early: s.EarlyUpdate(); break;
                case SystemPhase.Fixed: s.FixedStep(dt); break;
                case SystemPhase.AfterFixed: s.AfterFixedSteps(); break;
                case SystemPhase.Update: s.Update(dt); break;
                default: s.LateUpdate(dt); break;
            }
        }
        finally
        {
            probe?.Exit(at, s.GetType());
        }
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.FixedTimeAsDouble + step <= Time.TimeAsDouble + 1e-9)
        {
            if (steps == maxFixedStepsPerFrame)
            {
                // Too far behind: drop the backlog rather than spiral.
                Time.FixedTimeAsDouble = Time.TimeAsDouble;
                break;
            }
            Time.FixedTimeAsDouble += step;
            Time.InFixedStep = true;
            try
            {
                SetPhase("fixed update");
                Lifecycle.RunFixedUpdate();
                SetPhase("fixed systems");
                for (int i = 0; i < systems.Count; i++) RunSystem(systems[i], SystemPhase.Fixed, step);
                SetPhase("fixed sequences");
                Coroutines.TickFixed();
            }
            finally
            {
                Time.InFixedStep = false;
            }
            steps++;
        }
    }

    private void RunDestroys()
    {
        double now = Time.TimeAsDouble;
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due <= now + 1e-9)
            {
                frameDestroys.Add(delayedDestroys[i].target);
                delayedDestroys.RemoveAt(i);
            }
        }
        while (frameDestroys.Count > 0)
        {
            destroyBatch.Clear();
            destroyBatch.AddRange(frameDestroys);
            frameDestroys.Clear();
            foreach (var t in destroyBatch) DestroyNow(t);
        }
        destroyBatch.Clear();
    }

    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (IsPaused == paused) return;
        IsPaused = paused;
        Lifecycle.BroadcastPause(paused);
        EndOfFrameSave();
    }

    public void SetFocused(bool focused)
    {
        MakeCurrent();
        if (IsFocused == focused) return;
        IsFocused = focused;
        Lifecycle.BroadcastFocus(focused);
        EndOfFrameSave();
    }

    /// <summary>The window is closing: the game is told, then everything it wrote reaches the disk.</summary>
    public void Quit()
    {
        MakeCurrent();
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.BroadcastQuit();
        if (Prefs.SaversMayWrite) Lifecycle.RunSavers();
        Prefs.FlushNow();
    }

    // Last in the frame, after every update, sequence and destruction: what the savers write
    // now is the state the frame ends with.
    private void EndOfFrameSave()
    {
        if (Prefs.CheckpointDue && Prefs.SaversMayWrite) Lifecycle.RunSavers();
        Prefs.EndOfFrame();
    }

    /// <summary>
    /// How the desktop closes: pause and focus loss first, then two frames without time passing so
    /// components that save "while the game is closed" get their frames, then the final flush.
    /// </summary>
    public void Close()
    {
        SetPaused(true);
        SetFocused(false);
        Tick(0f);
        Tick(0f);
        Quit();
    }

    public void Dispose()
    {
        MakeCurrent();
        if (AllocationProbe is { PrintsWhenDisposed: true } probe)
        {
            foreach (var line in probe.Report(40)) DevLog.Info(line);
        }
        UnloadActiveScene();
        Prefs.Dispose();
        if (current == this) current = null;
    }

    /// <summary>
    /// Calls every static method marked [ResetOnNewSession], so a test (or a restart in one
    /// process) starts as a fresh launch would.
    /// </summary>
    public static void ResetStatics(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
        {
            foreach (var m in ResetMethodsOf(asm)) m.Invoke(null, null);
        }
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, MethodInfo[]> ResetMethods = new();

    // Scanning every type costs tens of milliseconds; a test suite makes hundreds of hosts.
    private static MethodInfo[] ResetMethodsOf(Assembly asm) => ResetMethods.GetOrAdd(asm, static a =>
    {
        if (a.IsDynamic || !References(a, typeof(Runtime).Assembly)) return Array.Empty<MethodInfo>();
        return SafeTypes(a)
            .SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(m => m.GetParameters().Length == 0 && m.GetCustomAttribute<ResetOnNewSessionAttribute>() != null)
            .ToArray();
    });

    private static bool References(Assembly a, Assembly target)
    {
        if (a == target) return true;
        var name = target.GetName().Name;
        return a.GetReferencedAssemblies().Any(r => r.Name == name);
    }

    private static Type[] SafeTypes(Assembly asm)
    {
        try
        {
            return asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }
}
