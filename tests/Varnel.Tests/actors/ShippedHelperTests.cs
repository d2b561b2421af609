/*
 * Hires the clerk in the shipped shop, lets it work for 15 seconds and fails if anything other
 * than an Info line was logged. The log sink is shared by the whole process, so it is cleared in
 * the finally block and the collected lines are checked afterwards.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Actors;

public sealed class ShippedHelperTests
{
    [Fact]
    public void The_hired_clerk_walks_and_works_the_shipped_shop_without_a_warning_line()
    {
        var lines = new List<string>();
        DevLog.Sink = l => { if (l.Level != LogLevel.Info) lines.Add(l.Text); };
        try
        {
            using var host = Shipped.Start(steps: 0);
            host.Step(3);
            var desk = host.FindAll<PurchaseZone>().Single(z => z.Key.EndsWith("Helper0"));
            desk.investedPrice = desk.purchasePrice;
            host.RunUntil(() => desk.isPurchased == 2, maxFrames: 10, what: "desk opened");
            var helper = host.FindAll<HelperLogic>().Single(h => h.GameObject.ActiveInHierarchy);
            var start = helper.Transform.Position;
            host.RunFor(15f);
            // The clerk may be back near its start at this moment, so carrying goods also counts
            // as having worked.
            Assert.True(Vector3.Distance(start, helper.Transform.Position) > 0.5f || helper.carriedObjs.Count > 0, "the clerk never moved");
        }
        finally
        {
            DevLog.Sink = null;
        }
        Assert.Empty(lines);
    }
}
