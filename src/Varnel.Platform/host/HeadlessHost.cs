namespace Varnel.Platform.Host;

/// <summary>
/// Runs the game without a window: a fixed frame time, scripted input and an in-memory save,
/// the way tests, the bot and the simulation drive real scenes.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SceneRegistry scenes;

    public HeadlessHost(SceneRegistry scenes, IPrefsBackend? prefs = null, int seed = 1, float frameTime = 1f / 60f, bool rethrow = true)
    {
        this.scenes = scenes;
        Backend = prefs ?? new MemoryPrefsBackend();
        FrameTime = frameTime;
        Seed = seed;
        Rethrow = rethrow;
        Runtime = NewRuntime();
    }

    /// <summary>A host with one scene, built by <paramref name="build"/>, loaded at once.</summary>
    public static HeadlessHost With(Action<Scene> build, IPrefsBackend? prefs = null, int seed = 1)
    {
        var reg = new SceneRegistry();
        reg.Register(0, "Test", build);
        var host = new HeadlessHost(reg, prefs, seed);
        host.Load(0);
        return host;
    }

    public Runtime Runtime { get; private set; }

    public IPrefsBackend Backend { get; }

    public float FrameTime { get; set; }

    public int Seed { get; }

    public bool Rethrow { get; }

    public Scene Scene => Runtime.ActiveScene;

    public InputState Input => Runtime.Input;

    public PrefsData Prefs => Runtime.Prefs;

    public float Seconds => (float)Runtime.Time.TimeAsDouble;

    private Runtime NewRuntime()
    {
        Runtime.ResetStatics(AppDomain.CurrentDomain.GetAssemblies());
        return new Runtime(scenes, Backend, Seed) { RethrowExceptions = Rethrow };
    }

    public void Load(int buildIndex) => Runtime.LoadSceneNow(buildIndex);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(FrameTime);
    }

    /// <summary>Runs frames for at least <paramref name="seconds"/> of game time.</summary>
    public void RunFor(float seconds)
    {
        double end = Runtime.Time.TimeAsDouble + seconds - 1e-6;
        int guard = 0;
        while (Runtime.Time.TimeAsDouble < end)
        {
            Step();
            if (++guard > 10_000_000) throw new InvalidOperationException("game time does not advance (time scale 0?)");
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int RunUntil(Func<bool> condition, int maxFrames = 6000, string? what = null)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step();
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"not reached within {maxFrames} frames: {what ?? "condition"}");
    }

    public void PressKey(Key k) => Input.QueueKeyDown(k);

    public void ReleaseKey(Key k) => Input.QueueKeyUp(k);

    /// <summary>Holds a key for a span of game time, then lets go.</summary>
    public void HoldKey(Key k, float seconds)
    {
        PressKey(k);
        RunFor(seconds);
        ReleaseKey(k);
        Step();
    }

    public void Tap(Vector2 screen)
    {
        Input.QueuePointerDown(0, screen);
        Step();
        Input.QueuePointerUp(0, screen);
        Step();
    }

    /// <summary>Plays a whole input script at the host's frame time; <paramref name="shot"/> hears each screenshot it asks for.</summary>
    public void Play(InputScript script, Action<string>? shot = null)
    {
        var player = new InputScriptPlayer(script);
        while (!player.Finished)
        {
            player.Advance(Input, Runtime.ScreenWidth, Runtime.ScreenHeight, FrameTime);
            Step();
            foreach (var name in player.TakeShots()) shot?.Invoke(name);
        }
    }

    public void PointerDown(Vector2 screen) => Input.QueuePointerDown(0, screen);

    public void PointerMove(Vector2 screen) => Input.QueuePointerMove(screen);

    public void PointerUp(Vector2 screen) => Input.QueuePointerUp(0, screen);

    /// <summary>
    /// The player quits (pause, focus lost, quit) and starts the game again: statics and the
    /// scene are new, only the save carries over, as with a real relaunch.
    /// </summary>
    public void Restart(int buildIndex = 0)
    {
        Runtime.Close();
        Runtime.Dispose();
        Runtime = NewRuntime();
        Load(buildIndex);
    }

    public T Find<T>() where T : class
        => Scene.FindFirstComponent<T>(true) ?? throw new InvalidOperationException($"no {typeof(T).Name} in scene '{Scene.Name}'");

    public T[] FindAll<T>() where T : class => Scene.FindAllComponents<T>(true);

    public GameObject FindObject(string name)
    {
        GameObject? found = null;
        Scene.Walk(go => { if (found == null && go.Name == name && !go.IsDestroyed) found = go; });
        return found ?? throw new InvalidOperationException($"no object named '{name}'");
    }

    public void Dispose()
    {
        Runtime.Dispose();
    }
}
