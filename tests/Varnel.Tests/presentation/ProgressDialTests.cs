/*
 * Plays the shipped shop with a bot and compares, frame by frame, the checkout's fill amount with
 * what the draw list contains. The dial must be drawn completely while the amount is above zero
 * and not at all otherwise.
 */
using Varnel.Bot;
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Stations;

namespace Varnel.Tests.Presentation;

/// <summary>The dials over the stations: drawn while something is in progress, never as an empty disc.</summary>
public sealed class ProgressDialTests
{
    [Fact]
    public void The_checkouts_dial_is_drawn_only_while_a_customer_is_being_served()
    {
        using var host = new HeadlessHost(ShopBot.Wrap(GameScenes.Create()), seed: 7);
        host.Load(GameScenes.ArcadeIdle);
        var checkout = host.FindAll<WaitingLogic>().First();
        var dial = checkout.filler!.GameObject.GetComponentInParent<ProgressDial>()!;
        // Passing true includes inactive images, so the length is the full number of parts even if
        // the dial is hidden now.
        var parts = dial.GameObject.GetComponentsInChildren<Image>(true);
        int idle = 0, serving = 0;
        // Stops after ten serving frames, or after 3600 steps, a minute at 60 a second.
        for (int f = 0; f < 60 * 60 && serving < 10; f++)
        {
            host.Step();
            if (!checkout.IsActiveAndEnabled) continue;
            var list = EventSystem.Current.BuildDrawList();
            int drawn = 0;
            foreach (var item in list.Items)
            {
                if (parts.Contains(item.Graphic)) drawn++;
            }
            if (checkout.FillAmount > 0f)
            {
                serving++;
                Assert.True(drawn == parts.Length, $"{host.Seconds:0.0} s: serving, {drawn} of the dial's {parts.Length} parts drawn");
            }
            else
            {
                idle++;
                Assert.True(drawn == 0, $"{host.Seconds:0.0} s: nobody served, yet {drawn} dial parts drawn");
            }
        }
        // Guards against an empty pass: without enough idle and serving frames, the checks in the
        // loop would have tested little.
        Assert.True(idle > 60 && serving >= 10, $"{idle} idle and {serving} serving frames seen");
    }
}
