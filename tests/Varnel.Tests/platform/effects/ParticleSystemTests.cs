/*
 * Runs particle effects in a headless host and checks how many particles live, where they are and
 * how they look. Emitter builds one effect with a fixed seed and no steady emission, and each test
 * switches on what it needs. Particles then come from Play, through bursts and rate, or directly
 * from Emit. Time moves with the host's frames, except in the allocation test, which calls
 * Simulate itself to keep the host's own work out of the measurement.
 */
namespace Varnel.Tests.Platform.Effects;

public sealed class ParticleSystemTests
{
    private static (HeadlessHost host, ParticleSystem ps) Emitter(Action<ParticleSystem> setup)
    {
        ParticleSystem? made = null;
        var host = HeadlessHost.With(_ =>
        {
            made = new GameObject("fx").AddComponent<ParticleSystem>();
            made.SetRandomSeed(5);
            // The rate is cleared before setup runs, so counts come from bursts and Emit alone
            // unless setup or the test sets a rate of its own.
            made.RateOverTime = 0f;
            setup(made);
        });
        return (host, made!);
    }

    [Fact]
    public void A_burst_emits_at_once_and_its_particles_expire_after_their_lifetime()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.StartLifetime = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 10));
            p.PlayOnAwake = true;
        });
        using var _h = host;
        host.Step();
        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // At 0.9 s the 1 s particles are all still there; 0.15 s more takes them past their
        // lifetime. The effect counts as playing until its duration is over and its last particle
        // is gone.
        host.RunFor(0.9f);
        Assert.Equal(10, ps.ParticleCount);
        host.RunFor(0.15f);
        Assert.Equal(0, ps.ParticleCount);
        host.Step();
        Assert.False(ps.IsPlaying);

        // Emit works on a stopped system.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Rate_and_looping_bursts_emit_the_expected_counts_within_the_cap()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Duration = 0.5f;
            // Particles outlive the whole test, so the live count equals the number emitted until
            // the cap is reached.
            p.StartLifetime = 100f;
            p.Bursts.Add(new ParticleBurst(0f, 3));
            p.Bursts.Add(new ParticleBurst(0.2f, 1, Cycles: 2, Interval: 0.1f));
        });
        using var _h = host;
        ps.Play();
        host.FrameTime = 0.05f;
        // The second burst fires at 0.2 and 0.3 in each 0.5 s cycle. At 1.4 s the third cycle has
        // fired both, and the fourth, due at 1.5, has not begun.
        host.RunFor(1.4f);
        // Cycles begin at 0, 0.5 and 1.0: each brings 3 + 2.
        Assert.Equal(15, ps.ParticleCount);

        // The 15 long-lived particles must be cleared, or they would count towards the new total
        // and the cap.
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.Bursts.Clear();
        ps.RateOverTime = 40f;
        ps.MaxParticles = 30;
        ps.Play();
        host.RunFor(0.5f);
        // 40 a second for 0.5 s is 20, give or take one at a frame edge. Another second would
        // bring 60, so the cap of 30 decides the next count.
        Assert.InRange(ps.ParticleCount, 19, 21);
        host.RunFor(1f);
        Assert.Equal(30, ps.ParticleCount);

        // Stopping emission lets live particles play out.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        host.RunFor(0.5f);
        Assert.Equal(30, ps.ParticleCount);
        Assert.True(ps.IsEffectAlive);
    }

    [Fact]
    public void World_particles_stay_behind_a_moving_emitter_and_local_ones_follow_it()
    {
        foreach (var space in new[] { ParticleSimulationSpace.World, ParticleSimulationSpace.Local })
        {
            var (host, ps) = Emitter(p =>
            {
                p.Shape = ParticleShape.Point;
                // With a point shape and no speed a particle starts exactly at the emitter and
                // stays put, so positions can be compared for equality.
                p.StartSpeed = 0f;
                p.SimulationSpace = space;
            });
            using var _h = host;
            ps.Transform.Position = new Vector3(1, 2, 3);
            ps.Emit(1);
            // The emitter moves after emission. A world particle keeps (1, 2, 3); a local one is
            // stored relative to the emitter, so its stored position stays zero.
            ps.Transform.Position = new Vector3(10, 0, 0);
            host.Step();
            var stored = ps.AliveParticles[0].Position;
            if (space == ParticleSimulationSpace.World) Assert.Equal(new Vector3(1, 2, 3), stored);
            else Assert.Equal(Vector3.Zero, stored);

            // Sparks at a contact point: placed there whichever space the effect simulates in.
            ps.Clear();
            ps.Emit(1, new Vector3(4, 4, 4));
            // Local positions are turned into world ones before the comparison, since the contact
            // point was given in world space.
            var at = space == ParticleSimulationSpace.World ? ps.AliveParticles[0].Position : ps.Transform.TransformPoint(ps.AliveParticles[0].Position);
            Assert.Equal(new Vector3(4, 4, 4), at);
        }
    }

    [Fact]
    public void A_cone_sprays_within_its_angle_along_the_emitter_up_axis_and_gravity_pulls_down()
    {
        var (host, ps) = Emitter(p =>
        {
            p.Shape = ParticleShape.Cone;
            p.ShapeAngle = 20f;
            p.ShapeRadius = 0.5f;
            p.StartSpeed = new FloatRange(2f, 4f);
            p.StartLifetime = 10f;
        });
        using var _h = host;
        // Tipped onto its side: up becomes +X.
        ps.Transform.Rotation = Rotations.Euler(0f, 0f, -90f);
        var axis = ps.Transform.Up;
        ps.Emit(200);
        foreach (var p in ps.AliveParticles)
        {
            float speed = p.Velocity.Length();
            Assert.InRange(speed, 2f - 1e-4f, 4f + 1e-4f);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, hence the clamp. Dividing by the speed is fine because it was checked to be
            // about 2 or more.
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(p.Velocity / speed, axis), -1f, 1f)) * 180f / MathF.PI;
            Assert.InRange(angle, 0f, 20.01f);
            Assert.True(Vector3.Distance(p.Position, ps.Transform.Position) <= 0.5001f);
        }

        ps.Clear();
        ps.Transform.Rotation = Quaternion.Identity;
        ps.GravityModifier = 1f;
        // With no starting speed the velocity comes from gravity alone: after 1 s it is -9.81 on
        // Y. The 10 s lifetime keeps the particle alive that long.
        ps.StartSpeed = 0f;
        ps.Emit(1);
        host.FrameTime = 0.01f;
        host.RunFor(1f);
        Assert.Equal(-9.81f, ps.AliveParticles[0].Velocity.Y, 1);
    }

    [Fact]
    public void Size_and_colour_follow_their_curves_over_each_particle_life()
    {
        var (host, ps) = Emitter(p =>
        {
            p.StartLifetime = 2f;
            p.StartSize = 2f;
            p.StartColor = new Color(1f, 0.5f, 1f, 1f);
            p.SizeOverLifetime = Curve.Linear(1f, 0f);
            p.ColorOverLifetime = Gradient.Between(Color.White, new Color(0f, 1f, 1f, 0f));
        });
        using var _h = host;
        ps.Emit(1);
        Assert.Equal(2f, ps.AliveParticles[0].Size);
        host.FrameTime = 0.05f;
        host.RunFor(1f);
        var p = ps.AliveParticles[0];
        // Halfway through life the size curve gives 0.5, times the start size 2 makes 1. The
        // gradient gives (0.5, 1, 1, 0.5), multiplied by the start colour (1, 0.5, 1, 1): red,
        // green and alpha all come to 0.5, each for a different reason.
        Assert.Equal(0.5f, p.NormalizedAge, 2);
        Assert.Equal(1f, p.Size, 2);
        Assert.Equal(0.5f, p.Color.R, 2);
        Assert.Equal(0.5f, p.Color.G, 2);
        Assert.Equal(0.5f, p.Color.A, 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_an_effect_unless_it_runs_on_unscaled_time()
    {
        var (host, ps) = Emitter(p => p.StartLifetime = 0.5f);
        using var _h = host;
        host.Runtime.Time.TimeScale = 0f;
        ps.Emit(3);
        // Sixty frames are about 1 s, twice the lifetime, so the particles survive only because
        // time stands still. On unscaled time 40 frames, about 0.67 s, are enough to end them.
        host.Step(60);
        Assert.Equal(3, ps.ParticleCount);
        ps.UseUnscaledTime = true;
        host.Step(40);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void A_warmed_up_effect_allocates_nothing_per_frame()
    {
        var (host, ps) = Emitter(p =>
        {
            p.RateOverTime = 200f;
            p.StartLifetime = 0.5f;
            p.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            p.SizeOverLifetime = Curve.Linear(1f, 0f);
            p.Bursts.Add(new ParticleBurst(0f, 20));
            p.Duration = 0.25f;
        });
        using var _h = host;
        ps.Play();
        // Two seconds are four lifetimes, enough for the particle count to level off and any
        // storage to reach its working size before measuring.
        for (int i = 0; i < 120; i++) ps.Simulate(1f / 60f);
        // Best of three windows: one-off work in the process (tiered compilation, lazy statics)
        // can land in any single window; a steady per-frame cost shows in every one.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 40; i++) ps.Simulate(1f / 60f);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
        // Guards against a zero measured on an idle effect. The rate keeps about 200 * 0.5 = 100
        // alive and the bursts of 20 each 0.25 s about 40 more.
        Assert.InRange(ps.ParticleCount, 80, 200);
    }

    [Fact]
    public void Play_and_stop_reach_child_effects_and_copies_start_empty()
    {
        var (host, ps) = Emitter(p => p.Bursts.Add(new ParticleBurst(0f, 4)));
        using var _h = host;
        var child = ps.GameObject.CreateChild("spark").AddComponent<ParticleSystem>();
        child.RateOverTime = 0f;
        child.Bursts.Add(new ParticleBurst(0f, 2));
        ps.Play();
        host.Step();
        Assert.Equal((4, 2), (ps.ParticleCount, child.ParticleCount));

        // The copy is taken while the original plays with four particles: it must carry over the
        // settings but not the running state, and have a burst list of its own so that editing one
        // leaves the other alone.
        var copy = EngineObject.Instantiate(ps.GameObject).GetComponent<ParticleSystem>()!;
        Assert.Equal(0, copy.ParticleCount);
        Assert.False(copy.IsPlaying);
        Assert.Single(copy.Bursts);
        Assert.NotSame(ps.Bursts, copy.Bursts);

        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        Assert.Equal((0, 0), (ps.ParticleCount, child.ParticleCount));
        Assert.False(child.IsPlaying);
    }
}
