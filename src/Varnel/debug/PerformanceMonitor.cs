using System.Globalization;

namespace Varnel.Debugging;

/// <summary>
/// The on-screen frame-rate and memory readout, shown and hidden as a whole with its object. It
/// averages real frame times over short windows so the numbers are readable, not flickering.
/// </summary>
public sealed class PerformanceMonitor : Component
{
    /// <summary>Real seconds over which frames are averaged before the labels change.</summary>
    public float sampleWindow = 0.5f;

    public Text? fpsText;
    public Text? frameTimeText;
    public Text? memoryText;

    public float framesPerSecond;
    public float frameMilliseconds;
    public float worstFrameMilliseconds;
    public float managedMegabytes;
    public float processMegabytes;

    private float windowTime;
    private int windowFrames;
    private float windowWorst;

    protected override void OnEnable()
    {
        // A fresh window each time it is shown: time spent hidden is not a frame.
        windowTime = 0f;
        windowFrames = 0;
        windowWorst = 0f;
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0f) return;
        windowTime += dt;
        windowFrames++;
        windowWorst = MathF.Max(windowWorst, dt);
        if (windowTime < sampleWindow && framesPerSecond > 0f) return;
        Sample(windowFrames / windowTime, windowTime / windowFrames, windowWorst);
        windowTime = 0f;
        windowFrames = 0;
        windowWorst = 0f;
    }

    private void Sample(float fps, float meanFrame, float worstFrame)
    {
        framesPerSecond = fps;
        frameMilliseconds = meanFrame * 1000f;
        worstFrameMilliseconds = worstFrame * 1000f;
        managedMegabytes = GC.GetTotalMemory(false) / (1024f * 1024f);
        processMegabytes = Environment.WorkingSet / (1024f * 1024f);
        var inv = CultureInfo.InvariantCulture;
        if (fpsText != null)
        {
            fpsText.Value = framesPerSecond.ToString("F0", inv) + " FPS";
            fpsText.Color = RateColor(framesPerSecond);
        }
        if (frameTimeText != null) frameTimeText.Value = frameMilliseconds.ToString("F1", inv) + " ms  (max " + worstFrameMilliseconds.ToString("F1", inv) + ")";
        if (memoryText != null) memoryText.Value = managedMegabytes.ToString("F0", inv) + " MB heap  " + processMegabytes.ToString("F0", inv) + " MB total";
    }

    /// <summary>Green at a smooth rate, amber when it drops, red when it stutters.</summary>
    public static Color RateColor(float fps)
        => fps >= 50f ? new Color(0.45f, 0.92f, 0.50f) : fps >= 25f ? new Color(1f, 0.78f, 0.25f) : new Color(1f, 0.40f, 0.40f);
}
