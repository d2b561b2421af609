/*
 * Checks gradients as plain values, and line and trail renderers as components on objects in a
 * headless host. A line holds the points it is given, while a trail gathers its own as the host
 * steps and drops them by age, so the order of moves and steps matters in the trail test.
 */
namespace Varnel.Tests.Platform.Effects;

public sealed class GradientAndLineTests
{
    /// <summary>
    /// The colour keys are listed out of order on purpose of the test: 0, 1, 0.5 must still blend
    /// as red, green, blue. Alpha has its own key times, so at 0.5 the colour is pure green while
    /// alpha is halfway from 1 to 0. Times outside the keys take the nearest key's value.
    /// </summary>
    private static readonly Gradient Ramp = new(
        new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f), new GradientColorKey(Color.Green, 0.5f) },
        new[] { new GradientAlphaKey(1f, 0.25f), new GradientAlphaKey(0f, 0.75f) });

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.5f, 0.5f, 0f, 1f)]
    [InlineData(0.5f, 0f, 1f, 0f, 0.5f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    public void A_gradient_blends_colour_and_alpha_keys_separately(float t, float r, float g, float b, float a)
    {
        var c = Ramp.Evaluate(t);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);
    }

    [Fact]
    public void A_fixed_gradient_holds_each_key_until_the_next()
    {
        var g = new Gradient(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 0.5f) }, new[] { new GradientAlphaKey(1f, 0f) })
        {
            Mode = GradientMode.Fixed,
        };
        // A key takes over exactly at its own time: 0.49 is still red, 0.5 is already blue.
        Assert.Equal(Color.Red, g.Evaluate(0.49f));
        Assert.Equal(Color.Blue, g.Evaluate(0.5f));
        Assert.Equal(Color.Blue, g.Evaluate(1f));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }

    [Fact]
    public void A_line_keeps_its_points_and_maps_local_ones_to_the_world()
    {
        using var host = HeadlessHost.With(_ => { });
        var line = new GameObject("arc").AddComponent<LineRenderer>();
        line.SetPositions(new[] { Vector3.Zero, Vector3.UnitX, new Vector3(2, 1, 0) });
        Assert.Equal(3, line.PositionCount);
        Assert.Equal(Vector3.UnitX, line.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.GetPosition(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(-1, Vector3.One));

        // Shrinking to 2 and growing to 4 must not bring back the old third point (2, 1, 0): new
        // slots start at zero.
        line.PositionCount = 2;
        line.PositionCount = 4;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        line.SetPosition(3, Vector3.One);

        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(1, 1, 6), line.GetWorldPosition(3));

        line.StartWidth = 1f;
        line.EndWidth = 0f;
        line.WidthMultiplier = 0.5f;
        line.StartColor = Color.Black;
        line.EndColor = Color.White;
        // Halfway between widths 1 and 0 is 0.5, and the multiplier of 0.5 makes it 0.25.
        Assert.Equal(0.25f, line.WidthAt(0.5f), 4);
        Assert.Equal(0.5f, line.ColorAt(0.5f).R, 4);
        // The buffer has room for 8, so the returned 4 is the number of points written and not the
        // buffer's size.
        Span<Vector3> into = stackalloc Vector3[8];
        Assert.Equal(4, line.GetPositions(into));
    }

    [Fact]
    public void A_trail_records_movement_and_forgets_old_points()
    {
        using var host = HeadlessHost.With(_ => { });
        var trail = new GameObject("ball").AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        host.Step();
        // Each move of 0.2 exceeds the minimum distance of 0.1, so each step adds a point: ten
        // plus the starting one make 11. The whole run takes less than the 0.5 s a point lives.
        for (int i = 1; i <= 10; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.2f, 0, 0);
            host.Step();
        }
        Assert.Equal(11, trail.PositionCount);
        Assert.Equal(new Vector3(2f, 0, 0), trail.GetPosition(10));
        // Standing still adds nothing; the old points run out and only the object's own place is left.
        host.RunFor(0.55f);
        Assert.Equal(1, trail.PositionCount);
        Assert.Equal(new Vector3(2f, 0, 0), trail.GetPosition(0));
        Assert.InRange(trail.GetAge(0), 0f, 0.1f);
        // With emitting off, the point at the object's own place is no longer renewed, so it ages
        // out like the rest.
        trail.Emitting = false;
        host.RunFor(0.55f);
        Assert.Equal(0, trail.PositionCount);
    }
}
