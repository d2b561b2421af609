using Varnel.Desktop.Rendering;

namespace Varnel.Desktop.Interface;

/// <summary>Draws the interface model's draw list over the world: shapes, fills, texts, clipped by scroll areas.</summary>
public sealed class InterfaceRenderer : IDisposable
{
    private readonly FontCache fonts;
    private readonly ShapeSprites shapes = new();

    public InterfaceRenderer(FontCache fonts)
    {
        this.fonts = fonts;
    }

    public void Draw(Runtime rt, WorldFrame world, int width, int height)
    {
        fonts.EndFrame();
    }

    public void Dispose()
    {
        shapes.Dispose();
        fonts.Dispose();
    }
}
