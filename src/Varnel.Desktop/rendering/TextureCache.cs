using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Textures by asset name: "assets/FOLDER/NAME.png" beside the executable, else a few the game
/// makes itself (a soft checker for floors, the <see cref="SpriteArt"/> pictures). A missing name warns once and draws as plain colour.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly string folder;
    private readonly Dictionary<string, Texture2D> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> seeThrough = new(StringComparer.Ordinal);
    private readonly Dictionary<PixelTexture, (Texture2D Texture, int Seen)> live = new(ReferenceEqualityComparer.Instance);
    private readonly List<PixelTexture> gone = new();
    private Texel[] upload = Array.Empty<Texel>();
    private int frame;

    /// <summary>How pictures loaded from now on are sampled; the interface, drawn near its own size, reads one mip level.</summary>
    public TextureFilter Filter { get; set; } = TextureFilter.Trilinear;

    /// <summary>Texels sent to the GPU for run-time textures since the cache was made (the bench reads it).</summary>
    public long TexelsUploaded { get; private set; }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, PixelTexture> PaintedAhead = new(StringComparer.Ordinal);

    /// <summary>
    /// Paints the game's own pictures on the calling thread, for the cache to upload when one is
    /// first seen: painting one takes milliseconds, too long for the frame that first shows, say, an
    /// angry customer. A picture asked for before it is painted here is painted then, as before.
    /// </summary>
    public static void PaintAhead()
    {
        foreach (var name in SpriteArt.Names)
        {
            if (SpriteArt.Make(name) is { } painted) PaintedAhead.TryAdd(name, painted);
        }
        paintedAll = true;
    }

    private static volatile bool paintedAll;
    private bool tookPaintedAhead;

    /// <summary>
    /// Once every picture is painted ahead, uploads them into this cache, in one of the first frames:
    /// making a picture's smaller sizes waits for the rasteriser to finish what the frame queued so
    /// far, which the frame that first shows it should not have to.
    /// </summary>
    public void TakePaintedAhead()
    {
        if (tookPaintedAhead || !paintedAll) return;
        tookPaintedAhead = true;
        foreach (var name in SpriteArt.Names) Get(name);
    }

    /// <summary>Pictures every cache has read from disk or painted since start, each on first sight (the play bench reads it).</summary>
    public static int Loads { get; private set; }

    public TextureCache(string folder)
    {
        this.folder = Path.Combine(AppContext.BaseDirectory, "assets", folder);
    }

    /// <summary>The texture, or one with id 0 when the name is unknown.</summary>
    public Texture2D Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return default;
        if (loaded.TryGetValue(name, out var t)) return t;
        Loads++;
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
        else if ((PaintedAhead.TryRemove(name, out var ahead) ? ahead : SpriteArt.Make(name)) is { } painted)
        {
            fixed (Texel* data = painted.Texels)
            {
                var img = new Image { Data = data, Width = painted.Width, Height = painted.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                t = Raylib.LoadTextureFromImage(img);
            }
            seeThrough.Add(name);
            Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, Filter);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            return t;
        }
        else
        {
            DevLog.Warning($"texture '{name}' not found in {folder}");
            return default;
        }
        Raylib.GenTextureMipmaps(ref t);
        Raylib.SetTextureFilter(t, Filter);
        Raylib.SetTextureWrap(t, TextureWrap.Repeat);
        return t;
    }

    /// <summary>
    /// The GPU copy of a texture written at run time: made on first sight, then only the region
    /// changed since the last frame is sent, so a brush stroke costs a few hundred texels, not the picture.
    /// </summary>
    public Texture2D Live(PixelTexture pixels)
    {
        if (live.TryGetValue(pixels, out var entry))
        {
            if (pixels.TakeChanges(out int x, out int y, out int w, out int h)) Update(entry.Texture, pixels, x, y, w, h);
            live[pixels] = (entry.Texture, frame);
            return entry.Texture;
        }
        pixels.TakeChanges(out _, out _, out _, out _);
        Texture2D t;
        fixed (Texel* data = pixels.Texels)
        {
            var img = new Image { Data = data, Width = pixels.Width, Height = pixels.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            t = Raylib.LoadTextureFromImage(img);
        }
        TexelsUploaded += pixels.Width * pixels.Height;
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        live[pixels] = (t, frame);
        return t;
    }

    private void Update(Texture2D t, PixelTexture pixels, int x, int y, int w, int h)
    {
        int n = w * h;
        if (upload.Length < n) upload = new Texel[Math.Max(n, upload.Length * 2)];
        var src = pixels.Texels;
        for (int row = 0; row < h; row++) src.Slice((y + row) * pixels.Width + x, w).CopyTo(upload.AsSpan(row * w, w));
        fixed (Texel* data = upload)
        {
            Raylib.UpdateTextureRec(t, new Rectangle(x, y, w, h), data);
        }
        TexelsUploaded += n;
    }

    /// <summary>Called once per gathered frame: run-time textures nobody drew for a few seconds are let go.</summary>
    public void NextFrame()
    {
        frame++;
        if (live.Count == 0 || (frame & 63) != 0) return;
        gone.Clear();
        foreach (var (pixels, entry) in live)
        {
            if (frame - entry.Seen > 180) gone.Add(pixels);
        }
        foreach (var pixels in gone)
        {
            Raylib.UnloadTexture(live[pixels].Texture);
            live.Remove(pixels);
        }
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
        foreach (var (t, _) in live.Values) Raylib.UnloadTexture(t);
        live.Clear();
    }
}
