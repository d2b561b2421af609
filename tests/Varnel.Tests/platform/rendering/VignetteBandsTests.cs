using Varnel.Platform.Rendering;

namespace Varnel.Tests.Platform.Rendering;

public sealed class VignetteBandsTests
{
    /// <summary>
    /// The edge filter draws the screen in these rectangles, some without the vignette: a pixel covered
    /// twice is shaded twice, one left out keeps a stale picture, and one wrongly spared loses its shading.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 417.6f)]
    [InlineData(540, 960, 313.2f)]
    [InlineData(1920, 1080, 626.4f)]
    [InlineData(1001, 333, 180.3f)]
    [InlineData(1280, 720, 2000f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(7, 5, 3f)]
    [InlineData(1, 1, 0.4f)]
    public void The_rectangles_cover_the_screen_once_and_spare_only_pixels_inside_the_circle(int w, int h, float inner)
    {
        var bands = new ScreenBand[VignetteBands.MaxBands];
        int n = VignetteBands.Cut(w, h, inner, bands);
        var hits = new int[w, h];
        long spared = 0;
        foreach (var b in bands[..n])
        {
            Assert.True(b.W > 0 && b.H > 0 && b.X >= 0 && b.Y >= 0 && b.X + b.W <= w && b.Y + b.H <= h, $"{b} is empty or leaves the screen");
            for (int y = b.Y; y < b.Y + b.H; y++)
            {
                for (int x = b.X; x < b.X + b.W; x++)
                {
                    hits[x, y]++;
                    if (b.Vignette) continue;
                    spared++;
                    float dx = x + 0.5f - w * 0.5f, dy = y + 0.5f - h * 0.5f;
                    Assert.True(dx * dx + dy * dy < inner * inner, $"pixel {x},{y} of {b} is outside the circle of {inner} but drawn without the vignette");
                }
            }
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) Assert.True(hits[x, y] == 1, $"pixel {x},{y} is covered {hits[x, y]} times");
        }
        if (inner <= 0f) Assert.Equal(0, spared);
    }

    /// <summary>The point of the cut: most of what the circle holds on the game's screens is drawn without the vignette.</summary>
    [Theory]
    [InlineData(1280, 720, 417.6f)]
    [InlineData(540, 960, 313.2f)]
    [InlineData(1920, 1080, 626.4f)]
    public void Most_of_the_circle_is_spared(int w, int h, float inner)
    {
        var bands = new ScreenBand[VignetteBands.MaxBands];
        int n = VignetteBands.Cut(w, h, inner, bands);
        long spared = 0, inside = 0;
        foreach (var b in bands[..n])
        {
            if (!b.Vignette) spared += (long)b.W * b.H;
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float dx = x + 0.5f - w * 0.5f, dy = y + 0.5f - h * 0.5f;
                if (dx * dx + dy * dy < inner * inner) inside++;
            }
        }
        Assert.True(spared > inside * 0.75, $"{spared} of the {inside} pixels inside the circle spared");
    }
}
