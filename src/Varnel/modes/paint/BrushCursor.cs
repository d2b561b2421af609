using Varnel.Platform.Painting;

namespace Varnel.Modes.Paint;

/// <summary>The ring that shows where the gamepad brush is; hidden while the pointer paints.</summary>
public sealed class BrushCursor : Component
{
    public PaintBrush? brush;
    public GameObject? ring;

    protected override void LateUpdate()
    {
        if (brush == null || ring == null) return;
        bool show = brush.UsingGamepad;
        if (ring.ActiveSelf != show) ring.SetActive(show);
        if (show) UIElement.RectOf(ring).Position = brush.CursorPosition;
    }
}
