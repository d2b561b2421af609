using System.Runtime.CompilerServices;
using Varnel.Platform.Painting;

namespace Varnel.Modes.Paint;

/// <summary>
/// The faint copy of the picture on the board behind it, so the player sees what to colour in.
/// Follows whatever picture the painting above it shows.
/// </summary>
public sealed class PictureHint : Component
{
    /// <summary>How far the hint's colours are washed towards white.</summary>
    public const float Wash = 0.72f;

    private static readonly ConditionalWeakTable<PixelTexture, PixelTexture> PaleCopies = new();

    private PixelTexture? shown;

    protected override void LateUpdate()
    {
        var painting = GetComponentInParent<PaintableTexture>();
        var picture = painting?.Texture;
        if (picture == null || picture == shown) return;
        shown = picture;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.Material.PixelTexture = Pale(picture);
    }

    public static PixelTexture Pale(PixelTexture picture) => PaleCopies.GetValue(picture, static p =>
    {
        var washed = new PixelTexture(p.Width, p.Height, p.Name + " (Hint)");
        var src = p.Texels;
        var dst = washed.Writable;
        for (int i = 0; i < src.Length; i++)
        {
            var t = src[i];
            dst[i] = new Texel(Up(t.R), Up(t.G), Up(t.B), 255);
        }
        washed.MarkAllDirty();
        return washed;
    });

    private static byte Up(byte v) => (byte)(v + (255 - v) * Wash + 0.5f);
}
