/*
 * Checks that the render world's effect list follows the life of particle, line and trail
 * components. One scene is taken through disabling, deactivation, destruction, cloning and a
 * restart, and the list is compared after each change, so every count depends on the steps before
 * it.
 */
namespace Varnel.Tests.Platform.Rendering;

public sealed class EffectRegistryTests
{
    [Fact]
    public void Effects_are_listed_while_enabled_on_active_objects_and_dropped_on_disable_deactivate_destroy_and_unload()
    {
        using var host = HeadlessHost.With(_ =>
        {
            new GameObject("Sparks").AddComponent<ParticleSystem>();
            new GameObject("Rope").AddComponent<LineRenderer>();
            new GameObject("Streak").AddComponent<TrailRenderer>();
            // A mesh renderer is not an effect, so the count below is 3 and not 4.
            new GameObject("Box").AddComponent<MeshRenderer>();
        });
        var world = RenderWorld.Current;
        var sparks = host.Find<ParticleSystem>();
        var rope = host.Find<LineRenderer>();
        var streak = host.Find<TrailRenderer>();
        Assert.Equal(3, world.Effects.Count);
        Assert.Contains(sparks, world.Effects);

        sparks.Enabled = false;
        rope.GameObject.SetActive(false);
        Assert.Equal(new Component[] { streak }, world.Effects);

        sparks.Enabled = true;
        rope.GameObject.SetActive(true);
        Assert.Equal(3, world.Effects.Count);

        EngineObject.Destroy(streak.GameObject);
        // Destruction is checked only after a step, whereas the enable and active switches above
        // show at once.
        host.Step();
        Assert.DoesNotContain(streak, world.Effects);
        Assert.Equal(2, world.Effects.Count);

        var copy = EngineObject.Instantiate(rope.GameObject);
        Assert.Contains(copy.GetComponent<LineRenderer>(), world.Effects);
        Assert.Equal(3, world.Effects.Count);

        // A fresh start lists the new scene's effects only.
        host.Restart();
        // The current world is read again here, not taken from the variable set before the
        // restart.
        Assert.Equal(3, RenderWorld.Current.Effects.Count);
        Assert.DoesNotContain(sparks, RenderWorld.Current.Effects);
    }
}
