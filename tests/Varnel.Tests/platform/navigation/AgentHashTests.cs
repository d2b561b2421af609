/*
 * Compares the neighbour lists of AgentHash with a plain check of each pair over seeded random
 * crowds. Agents are created in a headless host, Build takes the whole list once, and Near is then
 * asked for each active agent by its index. Indexes refer to places in that list, disabled agents
 * included.
 */
using Varnel.Platform.Host;
using Varnel.Platform.Navigation;

namespace Varnel.Tests.Platform.Navigation;

public sealed class AgentHashTests
{
    /// <summary>Crowds of every density; agents spread over kilometres get wider cells and must still find each other.</summary>
    [Theory]
    [InlineData(1, 40, 15f)]
    [InlineData(2, 300, 15f)]
    [InlineData(3, 120, 15f)]
    [InlineData(4, 200, 2f)]
    [InlineData(5, 150, 3000f)]
    public void Every_agent_within_reach_above_the_asking_one_is_among_its_neighbours_in_ascending_order(int seed, int count, float spread)
    {
        var agents = new List<NavMeshAgent>();
        var rng = new System.Random(seed);
        using var host = HeadlessHost.With(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("a" + i);
                // Negative coordinates too: cells on both sides of zero must meet.
                float s = rng.Next(3) == 0 ? 2f : spread;
                go.Transform.Position = new Vector3((float)(rng.NextDouble() * 2 * s - s), (float)rng.NextDouble(), (float)(rng.NextDouble() * 2 * s - s));
                var a = go.AddComponent<NavMeshAgent>();
                // A few large agents reach much further than the rest, so a search sized for the
                // common radius would miss pairs.
                a.Radius = rng.Next(5) == 0 ? 1.6f : (float)(0.2 + rng.NextDouble() * 0.5);
                if (rng.Next(6) == 0) a.Enabled = false;
                agents.Add(a);
            }
        });
        var hash = new AgentHash();
        hash.Build(agents);
        var near = new List<int>();
        for (int i = 0; i < agents.Count; i++)
        {
            if (!agents[i].IsActiveAndEnabled) continue;
            // The list is reused without clearing, so Near must replace its contents.
            hash.Near(agents[i].Transform.Position, i, near);
            Assert.Equal(near.Order(), near);
            Assert.All(near, j => Assert.True(j > i, $"agent {j} offered to {i}: pairs are found from the lower index"));
            Assert.All(near, j => Assert.True(agents[j].IsActiveAndEnabled, $"disabled agent {j} offered"));
            for (int j = 0; j < agents.Count; j++)
            {
                if (j <= i || !agents[j].IsActiveAndEnabled) continue;
                var d = agents[i].Transform.Position - agents[j].Transform.Position;
                float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                // The check runs one way: Near may offer agents that are too far off, but must not
                // leave out one that overlaps. Height is ignored.
                if (flat < agents[i].Radius + agents[j].Radius) Assert.Contains(j, near);
            }
        }
    }
}
