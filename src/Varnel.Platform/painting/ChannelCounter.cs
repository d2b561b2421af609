namespace Varnel.Platform.Painting;

/// <summary>
/// Counts the texels of a <see cref="PaintableTexture"/> whose alpha has reached
/// <see cref="Threshold"/>, and the texels in all. One full count when it starts watching (or the
/// painting starts over); after that the painter tells it of each texel that changes.
/// </summary>
public sealed class ChannelCounter : Component
{
    [NonCloned] private PaintableTexture? texture;
    private byte threshold = 128;

    /// <summary>The painting watched; unset, the one on this object when the counter wakes.</summary>
    public PaintableTexture? Texture
    {
        get => texture;
        set
        {
            if (texture == value) return;
            texture?.Detach(this);
            texture = value;
            texture?.Attach(this);
            Recount();
        }
    }

    /// <summary>Alpha (0..255) from which a texel counts as painted.</summary>
    public byte Threshold
    {
        get => threshold;
        set { threshold = value; Recount(); }
    }

    /// <summary>Texels painted in channel A.</summary>
    public int CountA { get; private set; }

    /// <summary>Texels in the painting.</summary>
    public int Total { get; private set; }

    /// <summary>The painted share, 0..1 (0 while there is nothing to paint).</summary>
    public float RatioA => Total == 0 ? 0f : CountA / (float)Total;

    protected override void Awake()
    {
        if (texture == null) Texture = GetComponent<PaintableTexture>();
    }

    internal void Note(byte oldA, byte newA)
    {
        bool was = oldA >= threshold, now = newA >= threshold;
        if (was != now) CountA += now ? 1 : -1;
    }

    /// <summary>Counts every texel again: when watching starts or the painting starts over, never per frame.</summary>
    public void Recount()
    {
        var pic = texture?.Current;
        if (pic == null)
        {
            CountA = Total = 0;
            return;
        }
        int n = 0;
        foreach (var t in pic.Texels)
        {
            if (t.A >= threshold) n++;
        }
        CountA = n;
        Total = pic.Texels.Length;
    }

    protected override void OnDestroy() => Texture = null;
}
