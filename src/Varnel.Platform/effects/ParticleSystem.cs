namespace Varnel.Platform.Effects;

/// <summary>
/// A particle emitter simulated on the CPU: bursts and a steady rate, a lifetime, speed and
/// size, a cone or sphere shape, gravity, and size and colour over each particle's life. The
/// renderer reads <see cref="Particles"/> up to <see cref="ParticleCount"/> (no allocation per
/// frame). Advanced in Update in scaled time, or unscaled for effects shown while paused.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>World gravity the modifier scales.</summary>
    public static Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    private static int seedCounter;

    [ResetOnNewSession]
    internal static void ResetStatics()
    {
        Gravity = new Vector3(0f, -9.81f, 0f);
        // Effects of a new session draw the same sequences as the last one did.
        seedCounter = 0;
    }

    // Only entries below the count are alive, so a reused copy keeps its grown buffer.
    [NonCloned, KeptOnReuse] private Particle[] particles = Array.Empty<Particle>();
    [NonCloned] private int count;
    // A reused copy carries on with its own stream: as unpredictable as the new seed a new copy would draw.
    [NonCloned, KeptOnReuse] private System.Random random = new(Interlocked.Increment(ref seedCounter) * 7919);
    [NonCloned] private bool playing;
    [NonCloned] private float time;
    [NonCloned] private float rateAccumulator;
    [NonCloned] private bool startedCycle;

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    /// <summary>Starts when the object becomes active (off unless content asks).</summary>
    public bool PlayOnAwake { get; set; }

    public FloatRange StartLifetime { get; set; } = 1f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    /// <summary>Degrees.</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Degrees per second.</summary>
    public FloatRange AngularVelocity { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>When set, each particle's start colour is drawn between <see cref="StartColor"/> and this.</summary>
    public Color? StartColorAlt { get; set; }

    public float GravityModifier { get; set; }

    /// <summary>Share of velocity lost per second (0 = none).</summary>
    public float Drag { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; set; } = new();

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    public float ShapeRadius { get; set; } = 1f;

    /// <summary>Multiplies the start size over a particle's life (0..1).</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over a particle's life (0..1).</summary>
    public Gradient? ColorOverLifetime { get; set; }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public float SimulationSpeed { get; set; } = 1f;

    public bool UseUnscaledTime { get; set; }

    public bool IsPlaying => playing;

    public bool IsEmitting => playing && (Looping || time < Duration);

    /// <summary>Playing, or particles still alive.</summary>
    public bool IsEffectAlive => playing || count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => time;

    public int ParticleCount => count;

    /// <summary>The particle buffer; entries from 0 to <see cref="ParticleCount"/> − 1 are alive.</summary>
    public Particle[] Particles => particles;

    public ReadOnlySpan<Particle> AliveParticles => particles.AsSpan(0, count);

    /// <summary>Fixes the random sequence, so an effect plays the same way every time (tests, captures).</summary>
    public void SetRandomSeed(int seed) => random = new System.Random(seed);

    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
            return;
        }
        if (playing) return;
        playing = true;
        time = 0f;
        rateAccumulator = 0f;
        startedCycle = false;
    }

    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting, bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(behavior, false);
            return;
        }
        playing = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) count = 0;
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren)
        {
            foreach (var ps in GetComponentsInChildren<ParticleSystem>(true)) ps.count = 0;
            return;
        }
        count = 0;
    }

    /// <summary>Emits particles at once, whether or not the system is playing.</summary>
    public void Emit(int n)
    {
        for (int i = 0; i < n; i++)
        {
            if (!EnsureRoom()) return;
            particles[count++] = NewParticle();
        }
    }

    /// <summary>Emits particles as if the emitter stood at <paramref name="worldPosition"/> (sparks at a contact point).</summary>
    public void Emit(int n, Vector3 worldPosition)
    {
        var shift = SimulationSpace == ParticleSimulationSpace.World ? worldPosition - Transform.Position : Transform.InverseTransformPoint(worldPosition);
        int first = count;
        Emit(n);
        for (int i = first; i < count; i++) particles[i].Position += shift;
    }

    /// <summary>Moves the effect on by <paramref name="deltaSeconds"/> (before <see cref="SimulationSpeed"/>).</summary>
    public void Simulate(float deltaSeconds)
    {
        float dt = deltaSeconds * SimulationSpeed;
        if (dt <= 0f || float.IsNaN(dt)) return;
        Integrate(dt);
        if (playing) EmitOver(dt);
    }

    protected override void OnEnable()
    {
        RenderWorld.Current.AddEffect(this);
        if (PlayOnAwake) Play(false);
    }

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().RemoveEffect(this);

    protected override void Update() => Simulate(UseUnscaledTime ? Platform.Clock.Time.UnscaledDeltaTime : Platform.Clock.Time.DeltaTime);

    private void Integrate(float dt)
    {
        var g = Gravity * GravityModifier * dt;
        float keep = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter to the renderer: fill the hole from the end.
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            Shade(ref p);
        }
    }

    private void EmitOver(float dt)
    {
        float from = time;
        float to = time + dt;
        if (!startedCycle)
        {
            // Bursts at the very start of a cycle belong to it.
            startedCycle = true;
            from = -1e-6f;
        }
        float end = Duration > 0f ? Duration : 0.0001f;
        while (true)
        {
            float upTo = MathF.Min(to, end);
            EmitBursts(from, upTo);
            rateAccumulator += RateOverTime * MathF.Max(0f, upTo - MathF.Max(from, 0f));
            int n = (int)rateAccumulator;
            if (n > 0)
            {
                rateAccumulator -= n;
                Emit(n);
            }
            if (to < end)
            {
                time = to;
                return;
            }
            if (!Looping)
            {
                time = end;
                if (count == 0) playing = false;
                return;
            }
            to -= end;
            from = -1e-6f;
            time = 0f;
            if (to <= 0f)
            {
                startedCycle = false;
                return;
            }
        }
    }

    private void EmitBursts(float from, float to)
    {
        for (int b = 0; b < Bursts.Count; b++)
        {
            var burst = Bursts[b];
            int cycles = Math.Max(1, burst.Cycles);
            for (int c = 0; c < cycles; c++)
            {
                float at = burst.Time + c * burst.Interval;
                if (at > from && at <= to) Emit(burst.Count);
            }
        }
    }

    private bool EnsureRoom()
    {
        int max = Math.Max(0, MaxParticles);
        if (count >= max) return false;
        if (count < particles.Length) return true;
        int size = Math.Min(max, Math.Max(16, particles.Length * 2));
        Array.Resize(ref particles, size);
        return true;
    }

    private Particle NewParticle()
    {
        Vector3 pos, dir;
        switch (Shape)
        {
            case ParticleShape.Sphere:
                {
                    var u = RandomDirection();
                    pos = u * ShapeRadius * MathF.Cbrt((float)random.NextDouble());
                    dir = u;
                    break;
                }
            case ParticleShape.Cone:
                {
                    float r = ShapeRadius * MathF.Sqrt((float)random.NextDouble());
                    float a = (float)(random.NextDouble() * Math.PI * 2);
                    pos = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                    // Uniform over the spherical cap, so the spray is even rather than bunched at the axis.
                    float maxAngle = Mathf.Clamp(ShapeAngle, 0f, 90f) * MathF.PI / 180f;
                    float cosT = 1f - (float)random.NextDouble() * (1f - MathF.Cos(maxAngle));
                    float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
                    float b = (float)(random.NextDouble() * Math.PI * 2);
                    dir = new Vector3(MathF.Cos(b) * sinT, cosT, MathF.Sin(b) * sinT);
                    break;
                }
            default:
                pos = Vector3.Zero;
                dir = RandomDirection();
                break;
        }
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            pos = Transform.TransformPoint(pos);
            dir = Transform.TransformDirection(dir);
        }
        var start = StartColorAlt is Color alt ? Color.Lerp(StartColor, alt, (float)random.NextDouble()) : StartColor;
        var p = new Particle
        {
            Position = pos,
            Velocity = dir * StartSpeed.Sample(random),
            StartSize = StartSize.Sample(random),
            StartColor = start,
            Rotation = StartRotation.Sample(random),
            AngularVelocity = AngularVelocity.Sample(random),
            Lifetime = MathF.Max(1e-4f, StartLifetime.Sample(random)),
        };
        Shade(ref p);
        return p;
    }

    private void Shade(ref Particle p)
    {
        float t = p.Age / p.Lifetime;
        p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(t) ?? 1f);
        p.Color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(t);
    }

    private Vector3 RandomDirection()
    {
        float z = (float)(random.NextDouble() * 2 - 1);
        float a = (float)(random.NextDouble() * Math.PI * 2);
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}
