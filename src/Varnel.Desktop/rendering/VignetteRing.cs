using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>The ring of quads the vignette is drawn on: only the screen outside its inner circle pays for it.</summary>
internal static class VignetteRing
{
    public const int Sides = 32;

    /// <summary>Outer radius that covers a whole <paramref name="width"/> by <paramref name="height"/> screen with the polygon.</summary>
    public static float Outer(int width, int height)
        => 0.5f * MathF.Sqrt(width * (float)width + height * (float)height) / MathF.Cos(MathF.PI / Sides) + 2f;

    /// <summary>Emits the ring's quads between <paramref name="inner"/> and <paramref name="outer"/> inside an open quad batch.</summary>
    public static void Emit(float cx, float cy, float inner, float outer)
    {
        for (int i = 0; i < Sides; i++)
        {
            var (s0, c0) = MathF.SinCos(MathF.Tau * i / Sides);
            var (s1, c1) = MathF.SinCos(MathF.Tau * (i + 1) / Sides);
            Rlgl.Vertex2f(cx + c0 * inner, cy + s0 * inner);
            Rlgl.Vertex2f(cx + c0 * outer, cy + s0 * outer);
            Rlgl.Vertex2f(cx + c1 * outer, cy + s1 * outer);
            Rlgl.Vertex2f(cx + c1 * inner, cy + s1 * inner);
        }
    }
}
