using System.Runtime.InteropServices;

namespace Varnel.Platform.UI;

/// <summary>
/// One graphic to draw this frame. <see cref="Rect"/> is in screen pixels from the bottom-left (for
/// world-space canvases: projected through the camera, facing the screen). <see cref="Color"/> already
/// carries the control's state tint and every canvas group's alpha. <see cref="Scale"/> is screen pixels
/// per canvas unit here (multiply font sizes, corner radii and outline widths by it). When
/// <see cref="Clipped"/>, draw only inside <see cref="Clip"/> (a scissor rect, screen pixels).
/// Read the shape, fill, sprite and text from <see cref="Graphic"/> (an <see cref="Image"/> or <see cref="Text"/>).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Color Color, Rect Clip, bool Clipped, float Scale, Canvas Canvas);

/// <summary>
/// The items of one root canvas: <c>Items[Start .. Start + Count)</c>. <see cref="Distance"/> is the
/// depth of a world-space canvas from the camera; <see cref="World"/> is its Transform's local-to-world
/// matrix (canvas units in its local XY plane), for hosts that draw world labels in 3D.
/// </summary>
public readonly record struct UICanvasBatch(Canvas Canvas, int Start, int Count, bool WorldSpace, float Distance, Matrix4x4 World);

/// <summary>
/// The interface as the host draws it, back to front: world-space canvases far to near, then overlay
/// canvases by sorting order; inside a canvas, parents before children and siblings in order. Rebuilt
/// by <see cref="EventSystem.BuildDrawList"/> without allocating once its lists have grown.
/// </summary>
public sealed class UIDrawList
{
    internal readonly List<UIDrawItem> items = new(256);
    internal readonly List<UICanvasBatch> batches = new(8);

    public int Count => items.Count;

    public UIDrawItem this[int index] => items[index];

    /// <summary>The items as a span (valid until the next build).</summary>
    public ReadOnlySpan<UIDrawItem> Items => CollectionsMarshal.AsSpan(items);

    public IReadOnlyList<UICanvasBatch> Canvases => batches;

    /// <summary>First item drawing this graphic, for tests and tools; null when it is not drawn.</summary>
    public UIDrawItem? Find(Graphic g)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i].Graphic, g)) return items[i];
        }
        return null;
    }

    internal void Clear()
    {
        items.Clear();
        batches.Clear();
    }
}
