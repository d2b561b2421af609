using Varnel.Content;
using Varnel.Presentation;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

public sealed class FastClickTests
{
    [Theory]
    [InlineData(false, false, 1, 1, 1)] // a tap between two frames: the state never moved
    [InlineData(false, false, 3, 3, 3)]
    [InlineData(true, true, 1, 1, 1)]   // let go and pressed again while held
    [InlineData(false, true, 1, 0, 0)]  // an ordinary press: the state's edge says it all
    [InlineData(true, false, 0, 1, 0)]
    [InlineData(false, true, 2, 1, 0)]
    [InlineData(false, false, 1, 0, 0)] // half a click (the release comes next frame)
    [InlineData(false, false, 0, 0, 0)]
    public void Only_clicks_the_state_could_not_show_are_added(bool wasHeld, bool held, int presses, int releases, int missed)
        => Assert.Equal(missed, PointerEdges.MissedClicks(wasHeld, held, presses, releases));

    [Fact]
    public void Five_clicks_each_pressed_and_released_within_one_frame_all_work_the_pause_button()
    {
        using var host = Shipped.Start(steps: 0);
        host.Step(5);
        var ui = host.Find<UIControl>();
        var button = host.FindObject("PauseButton");
        for (int i = 0; i < 5; i++)
        {
            PointerEdges.QueueMissed(host.Input, 0, UIElement.RectOf(button).ScreenRect.Center, held: false, clicks: 1);
            host.Step();
            Assert.True(ui.pausePanel!.ActiveInHierarchy, $"click {i + 1} was lost");
            host.PressKey(Key.Escape);
            host.Step();
            host.ReleaseKey(Key.Escape);
            host.Step();
            Assert.False(ui.pausePanel.ActiveInHierarchy);
        }
    }
}
