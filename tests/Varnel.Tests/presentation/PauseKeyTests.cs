/*
 * Sends Escape through the shipped game twice and checks that panels and time scale go to paused
 * and back. A full press and release, with a step after each, separates the two toggles.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

public sealed class PauseKeyTests
{
    [Fact]
    public void Escape_pauses_the_shipped_game_and_escape_again_resumes_it()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(5);
        var ui = host.Find<UIControl>();

        host.PressKey(Key.Escape);
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.True(ui.pausePanel!.ActiveInHierarchy);
        Assert.False(ui.inGamePanel!.ActiveInHierarchy);
        Assert.Equal(0f, Time.TimeScale);

        host.PressKey(Key.Escape);
        host.Step();
        host.ReleaseKey(Key.Escape);
        host.Step();
        Assert.False(ui.pausePanel.ActiveInHierarchy);
        Assert.True(ui.inGamePanel.ActiveInHierarchy);
        // Only requires that time runs again, because the shipped settings decide the exact speed.
        Assert.True(Time.TimeScale > 0f);
    }
}
