/*
 * Checks the arithmetic that turns anchors, pivots, sizes and layout groups into screen
 * rectangles. Scenes are described in canvas units inside the callback given to UiTestScenes.Host,
 * and results are read back as pixels through ScreenRect, so expected values are multiplied by the
 * canvas scale wherever it is not 1. Rectangles start at the bottom left with Y growing upwards,
 * which is why tops are written as the screen height less an offset. Changes made after the host
 * is built are read back without a step, so layout must be worked out on demand.
 */
namespace Varnel.Tests.Platform.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The scale is the screen's shorter side over 1080: 540 / 1080 = 0.5 in portrait and 720 /
    /// 1080 = 0.6667 in landscape.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1280, 720, 0.6667f)]
    [InlineData(1080, 1920, 1f)]
    public void Scale_factor_matches_the_short_side_of_the_reference(int w, int h, float expected)
    {
        using var host = UiTestScenes.Host(w, h, _ => { });
        var canvas = host.Find<Canvas>();
        Assert.Equal(expected, canvas.ScaleFactor, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Anchored_elements_keep_to_their_corners_and_stretched_ones_fill_at_any_size(int w, int h)
    {
        Image corner = null!, bar = null!, inner = null!;
        using var host = UiTestScenes.Host(w, h, c =>
        {
            // 200×100 pinned 20 units in from the top-right corner.
            corner = c.GameObject.AddImage("Corner", Color.White);
            corner.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-20f, -20f), new Vector2(200f, 100f));
            // Full width, 150 tall along the bottom, inset 10 left and right.
            bar = c.GameObject.AddImage("Bar", Color.White);
            bar.RectTransform.AnchorMin = new Vector2(0f, 0f);
            bar.RectTransform.AnchorMax = new Vector2(1f, 0f);
            bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
            // Across separate anchors SizeDelta is added to the span between them, so −20 takes 20
            // units off the full width, and the centred pivot splits that evenly. The two Y
            // anchors are equal, so 150 is the height itself.
            bar.RectTransform.SizeDelta = new Vector2(-20f, 150f);
            // A child centred in the bar, half its width.
            inner = bar.GameObject.AddImage("Inner", Color.White);
            inner.RectTransform.AnchorMin = new Vector2(0.25f, 0f);
            inner.RectTransform.AnchorMax = new Vector2(0.75f, 1f);
            inner.RectTransform.SizeDelta = Vector2.Zero;
        });
        // Offsets and sizes are units and shrink with the scale, while w and h are already pixels.
        // At 1280×720 the corner's right edge is 1280 − 20 × 0.6667, about 1266.67.
        float s = host.Find<Canvas>().ScaleFactor;

        var r = corner.RectTransform.ScreenRect;
        Assert.Equal(w - 20f * s, r.XMax, 2);
        Assert.Equal(h - 20f * s, r.YMax, 2);
        Assert.Equal(200f * s, r.Width, 2);
        Assert.Equal(100f * s, r.Height, 2);

        var b = bar.RectTransform.ScreenRect;
        Assert.Equal(10f * s, b.X, 2);
        Assert.Equal(w - 10f * s, b.XMax, 2);
        Assert.Equal(0f, b.Y, 2);
        Assert.Equal(150f * s, b.Height, 2);

        var i = inner.RectTransform.ScreenRect;
        Assert.Equal(b.X + b.Width * 0.25f, i.X, 2);
        Assert.Equal(b.Width * 0.5f, i.Width, 2);
        Assert.Equal(b.Height, i.Height, 2);
    }

    [Fact]
    public void Local_scale_shrinks_an_element_and_its_children_about_its_pivot()
    {
        Image panel = null!, child = null!;
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            panel = UiTestScenes.Box(c.GameObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 200f));
            child = UiTestScenes.Box(panel.GameObject, "Child", new Vector2(1f, 1f), Vector2.Zero, new Vector2(100f, 100f));
        });
        // The panel shrinks about its centre (540, 960) from 400×200 to 200×100, so it starts at
        // 540 − 100 = 440 and 960 − 50 = 910.
        panel.RectTransform.Scale = new Vector2(0.5f, 0.5f);
        var p = panel.RectTransform.ScreenRect;
        Assert.Equal(new Rect(440f, 910f, 200f, 100f), p);
        // The child keeps to the scaled panel's top-right corner (640, 1010), halved as well.
        var k = child.RectTransform.ScreenRect;
        Assert.Equal(new Rect(590f, 960f, 50f, 50f), k);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_pivot_there()
    {
        Image label = null!;
        using var host = UiTestScenes.Host(540, 960, c =>
        {
            var parent = UiTestScenes.Box(c.GameObject, "Parent", new Vector2(0f, 0f), new Vector2(100f, 100f), new Vector2(300f, 300f));
            label = UiTestScenes.Box(parent.GameObject, "Label", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80f, 40f));
        });
        // Position is in screen pixels whatever the parent and scale. The parent's centre is at
        // 125 pixels and a unit is half a pixel, so the setter has to turn this into an offset of
        // 350 by 1150 units. The label's pivot is its centre, so both readings agree.
        label.RectTransform.Position = new Vector2(300f, 700f);
        Assert.Equal(300f, label.RectTransform.Position.X, 3);
        Assert.Equal(700f, label.RectTransform.Position.Y, 3);
        Assert.Equal(new Vector2(300f, 700f), label.RectTransform.ScreenRect.Center);
    }

    [Fact]
    public void Vertical_and_grid_groups_place_children_from_the_top_left_and_fit_their_content()
    {
        RectTransform list = null!, grid = null!;
        var rows = new List<Image>();
        var cells = new List<Image>();
        using var host = UiTestScenes.Host(1080, 1920, c =>
        {
            // The pivot is the top left corner, so fitting the content lets the zero height grow
            // downwards while the top stays in place.
            list = c.GameObject.CreateElement("List").Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(500f, 0f), new Vector2(0f, 1f));
            var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
            v.Padding = new Padding(10f, 10f, 20f, 20f);
            v.Spacing = 5f;
            v.FitContent = true;
            for (int i = 0; i < 3; i++)
            {
                var row = list.GameObject.AddImage("Row " + i, Color.White);
                row.RectTransform.SizeDelta = new Vector2(0f, 100f);
                rows.Add(row);
            }

            grid = c.GameObject.CreateElement("Grid").Place(new Vector2(1f, 1f), Vector2.Zero, new Vector2(330f, 0f), new Vector2(1f, 1f));
            var g = grid.GameObject.AddComponent<GridLayoutGroup>();
            g.CellSize = new Vector2(100f, 50f);
            g.CellSpacing = new Vector2(10f, 10f);
            g.FitContent = true;
            for (int i = 0; i < 7; i++) cells.Add(grid.GameObject.AddImage("Cell " + i, Color.White));
        });

        // Padding runs left, right, top, bottom, so the height is 20 + 300 + 10 + 20 = 350. Rows
        // are widened from 0 to 500 − 20 = 480, and their tops fall by 100 + 5 each: 1900, 1795,
        // 1690.
        Assert.Equal(20f + 3 * 100f + 2 * 5f + 20f, list.ScreenRect.Height, 3);
        for (int i = 0; i < 3; i++)
        {
            var r = rows[i].RectTransform.ScreenRect;
            Assert.Equal(10f, r.X, 3);
            Assert.Equal(480f, r.Width, 3);
            Assert.Equal(1920f - 20f - i * 105f, r.YMax, 3);
        }

        // 330 wide holds three 100-wide cells with 10 between: rows of 3, 3, 1.
        Assert.Equal(3 * 50f + 2 * 10f, grid.ScreenRect.Height, 3);
        // Three cells need 320 of the 330 units and a fourth would need 430, so cell 4 is the
        // second in the second row. The grid's left edge is 750, which puts it at x 860.
        var c4 = cells[4].RectTransform.ScreenRect;
        Assert.Equal(1080f - 330f + 110f, c4.X, 3);
        Assert.Equal(1920f - 60f, c4.YMax, 3);
        var c6 = cells[6].RectTransform.ScreenRect;
        Assert.Equal(1080f - 330f, c6.X, 3);
        Assert.Equal(1920f - 120f, c6.YMax, 3);
    }
}
