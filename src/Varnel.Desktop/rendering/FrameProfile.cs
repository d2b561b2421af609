using System.Diagnostics;

namespace Varnel.Desktop.Rendering;

/// <summary>The parts of a frame the bench times separately.</summary>
public enum FramePhase
{
    /// <summary>The frame cap's wait, before the frame's input is read.</summary>
    Cap,
    /// <summary>Input, the game's step, sound and the host's own work between frames.</summary>
    Tick,
    /// <summary>Second cameras (the minimap) drawn into their textures.</summary>
    Cameras,
    Gather,
    World,
    Shadows,
    Post,
    /// <summary>The edge filter over the world, where the window has no multisampling.</summary>
    AntiAlias,
    Interface,
    /// <summary>
    /// Waiting for the rasteriser to finish a frame and its copy to the window; with the overlap on,
    /// it is the previous frame's, shown after this frame's step.
    /// </summary>
    Present,
}

/// <summary>
/// Per-phase frame times for the bench. Off by default and then free; when syncing, each phase
/// waits for the GL to finish so the software rasteriser's work lands in the phase that queued it.
/// </summary>
public static class FrameProfile
{
    public const int PhaseCount = (int)FramePhase.Present + 1;
    private static readonly long[] Totals = new long[PhaseCount];
    private static readonly long[] Bytes = new long[PhaseCount];
    private static readonly long[] Last = new long[PhaseCount];
    private static long mark;
    private static long markBytes;

    public static bool Enabled { get; set; }

    public static bool Sync { get; set; }

    public static int Frames { get; private set; }

    public static void Reset()
    {
        Array.Clear(Totals);
        Array.Clear(Bytes);
        Frames = 0;
        mark = Stopwatch.GetTimestamp();
        markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// A frame went on screen: the latest phases start over. The clock runs on from the last mark, so
    /// the latest phases add up to the time between two frames shown, whichever order the host runs
    /// its phases in.
    /// </summary>
    public static void Shown()
    {
        if (!Enabled) return;
        // A phase the next frame skips (no grading, no filter) must not show this frame's time.
        Array.Clear(Last);
    }

    /// <summary>Charges the time since the last mark to <paramref name="phase"/>.</summary>
    public static void Mark(FramePhase phase)
    {
        if (!Enabled) return;
        Finish();
        long now = Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        Totals[(int)phase] += now - mark;
        Last[(int)phase] = now - mark;
        Bytes[(int)phase] += bytes - markBytes;
        mark = now;
        markBytes = bytes;
        if (phase == FramePhase.Present) Frames++;
    }

    /// <summary>Mean milliseconds per frame spent in <paramref name="phase"/>.</summary>
    public static double MeanMs(FramePhase phase) => Frames == 0 ? double.NaN : Totals[(int)phase] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Milliseconds of <paramref name="phase"/> since the last frame went on screen, up to the latest mark.</summary>
    public static double LastMs(FramePhase phase) => Last[(int)phase] * 1000.0 / Stopwatch.Frequency;

    /// <summary>Mean bytes per frame the host allocated in <paramref name="phase"/>.</summary>
    public static double MeanBytes(FramePhase phase) => Frames == 0 ? double.NaN : Bytes[(int)phase] / (double)Frames;

    private static void Finish()
    {
        if (!Sync) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        GlQueue.Finish();
    }
}
