using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Raylib_cs;
using Varnel.Desktop.Audio;
using Varnel.Desktop.Rendering;

namespace Varnel.Desktop.Host;

/// <summary>
/// The window and its loop: input in, one runtime frame, the frame drawn, sound mirrored.
/// Closing the window lets the game pause and save before it quits.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopOptions options;
    private readonly InputPump input = new();
    private Runtime? runtime;
    private FrameRenderer? renderer;
    private AudioMirror? audio;
    private string? tempDir;
    private bool focused = true;
    private bool minimised;
    private int appliedFps = -1;
    private (int W, int H) windowedSize;
    private InputScriptPlayer? script;
    private string? shotsFolder;
    private readonly List<PosixSignalRegistration> signals = new();
    private volatile bool closeRequested;
    private readonly FramePacer pacer = new();
    // A frame drawn and handed to the rasteriser, not yet on screen.
    private bool drawn;
    private MethodWarmup? warmup;

    public DesktopHost(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>Milliseconds from process start to the first presented frame.</summary>
    public double FirstFrameMs { get; private set; } = double.NaN;

    /// <summary>Called after each frame is drawn and before it is shown (the bench times frames here, once per period either way).</summary>
    public Action<int>? AfterFrame { get; set; }

    /// <summary>
    /// Called as each frame goes on screen in the loop; the profile's latest phases then cover the
    /// time since the frame before went on screen.
    /// </summary>
    public Action? AfterShow { get; set; }

    /// <summary>Above 1, each drawn frame runs this many game steps of 1/60 s: the bench fast-forwards to a settled shop.</summary>
    public int StepsPerFrame { get; set; } = 1;

    /// <summary>Set by <see cref="AfterFrame"/> to end the run after this frame.</summary>
    public bool StopRequested { get; set; }

    /// <summary>Whether the frame rate follows the game's target (the play bench) rather than running flat out.</summary>
    public bool CappedFrameRate { get; set; }

    public Runtime Runtime => runtime ?? throw new InvalidOperationException("not started");

    public FrameRenderer? Renderer => renderer;

    /// <summary>The frame cap.</summary>
    public FramePacer Pacer => pacer;

    /// <summary>The game's methods compiled in the background at start, or null when that is off.</summary>
    public MethodWarmup? Warmup => warmup;

    /// <summary>The sound device's side of the game's voices; null before start.</summary>
    public AudioMirror? Audio => audio;

    public static double SinceProcessStartMs()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }

    /// <summary>Opens the window and builds the runtime on <paramref name="scenes"/>; returns false with a message when the scene is unknown.</summary>
    public bool Start(SceneRegistry scenes, out string? error)
    {
        error = null;
        if (options.Script != null && !LoadScript(out error)) return false;
        int index = 0;
        if (options.Scene != null)
        {
            var entry = scenes.Resolve(options.Scene);
            if (entry == null)
            {
                var names = string.Join(", ", scenes.Entries.Select(e => $"{e.BuildIndex} {e.Name}"));
                error = $"no scene '{options.Scene}' (scenes: {names})";
                return false;
            }
            index = entry.BuildIndex;
        }
        else if (scenes.Entries.FirstOrDefault() is { } first) index = first.BuildIndex;

        if (options.Screenshot != null && !ScreenCapture.CanWrite(options.Screenshot, out error)) return false;
        string folder;
        if (options.Fresh)
        {
            tempDir = Directory.CreateTempSubdirectory("varnel-").FullName;
            folder = tempDir;
        }
        else if (!PrepareSaveFolder(out folder, out error)) return false;

        // A full collection that stops the game for tens of milliseconds is a visible hitch; the
        // collector does old generations in the background instead unless memory runs short.
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Testers compare the ways of smoothing edges: VARNEL_EDGE_FILTER=1 filters instead of
        // multisampling (the fallback), split filters only the edges a first pass finds (it must match
        // the one pass), uniforms keeps the frame's size and vignette out of the filter's source (it
        // must draw what the filter with them written in draws), 0 multisamples only, off does neither.
        string? edges = Environment.GetEnvironmentVariable("VARNEL_EDGE_FILTER");
        AntiAlias.Forced = edges switch { "1" or "1pass" or "split" or "uniforms" => true, "0" or "off" => false, _ => AntiAlias.Forced };
        AntiAlias.SinglePass = edges != "split";
        AntiAlias.WriteConstants = edges != "uniforms";
        if (edges is "1pass" or "split" or "uniforms") edges = "1";
        // Multisampled edges where the GPU offers them; without, the renderer filters the edges itself.
        var flags = ConfigFlags.ResizableWindow;
        // The bench measures the fallback (the filter, its own row in the table) on a plain window.
        if (edges is not ("1" or "off") && !options.Bench) flags |= ConfigFlags.Msaa4xHint;
        AntiAlias.OpenWindow(options.Width, options.Height, "Varnel", flags);
        // Escape belongs to the game (its pause panel), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(160, 160);

        Runtime.ResetStatics(AppDomain.CurrentDomain.GetAssemblies());
        runtime = new Runtime(scenes, new FilePrefsBackend(Path.Combine(folder, "save.json"), createFile: LinuxNewFile.Create()));
        runtime.Services.Application.UrlOpener = SystemUrlOpener.Open;
        // A desktop can be killed without the pause a phone guarantees: save on a timer too.
        runtime.Services.Set(new Varnel.Shell.AutosavePolicy());
        Varnel.Shell.DesktopServices.Install(runtime, folder);
        runtime.ScreenWidth = Raylib.GetScreenWidth();
        runtime.ScreenHeight = Raylib.GetScreenHeight();
        renderer = new FrameRenderer();
        audio = new AudioMirror();
        runtime.LoadSceneNow(index);
        ApplyFrameRate();
        warmup = MethodWarmup.Start();
        return true;
    }

    private bool LoadScript(out string? error)
    {
        error = null;
        string? path = options.ScriptPath();
        if (path == null)
        {
            var dir = Path.Combine(AppContext.BaseDirectory, "scripts");
            var shipped = Directory.Exists(dir) ? string.Join(", ", Directory.GetFiles(dir, "*.txt").Select(Path.GetFileNameWithoutExtension).Order()) : "none";
            error = $"no script file '{options.Script}' (shipped scripts: {shipped})";
            return false;
        }
        var parsed = InputScript.Parse(File.ReadAllText(path), out string? problem);
        if (problem != null)
        {
            error = $"{path}: {problem}";
            return false;
        }
        script = new InputScriptPlayer(parsed);
        shotsFolder = options.ShotsFolder();
        Directory.CreateDirectory(shotsFolder);
        Console.WriteLine($"script {Path.GetFileName(path)}: {parsed.Steps.Count} steps, {parsed.Duration(options.Width, options.Height):0.#} s of play; shots go to {shotsFolder}");
        return true;
    }

    // The save folder is made if missing; a path that names a file, runs through one or cannot be
    // made is a mistake on the command line, said before any window opens.
    private bool PrepareSaveFolder(out string folder, out string? error)
    {
        error = null;
        folder = "";
        try
        {
            folder = options.SaveFolder();
            if (File.Exists(folder))
            {
                error = $"the save folder {folder} is a file";
                return false;
            }
            Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot use {(folder.Length > 0 ? folder : "'" + options.DataDir + "'")} as the save folder ({e.Message})";
            return false;
        }
    }

    private void ApplyFrameRate()
    {
        // A benchmark measures the frame, not the wait for the next one; a script runs as fast as it can draw.
        int fps = (options.Bench && !CappedFrameRate) || script != null ? 0 : Math.Max(0, Runtime.TargetFrameRate);
        if (fps == appliedFps) return;
        appliedFps = fps;
        pacer.SetRate(fps);
    }

    /// <summary>
    /// A terminal's Ctrl+C, a hang-up or a polite kill close the game the way the window's close
    /// button does: the loop ends, the game pauses, saves and quits.
    /// </summary>
    private void HandleCloseSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
        {
            signals.Add(PosixSignalRegistration.Create(signal, ctx =>
            {
                ctx.Cancel = true;
                closeRequested = true;
            }));
        }
    }

    /// <summary>
    /// Whether the next frame's step runs while the rasteriser still draws the last one, which is shown
    /// only after it (VARNEL_OVERLAP=off shows each frame as soon as it is drawn, to compare).
    /// </summary>
    public bool Overlap { get; set; } = Environment.GetEnvironmentVariable("VARNEL_OVERLAP") != "off";

    /// <summary>Runs until the window closes or the frame budget is spent; returns the process exit code.</summary>
    public int Run()
    {
        var rt = Runtime;
        int frames = 0;
        int failedShots = 0;
        bool screenshotTaken = false;
        long lastStep = 0;
        HandleCloseSignals();
        while (true)
        {
            // The cap waits before the input is read, not after the step, so the frame shown next
            // answers the freshest input.
            pacer.Wait();
            FrameProfile.Mark(FramePhase.Cap);
            // The window's events since the last look; the window library polls nowhere else.
            Raylib.PollInputEvents();
            bool closing = Raylib.WindowShouldClose() || closeRequested;
            if (closing) break;
            ApplyFrameRate();
            TrackWindowState(rt);
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                // The drawn frame belongs to the old size.
                Show();
                ToggleFullscreen();
            }

            rt.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            rt.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            long now = Stopwatch.GetTimestamp();
            // The step is the time since the last one began: one whole frame, as shown.
            float step = lastStep == 0 ? 0f : (float)Stopwatch.GetElapsedTime(lastStep, now).TotalSeconds;
            lastStep = now;
            if (script != null)
            {
                // Fixed steps, so a script plays the same at any drawing speed; the real mouse stays out.
                script.Advance(rt.Input, rt.ScreenWidth, rt.ScreenHeight, ScriptFrameTime);
                rt.Tick(ScriptFrameTime);
            }
            else
            {
                input.Pump(rt.Input, rt.ScreenHeight);
                if (StepsPerFrame > 1)
                {
                    for (int s = 0; s < StepsPerFrame && !rt.QuitRequested; s++) rt.Tick(1f / 60f);
                }
                else rt.Tick(step);
            }
            if (rt.QuitRequested) break;
            audio!.Mirror(rt);
            // Once every ten seconds or so, where the frame cap leaves time.
            if (frames % TrimEveryFrames == 0 && frames > 0) NativeHeap.Trim();
            FrameProfile.Mark(FramePhase.Tick);
            if (Overlap)
            {
                // The scene is read while the rasteriser still draws the last frame, which goes on
                // screen just before this one is drawn.
                // Showing it before the step instead, at the cap's deadline, measured worse on a busy
                // machine: the main thread then sleeps on the rasteriser right after waking from the
                // cap, and each wake-up comes late there.
                renderer!.Gather(rt);
                Present();
            }

            Raylib.BeginDrawing();
            renderer!.Draw(rt);
            frames++;
            AfterFrame?.Invoke(frames);
            if (script != null && !TakeScriptShots(rt)) failedShots++;
            bool last = StopRequested || (options.Frames is { } n && frames >= n) || script?.Finished == true;
            if (last && options.Screenshot != null)
            {
                screenshotTaken = ScreenCapture.Save(options.Screenshot);
                if (!screenshotTaken) Console.Error.WriteLine($"could not write {options.Screenshot}");
            }
            // The renderer handed the frame to the rasteriser as it finished; it draws while the next step runs.
            Rlgl.DrawRenderBatchActive();
            drawn = true;
            if (!Overlap) Present();
            if (last)
            {
                Show();
                break;
            }
        }

        if (options.Screenshot != null && !screenshotTaken && options.Frames == null)
        {
            // Closed by hand: draw the final state once more and keep it.
            Show();
            Raylib.BeginDrawing();
            renderer!.Draw(rt);
            screenshotTaken = ScreenCapture.Save(options.Screenshot);
            Rlgl.DrawRenderBatchActive();
            drawn = true;
            Show();
        }
        warmup?.Dispose();
        rt.Close();
        if (script != null && !script.Finished) Console.Error.WriteLine($"script stopped at line {script.Line} before its end");
        return (options.Screenshot != null && !screenshotTaken) || failedShots > 0 ? 1 : 0;
    }

    /// <summary>The loop's one place a frame goes on screen: shown, timed and told.</summary>
    private void Present()
    {
        bool shown = Show();
        FrameProfile.Mark(FramePhase.Present);
        if (shown) AfterShow?.Invoke();
        FrameProfile.Shown();
    }

    /// <summary>Puts the drawn frame on screen, if one waits (the swap waits for the rasteriser to finish it).</summary>
    private bool Show()
    {
        if (!drawn) return false;
        drawn = false;
        Raylib.SwapScreenBuffer();
        if (double.IsNaN(FirstFrameMs)) FirstFrameMs = SinceProcessStartMs();
        return true;
    }

    private const int TrimEveryFrames = 600;

    /// <summary>Game time per frame while a script plays.</summary>
    public const float ScriptFrameTime = 1f / 60f;

    private bool TakeScriptShots(Runtime rt)
    {
        bool ok = true;
        foreach (var name in script!.TakeShots())
        {
            // The size is in the name so one folder holds both orientations of a script.
            string path = Path.Combine(shotsFolder!, $"{name}-{rt.ScreenWidth}x{rt.ScreenHeight}.png");
            if (ScreenCapture.Save(path)) Console.WriteLine($"shot {path} at {rt.Time.UnscaledTimeAsDouble:0.0} s");
            else
            {
                Console.Error.WriteLine($"could not write {path}");
                ok = false;
            }
        }
        return ok;
    }

    private void TrackWindowState(Runtime rt)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        bool nowMinimised = Raylib.IsWindowMinimized();
        if (nowMinimised != minimised)
        {
            minimised = nowMinimised;
            rt.SetPaused(minimised);
        }
        if (nowFocused != focused)
        {
            focused = nowFocused;
            if (!focused) input.ReleaseAll(rt.Input);
            rt.SetFocused(focused);
        }
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            // Fullscreen at the monitor's own size, not the window's; the window size comes back after.
            windowedSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(windowedSize.W, windowedSize.H);
        }
    }

    public void Dispose()
    {
        warmup?.Dispose();
        foreach (var s in signals) s.Dispose();
        signals.Clear();
        if (runtime != null)
        {
            runtime.Dispose();
            runtime = null;
        }
        audio?.Dispose();
        input.Dispose();
        renderer?.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        if (tempDir != null)
        {
            try
            {
                Directory.Delete(tempDir, true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
