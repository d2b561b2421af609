/*
 * Checks that AllocationProbe splits allocated bytes between a component's update and a sequence
 * started from it. Spender allocates known amounts in both places and Idle allocates nothing; the
 * probe is attached for ten frames and its sites are then compared with those amounts.
 */
using System.Collections;
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform;

public sealed class AllocationProbeTests
{
    private sealed class Spender : Component
    {
        /// <summary>
        /// A static reference lets the arrays escape their methods, so they have to be real heap
        /// allocations.
        /// </summary>
        public static object? Kept;

        protected override void Update()
        {
            Kept = new byte[1000];
            // The sequence's own object and what its first step makes are charged to the sequence.
            RunSequence(Burst());
        }

        /// <summary>
        /// An iterator's body does not run when Burst() is called but on its first step, so the
        /// 5,000 bytes arise there.
        /// </summary>
        private static IEnumerator Burst()
        {
            Kept = new byte[5000];
            yield break;
        }
    }

    private sealed class Idle : Component
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    [Fact]
    public void Each_place_is_charged_its_own_bytes_and_a_place_that_allocates_nothing_is_not_listed()
    {
        using var host = HeadlessHost.With(_ =>
        {
            new GameObject("spender").AddComponent<Spender>();
            new GameObject("idle").AddComponent<Idle>();
        });
        // Frames before the probe is attached keep one-off start-up allocations out of the
        // averages.
        host.Step(3);
        var probe = new AllocationProbe();
        host.Runtime.AllocationProbe = probe;
        host.Step(10);
        host.Runtime.AllocationProbe = null;

        var sites = probe.Sites().ToList();
        Assert.Equal(10, probe.Frames);
        var update = Assert.Single(sites, s => s.site.Type == typeof(Spender) && s.site.Detail == null);
        var burst = Assert.Single(sites, s => s.site.Type == typeof(Spender) && s.site.Detail != null && s.site.Detail.Contains("Burst", StringComparison.Ordinal));
        Assert.Equal(("update", 10L), (update.site.Phase, update.calls));
        // 1,000 bytes of array a frame, not the 5,000 of the sequence it started.
        Assert.InRange(update.bytes / 10, 1000, 1200);
        Assert.InRange(burst.bytes / 10, 5000, 5400);
        Assert.DoesNotContain(sites, s => s.site.Type == typeof(Idle));
    }
}
