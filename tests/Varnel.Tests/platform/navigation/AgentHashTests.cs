using Varnel.Platform.Host;
using Varnel.Platform.Navigation;

namespace Varnel.Tests.Platform.Navigation;

public sealed class AgentHashTests
{
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 300)]
    [InlineData(3, 120)]
    public void Every_agent_within_reach_above_the_asking_one_is_among_its_neighbours_in_ascending_order(int seed, int count)
    {
        var agents = new List<NavMeshAgent>();
        var rng = new System.Random(seed);
        using var host = HeadlessHost.With(_ =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("a" + i);
                // Negative coordinates too: cells on both sides of zero must meet.
                go.Transform.Position = new Vector3((float)(rng.NextDouble() * 30 - 15), (float)rng.NextDouble(), (float)(rng.NextDouble() * 30 - 15));
                var a = go.AddComponent<NavMeshAgent>();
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
            hash.Near(agents[i].Transform.Position, i, near);
            Assert.Equal(near.Order(), near);
            Assert.All(near, j => Assert.True(j > i, $"agent {j} offered to {i}: pairs are found from the lower index"));
            Assert.All(near, j => Assert.True(agents[j].IsActiveAndEnabled, $"disabled agent {j} offered"));
            for (int j = 0; j < agents.Count; j++)
            {
                if (j <= i || !agents[j].IsActiveAndEnabled) continue;
                var d = agents[i].Transform.Position - agents[j].Transform.Position;
                float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                if (flat < agents[i].Radius + agents[j].Radius) Assert.Contains(j, near);
            }
        }
    }
}
