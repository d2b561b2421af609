namespace Varnel.Tests.Platform.Rendering;

/// <summary>
/// The sky is left out only when the ground certainly hides all of it: a wrong answer one way shows
/// the clear colour where the sky's gradient belongs, the other way only costs time.
/// </summary>
public sealed class SkyCoverTests
{
    private static Matrix4x4 ViewOf(Vector3 position, Vector3 lookAt, bool ortho = false, float size = 5f, float far = 1000f)
    {
        Matrix4x4 vp = default;
        using var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            go.Transform.Position = position;
            go.Transform.LookAt(lookAt);
            var cam = go.AddComponent<Camera>();
            cam.Orthographic = ortho;
            cam.OrthographicSize = size;
            cam.FarClip = far;
            vp = cam.ViewMatrix * cam.ProjectionMatrix(16f / 9f);
        });
        return vp;
    }

    private static SkyCover Floor(float half, float top = 0f)
    {
        var cover = new SkyCover();
        cover.Add(-half, half, -half, half, top);
        return cover;
    }

    [Theory]
    // A follow camera looking down on a wide field sees nothing but ground...
    [InlineData(0f, 10f, -10f, 0f, 0f, 0f, 200f, 0f, 1000f, true)]
    // ...but not once the field ends inside the picture, nor with the camera under it, nor looking at the horizon.
    [InlineData(0f, 10f, -10f, 0f, 0f, 0f, 20f, 0f, 1000f, false)]
    [InlineData(0f, -5f, -10f, 0f, -20f, 0f, 200f, 0f, 1000f, false)]
    [InlineData(0f, 10f, -10f, 0f, 10f, 10f, 200f, 0f, 1000f, false)]
    // Ground past the far plane is not drawn, so it hides nothing there.
    [InlineData(0f, 10f, -10f, 0f, 0f, 0f, 200f, 0f, 30f, false)]
    // A top above the eye is seen from below: its face is not drawn.
    [InlineData(0f, 10f, -10f, 0f, 0f, 0f, 200f, 12f, 1000f, false)]
    public void A_perspective_view_is_hidden_only_when_every_corner_lands_on_the_top(float px, float py, float pz, float lx, float ly, float lz, float half, float top, float far, bool hidden)
        => Assert.Equal(hidden, Floor(half, top).HidesSky(ViewOf(new Vector3(px, py, pz), new Vector3(lx, ly, lz), far: far)));

    [Theory]
    [InlineData(5f, true)]
    [InlineData(40f, false)]
    public void A_map_camera_straight_down_is_hidden_while_its_square_fits_on_the_top(float size, bool hidden)
        => Assert.Equal(hidden, Floor(50f).HidesSky(ViewOf(new Vector3(0f, 30f, 0f), new Vector3(0f, 0f, 0.001f), ortho: true, size: size)));

    [Fact]
    public void Two_tops_that_each_cover_part_of_the_picture_do_not_count_as_one()
    {
        var cover = new SkyCover();
        cover.Add(-200f, 0.5f, -200f, 200f, 0f);
        cover.Add(-0.5f, 200f, -200f, 200f, 0f);
        Assert.False(cover.HidesSky(ViewOf(new Vector3(0f, 10f, -10f), Vector3.Zero)));
        cover.Add(-200f, 200f, -200f, 200f, -0.1f);
        Assert.True(cover.HidesSky(ViewOf(new Vector3(0f, 10f, -10f), Vector3.Zero)));
    }

    public static TheoryData<string, PrimitiveType, Matrix4x4, bool> Shapes => new()
    {
        { "a flat box", PrimitiveType.Cube, Matrix4x4.CreateScale(10f, 0.2f, 10f), true },
        { "a plane", PrimitiveType.Plane, Matrix4x4.CreateTranslation(3f, 1f, 2f), true },
        { "a box turned a right angle", PrimitiveType.Cube, Matrix4x4.CreateScale(10f, 0.2f, 4f) * Matrix4x4.CreateRotationY(MathF.PI / 2f), true },
        { "a box turned 45 degrees", PrimitiveType.Cube, Matrix4x4.CreateScale(10f, 0.2f, 10f) * Matrix4x4.CreateRotationY(MathF.PI / 4f), false },
        { "a tilted box", PrimitiveType.Cube, Matrix4x4.CreateScale(10f, 0.2f, 10f) * Matrix4x4.CreateRotationX(0.1f), false },
        { "a plane upside down", PrimitiveType.Plane, Matrix4x4.CreateRotationX(MathF.PI), false },
        { "a mirrored box", PrimitiveType.Cube, Matrix4x4.CreateScale(-10f, 0.2f, 10f), false },
        { "a disc", PrimitiveType.Cylinder, Matrix4x4.CreateScale(10f, 0.1f, 10f), false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Only_an_upright_unturned_box_or_plane_fills_the_top_of_its_box(string what, PrimitiveType shape, Matrix4x4 world, bool fills)
        => Assert.True(SkyCover.FillsBoxTop(shape, world) == fills, what);
}
