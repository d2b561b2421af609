/*
 * Checks the pictures that SpriteArt paints in code. One test collects the sprite names used by
 * the shipped scene and looks for a painted version or a PNG of the same name; the others sample
 * texels of the painted emojis. A null from SpriteArt.Make means the name has no painted picture.
 */
using Varnel.Actors;
using Varnel.Content;
using Varnel.Platform.Rendering;
using Varnel.Presentation;

namespace Varnel.Tests.Presentation;

public sealed class SpriteArtTests
{
    /// <summary>
    /// Climbs from the test binaries to the first folder holding Varnel.slnx and returns the sprite
    /// folder below it. The result is null when no parent has that file, and the folder itself is
    /// not checked for existence.
    /// </summary>
    private static string? SpritesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Varnel.slnx"))) return Path.Combine(dir.FullName, "src", "Varnel.Desktop", "assets", "sprites");
        }
        return null;
    }

    [Fact]
    public void Every_picture_the_shipped_game_names_is_painted_or_shipped()
    {
        using var host = new HeadlessHost(AdOverlayContent.Wrap(GameScenes.Create()));
        host.Load(GameScenes.ArcadeIdle);
        host.Step(3);
        var names = new HashSet<string>();
        host.Scene.Walk(go =>
        {
            foreach (var img in go.GetComponents<Image>()) if (img.Sprite != null) names.Add(img.Sprite.Name);
            // These sprites sit in component fields and not in an Image, so the first loop would
            // miss them until they are shown.
            foreach (var c in go.GetComponents<CustomerLogic>()) if (c.frustrateEmoji != null) names.Add(c.frustrateEmoji.Name);
            foreach (var ad in go.GetComponents<VideoAdControl>()) if (ad.emoji != null) names.Add(ad.emoji.Name);
        });
        // Customers come from templates outside the scene: the spawner's first one stands for them.
        foreach (var t in host.FindAll<CustomerSpawner>().SelectMany(s => s.customerPrefabs))
        {
            if (t.GetComponent<CustomerLogic>()?.frustrateEmoji is { } e) names.Add(e.Name);
        }
        // Makes sure the collection above really reached the customers; an empty set of names
        // would otherwise pass the final check.
        Assert.Contains("emoji_angry", names);
        var folder = SpritesFolder();
        // A name is missing if it is neither painted nor found as a file. Without a sprite folder
        // only painted names count, so a name that exists just as a PNG is then reported.
        var missing = names.Where(n => SpriteArt.Make(n) == null && (folder == null || !File.Exists(Path.Combine(folder, n + ".png")))).ToArray();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("emoji_angry")]
    [InlineData("emoji_star")]
    public void A_painted_emoji_is_an_opaque_round_figure_with_soft_edges_on_a_clear_ground(string name)
    {
        var tex = SpriteArt.Make(name)!;
        int n = SpriteArt.Size;
        // Samples a point ten texels off the centre, which must be fully opaque, and two opposite
        // corners, which must be fully clear.
        Assert.Equal(255, tex[n / 2, n / 2 + 10].A);
        Assert.Equal(0, tex[1, 1].A);
        Assert.Equal(0, tex[n - 2, n - 2].A);
        // Smooth outline: some texels are partly covered, not only on or off.
        var alphas = tex.Texels.ToArray().Select(t => t.A).ToHashSet();
        Assert.True(alphas.Count > 8, $"only {alphas.Count} alpha levels: a jagged edge");
    }

    [Fact]
    public void The_angry_face_has_dark_features_on_a_red_face()
    {
        var tex = SpriteArt.Make("emoji_angry")!;
        var texels = tex.Texels.ToArray();
        // Both colours must be fully opaque, so a half-covered edge texel cannot stand in for the
        // face or its dark features.
        Assert.Contains(texels, t => t.A == 255 && t.R > 200 && t.G < 140);
        Assert.Contains(texels, t => t.A == 255 && t.R < 90 && t.G < 60);
        Assert.Null(SpriteArt.Make("no_such_picture"));
    }
}
