/*
 * Checks that the camera's projection, its inverse and its matrices agree with each other, and how
 * the main camera is chosen. The projection tests get a camera from one helper that sets position,
 * target and screen size, then compare pixels, world points and rays. The selection test builds
 * three cameras and switches the tagged ones off in turn.
 */
namespace Varnel.Tests.Platform.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The host is handed back with the camera because the caller must dispose it, and only after
    /// the last use of the camera.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera) CameraAt(Vector3 position, Vector3 lookAt, int w, int h, bool ortho = false)
    {
        Camera cam = null!;
        var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.Position = position;
            go.Transform.LookAt(lookAt);
            cam = go.AddComponent<Camera>();
            cam.Orthographic = ortho;
        });
        host.Runtime.ScreenWidth = w;
        host.Runtime.ScreenHeight = h;
        return (host, cam);
    }

    [Fact]
    public void Points_right_and_up_of_the_view_land_right_and_up_on_screen_at_the_expected_pixels()
    {
        var (host, cam) = CameraAt(Vector3.Zero, Vector3.UnitZ, 1000, 500);
        using var _ = host;
        cam.FieldOfView = 90f;
        Assert.Same(cam, Camera.Main);
        // tan(45°) = 1: at depth 2 the half-height of the view is 2 units = 250 px.
        Assert.Equal(new Vector3(500f, 250f, 2f), cam.WorldToScreenPoint(new Vector3(0f, 0f, 2f)));
        // At this depth one unit is 125 px, so the point lands at 500 + 125 and 250 + 62.5; screen
        // Y grows upwards.
        var p = cam.WorldToScreenPoint(new Vector3(1f, 0.5f, 2f));
        Assert.Equal(625f, p.X, 3);
        Assert.Equal(312.5f, p.Y, 3);
        // A negative depth marks a point behind the camera.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -1f)).Z < 0f);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1280, 720, true)]
    public void Screen_points_and_rays_invert_the_projection(int w, int h, bool ortho)
    {
        var (host, cam) = CameraAt(new Vector3(2f, 9f, -9f), new Vector3(0f, 0f, 1f), w, h, ortho);
        using var _ = host;
        var world = new Vector3(1.5f, 0.5f, 2f);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0f, w);
        Assert.InRange(screen.Y, 0f, h);

        // The screen point carries its depth in Z, which is what lets the inverse recover a single
        // world point.
        var back = cam.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back} vs {world}");

        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toPoint = world - ray.Origin;
        // A ray has no depth to compare, so the world point is projected onto it and must coincide
        // with its own projection. This relies on the direction having unit length.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f);
    }

    [Fact]
    public void The_matrices_map_to_the_same_pixels_as_the_projection()
    {
        var (host, cam) = CameraAt(new Vector3(0f, 9f, -9f), Vector3.Zero, 540, 960);
        using var _ = host;
        var world = new Vector3(-2f, 1f, 3f);
        // Vectors are multiplied as rows, so the view matrix comes first and the projection
        // second.
        var clip = Vector4.Transform(new Vector4(world, 1f), cam.ViewMatrix * cam.ProjectionMatrix());
        var ndc = new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
        var s = cam.WorldToScreenPoint(world);
        // Maps -1..1 to 0..540 pixels; Y below needs no flip, since both run upwards.
        Assert.Equal(s.X, (ndc.X + 1f) * 0.5f * 540f, 2);
        Assert.Equal(s.Y, (ndc.Y + 1f) * 0.5f * 960f, 2);
        Assert.InRange(ndc.Z, -1f, 1f);
        // A point exactly on the near plane must land at depth -1, the lower end of the range.
        var near = Vector4.Transform(new Vector4(cam.Transform.Position + cam.Transform.Forward * cam.NearClip, 1f), cam.ViewMatrix * cam.ProjectionMatrix());
        Assert.Equal(-1f, near.Z / near.W, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        using var host = HeadlessHost.With(_ =>
        {
            // Created first but untagged, so it is passed over, even at the end when no tagged
            // camera is left.
            new GameObject("Aux").AddComponent<Camera>();
            var a = new GameObject("A") { Tag = "MainCamera" };
            a.AddComponent<Camera>();
            var b = new GameObject("B") { Tag = "MainCamera" };
            b.AddComponent<Camera>();
        });
        Assert.Equal("A", Camera.Main!.Name);
        Camera.Main.Enabled = false;
        Assert.Equal("B", Camera.Main!.Name);
        host.FindObject("B").SetActive(false);
        Assert.Null(Camera.Main);
    }
}
