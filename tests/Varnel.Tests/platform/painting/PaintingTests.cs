/*
 * Paints on a quad in a headless host and checks the texels, the running count and the changed
 * region that result. Canvas wires a PaintableTexture to a ChannelCounter and steps once, so
 * Current is ready when a test begins. Strokes then go in through PaintLine or PaintDab, and the
 * results are read back without another step. The last test needs no painting: it checks how a ray
 * is turned into the texture coordinate that a dab would take.
 */
using Varnel.Platform.Painting;

namespace Varnel.Tests.Platform.Painting;

/// <summary>The painting layer: strokes reveal the picture, the counter keeps up without rescanning, the host sees only what changed.</summary>
public sealed class PaintingTests
{
    /// <summary>
    /// Colour encodes position, so a texel copied from the wrong place shows up. Values wrap at
    /// 256: x = 75 gives 300, stored as 44. Without an alpha function each texel is opaque.
    /// </summary>
    private static PixelTexture Picture(int w, int h, Func<int, int, byte>? alpha = null)
    {
        var p = new PixelTexture(w, h, "Test Picture");
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) p[x, y] = new Texel((byte)(x * 4), (byte)(y * 4), 90, alpha?.Invoke(x, y) ?? 255);
        }
        return p;
    }

    private static (HeadlessHost Host, PaintableTexture Paint, ChannelCounter Counter) Canvas(PixelTexture picture)
    {
        PaintableTexture? paint = null;
        ChannelCounter? counter = null;
        var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Canvas");
            go.AddComponent<MeshRenderer>().Mesh = PrimitiveType.Quad;
            go.AddComponent<MaterialCloner>();
            paint = go.AddComponent<PaintableTexture>();
            paint.Texture = picture;
            // Alpha 0 makes the painting start fully see-through, which is why the counter begins
            // at 0.
            paint.Color = Color.White.WithAlpha(0f);
            counter = go.AddComponent<ChannelCounter>();
            counter.Texture = paint;
        });
        host.Step();
        return (host, paint!, counter!);
    }

    /// <summary>
    /// The slow reference for the counter: it scans each texel and counts alpha at or above the
    /// threshold, the threshold itself included.
    /// </summary>
    private static int FullCount(PaintableTexture paint, byte threshold)
    {
        int n = 0;
        foreach (var t in paint.Current!.Texels)
        {
            if (t.A >= threshold) n++;
        }
        return n;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void After_random_strokes_the_running_count_equals_a_full_recount(int seed)
    {
        // Some texels of the picture are see-through: painting never makes them count.
        var (host, paint, counter) = Canvas(Picture(64, 48, (x, y) => (x + y) % 7 == 0 ? (byte)0 : (byte)255));
        using var _ = host;
        var rng = new Random(seed);
        Assert.Equal(0, counter.CountA);
        Assert.Equal(64 * 48, counter.Total);
        for (int s = 0; s < 40; s++)
        {
            // Coordinates run from -0.1 to 1.1, so some strokes start, end or lie partly beyond
            // the edge and must be clipped without upsetting the count.
            var from = new Vector2((float)rng.NextDouble() * 1.2f - 0.1f, (float)rng.NextDouble() * 1.2f - 0.1f);
            var to = new Vector2((float)rng.NextDouble() * 1.2f - 0.1f, (float)rng.NextDouble() * 1.2f - 0.1f);
            paint.PaintLine(from, to, (float)rng.NextDouble() * 0.08f + 0.01f, (float)rng.NextDouble());
            // Compared after each stroke, so a drift is caught at the stroke that caused it.
            Assert.Equal(FullCount(paint, counter.Threshold), counter.CountA);
        }
        // Guards against an empty proof: something was painted, yet the see-through texels keep
        // the count below the total, which includes them.
        Assert.InRange(counter.CountA, 1, counter.Total - 1);
        int running = counter.CountA;
        counter.Recount();
        Assert.Equal(running, counter.CountA);
    }

    [Fact]
    public void A_dab_reveals_the_picture_under_it_and_the_host_uploads_only_that_region()
    {
        var picture = Picture(100, 100);
        var (host, paint, _) = Canvas(picture);
        using var _h = host;
        var shown = host.Find<MeshRenderer>().GetSharedMaterial(0);
        Assert.Same(paint.Current, shown.PixelTexture);
        Assert.True(shown.Transparent);
        // The first take returns the whole 100 by 100 canvas and clears it, so the next take can
        // report the dab alone.
        Assert.True(paint.Current!.TakeChanges(out _, out _, out int w0, out int h0));
        Assert.Equal((100, 100), (w0, h0));
        Assert.Equal(0, paint.Current[25, 75].A);

        // Bottom-left quarter in texture coordinates (v up) is the bottom-left of the rows (row 0 on top).
        paint.PaintDab(new Vector2(0.25f, 0.25f), 0.05f, 0f);
        // u = 0.25 gives column 25; v = 0.25 is measured from below, so the row is (1 - 0.25) *
        // 100 = 75.
        var t = paint.Current[25, 75];
        Assert.Equal(picture[25, 75] with { A = 255 }, t);
        Assert.Equal(0, paint.Current[75, 25].A);
        Assert.True(paint.Current.TakeChanges(out int x, out int y, out int w, out int h));
        // Radius 0.05 of 100 texels is 5, so the region starts near column 20 and row 70 and is
        // about 10 wide and high; the ranges allow a texel for rounding.
        Assert.InRange(x, 19, 21);
        Assert.InRange(y, 69, 71);
        Assert.InRange(w, 10, 12);
        Assert.InRange(h, 10, 12);
        Assert.False(paint.Current.TakeChanges(out _, out _, out _, out _));
    }

    [Fact]
    public void A_new_texture_starts_the_painting_over_and_the_counter_with_it()
    {
        var (host, paint, counter) = Canvas(Picture(32, 32));
        using var _ = host;
        paint.PaintDab(new Vector2(0.5f, 0.5f), 0.4f, 0f);
        Assert.True(counter.CountA > 0);
        // Swapping the texture takes effect at once: no step runs before the checks, and the total
        // follows the new size, 16 * 8 = 128.
        paint.Texture = Picture(16, 8);
        Assert.Equal(0, paint.Current!.Texels.ToArray().Count(t => t.A > 0));
        Assert.Equal(0, counter.CountA);
        Assert.Equal(16 * 8, counter.Total);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f)]
    [InlineData(-0.5f, 0.5f, 0f, 1f)]
    [InlineData(0.49f, -0.49f, 0.99f, 0.01f)]
    public void A_ray_onto_a_quad_gives_the_texture_coordinate_it_meets(float localX, float localY, float u, float v)
    {
        using var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Quad");
            go.Transform.Position = new Vector3(1f, 2f, 0f);
            go.Transform.LocalScale = new Vector3(10f, 10f, 1f);
            go.AddComponent<MeshRenderer>().Mesh = PrimitiveType.Quad;
            go.AddComponent<PaintableSurface>();
        });
        host.Step();
        var surface = host.Find<PaintableSurface>();
        // Local coordinates run from -0.5 to 0.5 and the quad is scaled by 10 about (1, 2): local
        // 0.25, 0.25 is world 3.5, 4.5, and u and v are local plus 0.5.
        var target = new Vector3(1f + localX * 10f, 2f + localY * 10f, 0f);
        var origin = new Vector3(0f, 0f, -20f);
        Assert.True(surface.Raycast(new Ray(origin, target - origin), out var uv, out float d));
        Assert.Equal(u, uv.X, 3);
        Assert.Equal(v, uv.Y, 3);
        // The distance is in world units, although the direction passed in is not of unit length.
        Assert.Equal(Vector3.Distance(origin, target), d, 2);
        Assert.False(surface.Raycast(new Ray(origin, new Vector3(30f, 0f, 1f)), out _, out _));
        // Just past the right edge: a miss, unless a margin is given.
        var past = new Vector3(1f + 0.53f * 10f, 2f, 0f);
        Assert.False(surface.Raycast(new Ray(origin, past - origin), out _, out _));
        // Local 0.53 is u = 1.03, inside the 0.05 margin; the coordinate comes back unclamped, so
        // callers that pass a margin must expect values outside 0 to 1.
        Assert.True(surface.Raycast(new Ray(origin, past - origin), out var rim, out _, margin: 0.05f));
        Assert.Equal(1.03f, rim.X, 3);
        // This ray starts behind the quad and points away from it, so the plane lies at a negative
        // distance and must not count.
        Assert.False(surface.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), out _, out _));
    }
}
