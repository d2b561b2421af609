/*
 * Drives the camera gallery scene without a window and checks which of its camera modes is live
 * and how the view moves in it. The tests get their host from Open, then switch mode by a key
 * press or by calling Select on the gallery. Results are read back from Camera.Main, from scene
 * objects found by name and from the render world's requests. The error log is cleared just before
 * the scene loads, so a count of zero covers loading as well as play.
 */
using Varnel.Content;
using Varnel.Control;
using Gallery = Varnel.Debugging.CameraGallery.GalleryControl;

namespace Varnel.Tests.Content;

public sealed class CameraGalleryTests
{
    /// <summary>
    /// The screen is sized before the scene loads, and the pointer positions used below are pixels
    /// of it: (270, 480) is the middle of 540 by 960. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Open()
    {
        var host = new HeadlessHost(GameScenes.Create());
        host.Runtime.ScreenWidth = 540;
        host.Runtime.ScreenHeight = 960;
        DevLog.Clear();
        host.Load(GameScenes.Cameras);
        host.Step();
        return host;
    }

    [Fact]
    public void The_gallery_loads_by_name_and_starts_on_the_chase_camera_behind_the_cart()
    {
        Assert.Equal(GameScenes.Cameras, GameScenes.Create().Resolve("Cameras")!.BuildIndex);
        using var host = Open();
        host.RunFor(2f);
        var gallery = host.Find<Gallery>();
        Assert.Equal(Gallery.Chase, gallery.mode);
        var cart = host.FindObject("Cart").Transform.Position;
        // Viewport X and Y run from 0 to 1 across the screen, so 0.3 to 0.7 is its middle part. Z
        // is the depth, checked as well because X and Y alone do not tell front from behind.
        var seen = Camera.Main!.WorldToViewportPoint(cart);
        Assert.Same(gallery.ScreenCamera, Camera.Main);
        Assert.InRange(seen.X, 0.3f, 0.7f);
        Assert.InRange(seen.Y, 0.3f, 0.7f);
        Assert.True(seen.Z > 0f, "the cart is in front of the chase camera");
        Assert.Equal(0, DevLog.ErrorCount);
    }

    [Theory]
    [InlineData(Key.Alpha2, Gallery.Anchored, typeof(CameraAttacher), "Anchored camera")]
    [InlineData(Key.Alpha3, Gallery.Scroll, typeof(ScrollCamera), "Scroll camera")]
    [InlineData(Key.Alpha4, Gallery.Limited, typeof(CameraFPSLimiter), "Frame-limited camera")]
    [InlineData(Key.Alpha1, Gallery.Chase, typeof(SmoothCameraFollow), "Chase camera")]
    public void Each_key_switches_to_its_camera_alone_and_names_it(Key key, int mode, Type behaviour, string caption)
    {
        using var host = Open();
        // Start from another mode, so the key is what switches.
        host.Find<Gallery>().Select(mode == Gallery.Limited ? Gallery.Chase : Gallery.Limited);
        host.Step();
        // The key stays down for one whole step, so the gallery has a frame in which to see it
        // before the release.
        host.PressKey(key);
        host.Step();
        host.ReleaseKey(key);
        host.RunFor(0.5f);

        var gallery = host.Find<Gallery>();
        Assert.Equal(mode, gallery.mode);
        var active = gallery.ActiveBehaviour!;
        Assert.IsType(behaviour, active);
        Assert.True(active.IsActiveAndEnabled);
        // Fields that are null drop out here, and the live behaviour is excluded by reference, so
        // what remains must be switched off.
        var others = new Component?[] { gallery.chase, gallery.anchor, gallery.scroll, gallery.limiter }.Where(c => c != null && c != active);
        Assert.All(others, c => Assert.False(c!.IsActiveAndEnabled, c.GetType().Name + " should be off"));
        Assert.Same(gallery.ScreenCamera, Camera.Main);
        // One camera alone may carry the main tag after a switch; a second would leave it open
        // which one Camera.Main means.
        Assert.Single(RenderWorld.Current.Cameras, c => c.CompareTag(Camera.MainCameraTag));
        Assert.Contains(caption, host.FindObject("Camera Name").GetComponent<Text>()!.Value);
        Assert.Same(Camera.Main!.Transform, host.FindObject("Board").GetComponent<BillboardObject>()!.target);
        Assert.Equal(0, DevLog.ErrorCount);
    }

    [Fact]
    public void The_anchored_view_hands_the_rig_the_anchor_above_the_walker()
    {
        using var host = Open();
        host.PressKey(Key.Alpha2);
        host.Step();
        host.RunFor(3f);
        var gallery = host.Find<Gallery>();
        var walker = host.FindObject("Walker").Transform.Position;
        Assert.Same(gallery.anchor!.Transform, gallery.rig!.target);
        // The anchor must ride 1.5 units above the walker, to within a thousandth of a unit, after
        // 3 s of walking.
        Assert.True(Vector3.Distance(walker + new Vector3(0f, 1.5f, 0f), gallery.anchor.Transform.Position) < 1e-3f);
        var seen = Camera.Main!.WorldToViewportPoint(walker);
        Assert.InRange(seen.X, 0.2f, 0.8f);
        Assert.InRange(seen.Y, 0.2f, 0.8f);
    }

    [Fact]
    public void The_scroll_view_moves_with_the_wheel_and_a_drag_and_stays_on_its_street()
    {
        using var host = Open();
        host.Find<Gallery>().Select(Gallery.Scroll);
        host.Step();
        var cam = host.FindObject("Scroll Camera").Transform;
        float start = cam.Position.X;
        // Input is queued and takes effect in the next step, so the position is read only after
        // stepping.
        host.Input.QueueScroll(1f);
        host.Step();
        Assert.True(cam.Position.X > start, "a wheel notch scrolls");

        // Dragging left pulls the street along: the view settles once the point first pressed is back under the finger.
        float before = cam.Position.X;
        host.PointerDown(new Vector2(270f, 480f));
        host.Step();
        host.PointerMove(new Vector2(120f, 480f));
        host.RunFor(6f);
        host.PointerUp(new Vector2(120f, 480f));
        host.RunFor(1f);
        float pixelsPerUnit = Camera.Main!.PixelsPerUnitAt(1f);
        // The finger goes from 270 to 120, 150 pixels left, so the camera must move 150 /
        // pixelsPerUnit units to the right. The check is to one decimal place, which leaves room
        // for the last of the easing.
        Assert.Equal(before + 150f / pixelsPerUnit, cam.Position.X, 1);

        // The wheel cannot take it past the end of the street.
        for (int i = 0; i < 40; i++)
        {
            host.Input.QueueScroll(1f);
            host.Step();
        }
        var scroll = host.Find<ScrollCamera>();
        // Forty notches are enough to reach the end, and the whole position is compared, so Y and
        // Z must match the limit as well as X.
        Assert.Equal(scroll.boundariesMax, cam.Position);
        for (int i = 0; i < 40; i++)
        {
            host.Input.QueueScroll(-1f);
            host.Step();
        }
        Assert.Equal(scroll.boundariesMin, cam.Position);
    }

    [Fact]
    public void The_gate_camera_asks_for_a_few_frames_a_second_only_while_shown()
    {
        using var host = Open();
        var gate = host.FindObject("Gate Camera").GetComponent<Camera>()!;
        // The camera is disabled and has a texture of its own, so it draws into that picture on
        // request and not to the screen every frame.
        Assert.False(gate.Enabled);
        Assert.NotNull(gate.TargetTexture);
        host.RunFor(1f);
        Assert.DoesNotContain(gate, RenderWorld.Current.RenderRequests);

        host.Find<Gallery>().Select(Gallery.Limited);
        int asked = 0;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Requests are cleared after each step, so one that lingered would not be counted
            // again. Four or five in 60 steps means one about every 12 to 15 steps.
            if (RenderWorld.Current.RenderRequests.Contains(gate)) asked++;
            // What the desktop does once it has drawn them.
            RenderWorld.Current.ClearRenderRequests();
            gate.RenderRequested = false;
        }
        Assert.InRange(asked, 4, 5);
        Assert.True(host.FindObject("Gate Picture Frame").ActiveInHierarchy);
        Assert.Same(host.FindObject("Gate Camera").GetComponent<CameraFPSLimiter>()!.cam, gate);
    }
}
