/*
 * Presses, drags and releases the pointer on a joystick alone in a scene, checking that its ring
 * and knob are hidden except while the pointer is down.
 */
using Varnel.Content;

namespace Varnel.Tests.Content;

public sealed class JoystickWidgetTests
{
    [Fact]
    public void The_stick_shows_nothing_at_rest_and_appears_under_the_pointer()
    {
        Joystick? stick = null;
        using var host = HeadlessHost.With(_ => stick = PlayerContent.JoystickWidget());
        host.Step();
        var ring = stick!.Background!.GameObject;
        var knob = stick.Handle!.GameObject;
        Assert.False(ring.ActiveInHierarchy || knob.ActiveInHierarchy);

        var at = new Vector2(300f, 500f);
        host.PointerDown(at);
        host.Step();
        Assert.True(ring.ActiveInHierarchy && knob.ActiveInHierarchy);
        Assert.True(Vector2.Distance(at, stick.Background.ScreenRect.Center) < 1f);
        host.PointerMove(at + new Vector2(80f, 0f));
        host.Step();
        // The pointer moved 80 pixels but the knob need move only 20, which leaves room for a
        // limit on its travel.
        Assert.True(stick.Handle.ScreenRect.Center.X > at.X + 20f, "the knob follows the drag");

        host.PointerUp(at);
        host.Step();
        Assert.False(ring.ActiveInHierarchy || knob.ActiveInHierarchy);
    }
}
