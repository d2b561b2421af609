/*
 * Runs the demo scene for four seconds and checks where the crate comes to rest, that its entry
 * into the pad was logged and that the walker went more than 2 from its start.
 */
using Varnel.Content;
using Varnel.Debugging;
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform.Physics;

public sealed class DemoShowcaseTests
{
    [Fact]
    public void The_demo_crate_lands_on_the_pad_and_the_walker_patrols_past_it()
    {
        using var host = HeadlessHost.With(DemoScene.Build);
        var crate = host.FindObject("Falling Crate");
        var walker = host.FindObject("Walker");
        var start = walker.Transform.Position;
        // Drops earlier lines, so the entry found below was logged during this run.
        DevLog.Clear();
        host.RunFor(4f);
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.7f);
        Assert.True(DevLog.Contains("Trigger Pad: Falling Crate entered"));
        Assert.True(Vector3.Distance(start, walker.Transform.Position) > 2f);
    }
}
