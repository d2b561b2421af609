using Raylib_cs;
using Varnel.Desktop.Rendering;
using RlColor = Raylib_cs.Color;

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
        shapes.RoundedRect(20, 20, 200, 56, 28, new RlColor(30, 40, 50, 200));
        shapes.Circle(new Vector2(48, 48), 22, new RlColor(250, 190, 40, 255));
        fonts.DrawLine("12,450 ★ ✓ → Level 3", new Vector2(80, 30), 26, RlColor.White);
        fonts.DrawLine("Cashier speed Lv 4 → 5", new Vector2(20, 100), 16, new RlColor(40, 50, 60, 255));
        fonts.EndFrame();
    }

    public void Dispose()
    {
        shapes.Dispose();
        fonts.Dispose();
    }
}
