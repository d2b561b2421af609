namespace Varnel.Platform.Painting;

/// <summary>
/// One material slot of its object's renderer, painted at run time. The picture starts as
/// <see cref="Texture"/> tinted by <see cref="Color"/> (a colour with alpha 0 starts it fully
/// hidden); the brush reveals the texture's own texels under it. Counters watching it hear of every
/// texel whose alpha changes, so they never need to scan the picture again.
/// </summary>
public sealed class PaintableTexture : Component
{
    private PixelTexture? texture;
    private Color color = Color.White;
    [NonCloned] private PixelTexture? current;
    [NonCloned] private bool stale = true;
    [NonCloned] private readonly List<ChannelCounter> counters = new();

    /// <summary>The picture the brush reveals.</summary>
    public PixelTexture? Texture
    {
        get => texture;
        set { texture = value; stale = true; }
    }

    /// <summary>Tint and starting alpha of the picture.</summary>
    public Color Color
    {
        get => color;
        set { color = value; stale = true; }
    }

    /// <summary>The renderer's material slot that shows the painting.</summary>
    public int Slot { get; set; }

    /// <summary>Bumped whenever the painting starts over (a new texture or colour).</summary>
    public int Generation { get; private set; }

    /// <summary>What is on screen: the painted texels (built on first use).</summary>
    public PixelTexture? Current
    {
        get
        {
            if (stale) Rebuild();
            return current;
        }
    }

    public int Width => Current?.Width ?? 0;

    public int Height => Current?.Height ?? 0;

    protected override void Start()
    {
        if (stale) Rebuild();
    }

    internal void Attach(ChannelCounter counter)
    {
        if (!counters.Contains(counter)) counters.Add(counter);
    }

    internal void Detach(ChannelCounter counter) => counters.Remove(counter);

    /// <summary>Starts the painting over from the texture and the colour, and shows it on the renderer.</summary>
    public void Rebuild()
    {
        stale = false;
        Generation++;
        if (texture == null)
        {
            current = null;
        }
        else
        {
            if (current == null || current.Width != texture.Width || current.Height != texture.Height) current = new PixelTexture(texture.Width, texture.Height, texture.Name + " (Painted)");
            var src = texture.Texels;
            var dst = current.Writable;
            for (int i = 0; i < src.Length; i++) dst[i] = Tint(src[i], color.A);
            current.MarkAllDirty();
        }
        Show();
        foreach (var c in counters) c.Recount();
    }

    private void Show()
    {
        GetComponent<MaterialCloner>()?.Clone();
        var renderer = GetComponent<Renderer>();
        if (renderer == null || Slot < 0 || Slot >= renderer.MaterialCount) return;
        var mat = renderer.GetSharedMaterial(Slot);
        mat.PixelTexture = current;
        // Hidden texels must let what is behind show through.
        mat.Transparent = true;
    }

    private Texel Tint(Texel t, float alpha) => new(
        (byte)(t.R * color.R + 0.5f),
        (byte)(t.G * color.G + 0.5f),
        (byte)(t.B * color.B + 0.5f),
        (byte)Math.Clamp(t.A * alpha + 0.5f, 0f, 255f));

    /// <summary>
    /// Paints a round dab centred on <paramref name="uv"/> (0..1 across, v up) with a radius in
    /// texture widths; <paramref name="softness"/> is the share of the radius that fades out.
    /// Returns how many texels changed.
    /// </summary>
    public int PaintDab(Vector2 uv, float radius, float softness = 0.35f)
    {
        var pic = Current;
        if (pic == null || texture == null || !(radius > 0f)) return 0;
        float cx = uv.X * pic.Width;
        float cy = (1f - uv.Y) * pic.Height;
        float r = radius * pic.Width;
        float feather = MathF.Max(1f, r * Math.Clamp(softness, 0f, 1f));
        int x0 = Math.Max(0, (int)MathF.Floor(cx - r));
        int x1 = Math.Min(pic.Width, (int)MathF.Ceiling(cx + r) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(cy - r));
        int y1 = Math.Min(pic.Height, (int)MathF.Ceiling(cy + r) + 1);
        if (x1 <= x0 || y1 <= y0) return 0;
        var dst = pic.Writable;
        var src = texture.Texels;
        int changed = 0;
        for (int y = y0; y < y1; y++)
        {
            float dy = y + 0.5f - cy;
            for (int x = x0; x < x1; x++)
            {
                float dx = x + 0.5f - cx;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cover = Math.Clamp((r - d) / feather, 0f, 1f);
                if (cover <= 0f) continue;
                int i = y * pic.Width + x;
                // Dabs build up like layers of paint, so the soft rims of two strokes leave no seam.
                byte old = dst[i].A;
                byte full = src[i].A;
                if (old >= full) continue;
                byte target = (byte)Math.Min(full, (int)MathF.Ceiling(old + (full - old) * cover));
                if (target <= old) continue;
                dst[i].A = target;
                changed++;
                for (int c = 0; c < counters.Count; c++) counters[c].Note(old, target);
            }
        }
        if (changed > 0) pic.MarkDirty(x0, y0, x1, y1);
        return changed;
    }

    /// <summary>Paints dabs along a stroke from one point to the next, close enough to leave no gaps.</summary>
    public int PaintLine(Vector2 fromUv, Vector2 toUv, float radius, float softness = 0.35f)
    {
        var pic = Current;
        if (pic == null || !(radius > 0f)) return 0;
        float aspect = pic.Height / (float)pic.Width;
        var d = toUv - fromUv;
        float length = new Vector2(d.X, d.Y * aspect).Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (radius * 0.3f)));
        int changed = 0;
        for (int s = 1; s <= steps; s++) changed += PaintDab(Vector2.Lerp(fromUv, toUv, s / (float)steps), radius, softness);
        return changed;
    }

    protected override void OnDestroy()
    {
        foreach (var c in counters.ToArray()) c.Texture = null;
    }
}
