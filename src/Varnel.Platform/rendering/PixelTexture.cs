namespace Varnel.Platform.Rendering;

/// <summary>
/// A texture whose texels the game writes at run time. Row 0 is the top of the picture. Every write
/// grows the changed region; the host takes that region once a frame and uploads only it.
/// </summary>
public sealed class PixelTexture
{
    private readonly Texel[] texels;
    private int dirtyX0, dirtyY0, dirtyX1, dirtyY1;

    public PixelTexture(int width, int height, string name = "Pixels")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Name = name;
        texels = new Texel[width * height];
        MarkAllDirty();
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Counts writes, so a host can tell whether anything changed since it last looked.</summary>
    public int Version { get; private set; }

    /// <summary>All texels, row by row from the top: reading needs no copy.</summary>
    public ReadOnlySpan<Texel> Texels => texels;

    public bool HasChanges => dirtyX1 > dirtyX0 && dirtyY1 > dirtyY0;

    public Texel this[int x, int y]
    {
        get => texels[Index(x, y)];
        set
        {
            texels[Index(x, y)] = value;
            MarkDirty(x, y, x + 1, y + 1);
        }
    }

    /// <summary>Direct access for painters, who then report what they touched with <see cref="MarkDirty"/>.</summary>
    public Span<Texel> Writable => texels;

    public void Fill(Texel value)
    {
        Array.Fill(texels, value);
        MarkAllDirty();
    }

    /// <summary>Copies every texel of a texture of the same size.</summary>
    public void CopyFrom(PixelTexture other)
    {
        if (other.Width != Width || other.Height != Height) throw new ArgumentException("textures differ in size", nameof(other));
        other.texels.CopyTo(texels, 0);
        MarkAllDirty();
    }

    /// <summary>Adds the rectangle [x0, x1) × [y0, y1) (clipped to the texture) to the changed region.</summary>
    public void MarkDirty(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0);
        y0 = Math.Max(0, y0);
        x1 = Math.Min(Width, x1);
        y1 = Math.Min(Height, y1);
        if (x1 <= x0 || y1 <= y0) return;
        Version++;
        if (!HasChanges)
        {
            (dirtyX0, dirtyY0, dirtyX1, dirtyY1) = (x0, y0, x1, y1);
            return;
        }
        dirtyX0 = Math.Min(dirtyX0, x0);
        dirtyY0 = Math.Min(dirtyY0, y0);
        dirtyX1 = Math.Max(dirtyX1, x1);
        dirtyY1 = Math.Max(dirtyY1, y1);
    }

    public void MarkAllDirty() => MarkDirty(0, 0, Width, Height);

    /// <summary>The region changed since the last call (x, y from the top-left, width, height), then forgets it; false when nothing changed.</summary>
    public bool TakeChanges(out int x, out int y, out int width, out int height)
    {
        x = dirtyX0;
        y = dirtyY0;
        width = dirtyX1 - dirtyX0;
        height = dirtyY1 - dirtyY0;
        bool any = HasChanges;
        dirtyX0 = dirtyY0 = dirtyX1 = dirtyY1 = 0;
        return any;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"texel ({x}, {y}) outside {Width}x{Height}");
        return y * Width + x;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
