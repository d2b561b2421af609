namespace Varnel.Platform.Effects;

/// <summary>One live particle, as the renderer reads it.</summary>
public struct Particle
{
    /// <summary>In world space, or in the emitter's local space when it simulates locally.</summary>
    public Vector3 Position;
    public Vector3 Velocity;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;
    /// <summary>Degrees about the view axis, for billboards.</summary>
    public float Rotation;
    public float AngularVelocity;
    public float Age;
    public float Lifetime;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}

/// <summary>A range a value is drawn from uniformly; a single number converts to a range of one value.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Sample(System.Random random) => Min == Max ? Min : Min + (Max - Min) * (float)random.NextDouble();
}

/// <summary>A burst of <see cref="Count"/> particles at <see cref="Time"/> seconds into each cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/>.</summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0.1f);

public enum ParticleShape
{
    /// <summary>From the emitter's origin in every direction.</summary>
    Point,
    /// <summary>From inside a ball, outwards.</summary>
    Sphere,
    /// <summary>From a disc of <c>ShapeRadius</c> along the emitter's up axis, spread by <c>ShapeAngle</c>.</summary>
    Cone,
}

public enum ParticleSimulationSpace
{
    World,
    Local,
}

public enum ParticleStopBehavior
{
    /// <summary>Live particles play out.</summary>
    StopEmitting,
    StopEmittingAndClear,
}
