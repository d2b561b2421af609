namespace Varnel.Platform.Clock;

/// <summary>The runtime's clock: scaled and real frame time, time scale and the fixed step.</summary>
public sealed class GameTime
{
    private float timeScale = 1f;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeAsDouble { get; internal set; }
    public double UnscaledTimeAsDouble { get; internal set; }
    public double RealtimeAsDouble { get; internal set; }
    public int FrameCount { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public double FixedTimeAsDouble { get; internal set; }

    /// <summary>A long frame is cut to this, so a stall never runs dozens of physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal bool InFixedStep { get; set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    internal void Advance(float realDt)
    {
        if (realDt < 0f || float.IsNaN(realDt)) realDt = 0f;
        RealtimeAsDouble += realDt;
        float dt = MathF.Min(realDt, MaximumDeltaTime);
        UnscaledDeltaTime = dt;
        UnscaledTimeAsDouble += dt;
        DeltaTime = dt * timeScale;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }
}

/// <summary>Static access to the current runtime's clock, the way game code reads it.</summary>
public static class Time
{
    private static GameTime Clock => Runtime.Current.Time;

    /// <summary>The frame time in scaled seconds; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeSinceStart => (float)Clock.TimeAsDouble;

    public static float UnscaledTime => (float)Clock.UnscaledTimeAsDouble;

    public static float RealtimeSinceStartup => (float)Clock.RealtimeAsDouble;

    public static int FrameCount => Clock.FrameCount;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float FixedTime => (float)Clock.FixedTimeAsDouble;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}
