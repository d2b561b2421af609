using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

/// <summary>World labels against the shipped HUD: they fade under its top band and stay inside the screen.</summary>
public sealed class WorldLabelTests
{
    private const float Depth = 10f;

    private static void CameraAndLabel(Scene _)
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, -Depth);
        var label = new GameObject("Price Label") { Layer = 5 };
        label.Transform.LocalScale = new Vector3(0.01f);
        label.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        UIElement.RectOf(label).SizeDelta = new Vector2(300f, 100f);
        label.AddImage("Pill", Color.Black, 40f);
        label.AddComponent<WorldLabelFade>();
    }

    private static PresentationFixture Portrait()
    {
        var f = new PresentationFixture(extra: CameraAndLabel);
        f.Host.Runtime.ScreenWidth = 540;
        f.Host.Runtime.ScreenHeight = 960;
        f.Host.Step();
        return f;
    }

    /// <summary>Puts the label's middle at a screen height and lets a frame run.</summary>
    private static float AlphaWithMiddleAt(PresentationFixture f, float screenY)
    {
        var label = f.Host.FindObject("Price Label");
        label.Transform.Position = Camera.Main!.ScreenToWorldPoint(new Vector3(270f, screenY, Depth));
        f.Host.Step();
        return label.GetComponent<CanvasGroup>()!.Alpha;
    }

    [Fact]
    public void A_label_shows_below_the_top_band_fades_going_into_it_and_is_hidden_inside_it()
    {
        using var f = Portrait();
        float band = HudSafeArea.TopBandBottom;
        // The band runs down past the level tag: well inside the screen, well above its middle.
        Assert.InRange(band, 960f * 0.6f, 960f * 0.9f);
        float half = UIElement.RectOf(f.Host.FindObject("Price Label")).ScreenRect.Height * 0.5f;
        Assert.True(half > 10f);

        Assert.Equal(1f, AlphaWithMiddleAt(f, 480f));
        Assert.Equal(1f, AlphaWithMiddleAt(f, band - half - 1f));
        Assert.InRange(AlphaWithMiddleAt(f, band - half * 0.5f), 0.3f, 0.7f);
        Assert.Equal(0f, AlphaWithMiddleAt(f, band + 2f));
        Assert.Equal(0f, AlphaWithMiddleAt(f, 940f));
        Assert.Equal(1f, AlphaWithMiddleAt(f, 300f));
    }

    [Fact]
    public void With_the_hud_bar_hidden_for_the_win_card_labels_at_the_top_show_again()
    {
        using var f = Portrait();
        // High in the band, yet far enough from the top edge that the edge fade leaves it alone.
        Assert.Equal(0f, AlphaWithMiddleAt(f, 880f));
        f.UI.Win();
        Assert.Equal(1f, AlphaWithMiddleAt(f, 880f));
        Assert.Equal(float.MaxValue, HudSafeArea.TopBandBottom);
    }

    [Theory]
    [InlineData(-60f, 72f)]     // off the left edge: pushed right to the margin
    [InlineData(200f, 0f)]      // inside: left alone
    [InlineData(440f, -72f)]    // off the right edge: pushed left
    [InlineData(-160f, 0f)]     // its middle off the screen: what it names is out of view, left there
    [InlineData(560f, 0f)]
    public void Wide_labels_are_slid_back_inside_the_screen(float left, float shift)
    {
        Assert.Equal(shift, WorldLabelOnScreen.Shift(new Rect(left, 100f, 160f, 40f), 540f, 12f), 3);
    }

    [Fact]
    public void A_label_wider_than_the_screen_is_centred()
    {
        Assert.Equal(70f, WorldLabelOnScreen.Shift(new Rect(-100f, 0f, 600f, 40f), 540f, 12f), 3);
    }
}
