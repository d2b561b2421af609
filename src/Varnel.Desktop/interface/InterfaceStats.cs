namespace Varnel.Desktop.Interface;

/// <summary>
/// What the interface cost the GL in one frame, counted as it is queued: draw calls, quads and the
/// pixels they cover, blended or written opaque. Counts do not depend on the machine's load, so
/// the bench prints them beside the times.
/// </summary>
public sealed class InterfaceStats
{
    private uint texture;
    private bool open;
    private float clipX0, clipY0, clipX1, clipY1;

    public int DrawCalls { get; private set; }

    public int Quads { get; private set; }

    /// <summary>Pixels covered with blending on (read, mixed and written back).</summary>
    public double BlendedPixels { get; private set; }

    /// <summary>Pixels written with blending off: flat interiors (no texture read) and cameras' pictures.</summary>
    public double OpaquePixels { get; private set; }

    /// <summary>The same figures of the last whole frame.</summary>
    public (int DrawCalls, int Quads, double BlendedPixels, double OpaquePixels) Last { get; private set; }

    /// <summary>Means per frame since <see cref="ResetTotals"/>: what a bench reports, since one frame depends on what happened to be on screen.</summary>
    public (double DrawCalls, double Quads, double BlendedPixels, double OpaquePixels) Mean
        => frames == 0 ? default : (totalDraws / (double)frames, totalQuads / (double)frames, totalBlended / frames, totalOpaque / frames);

    private long frames, totalDraws, totalQuads;
    private double totalBlended, totalOpaque;

    public void ResetTotals()
    {
        frames = totalDraws = totalQuads = 0;
        totalBlended = totalOpaque = 0;
    }

    public void BeginFrame(int width, int height)
    {
        DrawCalls = Quads = 0;
        BlendedPixels = OpaquePixels = 0;
        open = false;
        Clip(0f, 0f, width, height);
    }

    public void EndFrame()
    {
        Last = (DrawCalls, Quads, BlendedPixels, OpaquePixels);
        frames++;
        totalDraws += DrawCalls;
        totalQuads += Quads;
        totalBlended += BlendedPixels;
        totalOpaque += OpaquePixels;
    }

    /// <summary>Pixels outside this window rect are not drawn (the screen, or a scroll view's scissor).</summary>
    public void Clip(float x0, float y0, float x1, float y1) => (clipX0, clipY0, clipX1, clipY1) = (x0, y0, x1, y1);

    /// <summary>The batch was sent: the next quad starts a draw call.</summary>
    public void Flushed() => open = false;

    /// <summary>A quad from <paramref name="textureId"/>: a change of texture starts a draw call, as the batch does.</summary>
    public void Quad(uint textureId, float x0, float y0, float x1, float y1, bool blended = true)
    {
        if (textureId != texture) open = false;
        texture = textureId;
        if (!open) DrawCalls++;
        open = true;
        Quads++;
        float w = MathF.Min(MathF.Max(x0, x1), clipX1) - MathF.Max(MathF.Min(x0, x1), clipX0);
        float h = MathF.Min(MathF.Max(y0, y1), clipY1) - MathF.Max(MathF.Min(y0, y1), clipY0);
        if (w <= 0f || h <= 0f) return;
        if (blended) BlendedPixels += w * h;
        else OpaquePixels += w * h;
    }
}
