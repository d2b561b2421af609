using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Textures by asset name: "assets/FOLDER/NAME.png" beside the executable, else a few the game
/// makes itself (a soft checker for floors). A missing name warns once and draws as plain colour.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly string folder;
    private readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> seeThrough = new(StringComparer.Ordinal);

    public TextureCache(string folder)
    {
        this.folder = Path.Combine(AppContext.BaseDirectory, "assets", folder);
    }

    /// <summary>The texture, or one with id 0 when the name is unknown.</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return default;
        if (loaded.TryGetValue(name, out var t)) return t;
        t = Load(name);
        loaded[name] = t;
        return t;
    }

    private Texture2D Load(string name)
    {
        string path = Path.Combine(folder, name + ".png");
        // Names come from content; keep them inside the assets folder.
        bool inside = Path.GetFullPath(path).StartsWith(Path.GetFullPath(folder) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        Texture2D t;
        if (inside && File.Exists(path))
        {
            var img = Raylib.LoadImage(path);
            if (HasSeeThroughTexels(img)) seeThrough.Add(name);
            t = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        else if (name == "checker") t = Checker();
        else
        {
            DevLog.Warning($"texture '{name}' not found in {folder}");
            return default;
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>Whether any texel of the named texture is not fully opaque (such a texture is drawn blended).</summary>
    public bool IsSeeThrough(string? name) => name != null && seeThrough.Contains(name);

    private static unsafe bool HasSeeThroughTexels(Image img)
    {
        if (img.Data == null) return false;
        var copy = Raylib.ImageCopy(img);
        Raylib.ImageFormat(ref copy, PixelFormat.UncompressedR8G8B8A8);
        var px = (Color*)copy.Data;
        bool any = false;
        for (int i = 0, n = copy.Width * copy.Height; i < n && !any; i++) any = px[i].A < 255;
        Raylib.UnloadImage(copy);
        return any;
    }

    private static Texture2D Checker()
    {
        // Two close tones: the checker reads as a floor's tiling under the material colour, not as a pattern.
        var img = Raylib.GenImageChecked(64, 64, 32, 32, new Color(255, 255, 255, 255), new Color(232, 236, 232, 255));
        var t = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        return t;
    }

    public void Dispose()
    {
        foreach (var t in loaded.Values)
        {
            if (t.Id != 0) Raylib.UnloadTexture(t);
        }
        loaded.Clear();
    }
}
