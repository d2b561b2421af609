/*
 * Checks that cash bundles recorded by a station's MoneyLogic really reach the renderer at the
 * right place. The test adds three bundles to one shelf, verifies them with AssertPileDrawn,
 * restarts the host and verifies the restored pile the same way.
 */
using Varnel.Content;
using Varnel.Platform.Rendering;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Stations;

/// <summary>The cash customers leave is the game's reward: what the piles hold must be what the renderer draws.</summary>
public sealed class CashPileRenderTests
{
    private static void AssertPileDrawn(HeadlessHost host, MoneyLogic money, int expected)
    {
        Assert.Equal(expected, money.spawnedCash.Count);
        // Only renderers that the render world reports as visible count as drawn.
        var drawn = host.Runtime.GetSystem<RenderWorld>().Renderers.Where(r => r.IsVisible).ToHashSet();
        var pile = money.cashSpawnPos!.Position;
        // Starting at minus infinity lets the first bundle pass; after it, each bundle must begin
        // strictly higher than the one before.
        float lastBottom = float.NegativeInfinity;
        foreach (var bundle in money.spawnedCash)
        {
            var renderers = bundle.GetComponentsInChildren<MeshRenderer>(true);
            Assert.NotEmpty(renderers);
            foreach (var r in renderers)
            {
                Assert.True(drawn.Contains(r), $"{bundle.Name}/{r.GameObject.Name} is not among the renderers drawn");
                var b = r.Bounds;
                Assert.True(MathF.Abs(b.Center.X - pile.X) < 0.5f && MathF.Abs(b.Center.Z - pile.Z) < 0.5f, $"{r.GameObject.Name} at {b.Center}, the pile at {pile}");
                // The allowed height grows with the pile: three bundles may have their lower edges
                // from 0.01 below the pile's base to 0.37 above it.
                Assert.InRange(b.Min.Y, pile.Y - 0.01f, pile.Y + 0.12f * expected + 0.01f);
            }
            float bottom = renderers.Min(r => r.Bounds.Min.Y);
            Assert.True(bottom > lastBottom, "bundles stack upwards");
            lastBottom = bottom;
        }
    }

    /// <summary>
    /// Looked up anew after the restart, since the earlier component belongs to the previous run.
    /// Single fails if the ID is missing or used twice.
    /// </summary>
    private static MoneyLogic FruitCash(HeadlessHost host)
        => host.FindAll<StationIdentity>().Single(s => s.stationID == "Shop1-Fruit_Shelf").moneyLogic!;

    [Fact]
    public void Cash_left_during_play_and_cash_restored_from_the_save_is_drawn_at_its_pile()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(3);
        var money = FruitCash(host);
        for (int i = 0; i < 3; i++) money.AddMoney();
        host.Step();
        AssertPileDrawn(host, money, 3);

        host.Restart(GameScenes.ArcadeIdle);
        host.Step(3);
        AssertPileDrawn(host, FruitCash(host), 3);
    }
}
