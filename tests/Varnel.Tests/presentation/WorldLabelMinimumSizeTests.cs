using Varnel.Presentation;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

/// <summary>Prices over the pads stay readable on a 540-wide phone, however far back in the shop they stand.</summary>
public sealed class WorldLabelMinimumSizeTests
{
    [Theory]
    [InlineData(0.6f, 1f)] // near the camera: as authored
    [InlineData(0.3f, 1f)]
    [InlineData(0.2f, 1.5f)]
    [InlineData(0.05f, WorldLabelMinimumSize.MostGrowth)] // never swells without limit
    [InlineData(0f, 1f)]
    public void A_label_grows_only_while_it_is_drawn_too_small(float pixelsPerUnit, float expected)
        => Assert.Equal(expected, WorldLabelMinimumSize.Growth(pixelsPerUnit), 3);

    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "src", "Varnel.Desktop", "scripts", name + ".txt");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("no shipped script " + name);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_price_shown_through_the_tutorial_reads_at_least_13_pixels_high(int width, int height)
    {
        using var host = Shipped.Start(width: width, height: height, steps: 0);
        var small = new List<string>();
        int seen = 0;
        host.Play(InputScript.Parse(Script("tutorial"), out _), shot => host.Scene.Walk(go =>
        {
            if (go.Name != "Price" || !go.ActiveInHierarchy || go.GetComponent<Text>() is not { } text || string.IsNullOrEmpty(text.Value)) return;
            var label = go.GetComponentInParent<Canvas>()!.GameObject;
            if (label.GetComponent<CanvasGroup>() is { Alpha: < 0.5f }) return;
            seen++;
            // The glyph box: the text's size in canvas units at the scale the label is drawn.
            var rect = UIElement.RectOf(label);
            float px = text.FontSize * rect.ScreenRect.Height / rect.SizeDelta.Y;
            if (px < 13f) small.Add($"{shot}: \"{text.Value}\" {px:0.0} px");
        }));
        Assert.True(seen >= 4, $"only {seen} prices seen: the check looked at nothing");
        Assert.True(small.Count == 0, string.Join("\n", small.Distinct()));
    }
}
