namespace Varnel.Desktop.Rendering;

/// <summary>What the edge filter can have written into its source: the frame's size and its vignette.</summary>
public readonly record struct EdgeConstants(int Width, int Height, float Vignette, float Smoothness, Vector3 Color)
{
    /// <summary>The same size without the vignette, for the variant that draws none.</summary>
    public EdgeConstants Plain => new(Width, Height, 0f, 0f, Vector3.Zero);
}
