namespace Varnel.Platform.UI;

/// <summary>Space kept inside a layout group's rect, in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>Overrides a child's size in a layout group, or takes it out of the layout.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    /// <summary>Size along the group's axis; negative means the child's own size.</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;
}

/// <summary>
/// Arranges the active children of its element, every layout pass, from the top-left corner inside
/// <see cref="Padding"/>. It owns their anchors and positions (and sizes it controls); set
/// <see cref="FitContent"/> to make the element itself as long as its children need (scroll contents).
/// </summary>
public abstract class LayoutGroup : Component
{
    [NonCloned] private readonly List<RectTransform> items = new();

    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    /// <summary>Where the block of children sits when it is smaller than the rect (across the main axis).</summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Grows or shrinks this element along the layout axis to fit its children.</summary>
    public bool FitContent { get; set; }

    internal List<RectTransform> CollectChildren()
    {
        items.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveSelf || go.IsDestroyed) continue;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout) continue;
            items.Add(rt);
        }
        return items;
    }

    internal static float PreferredWidth(RectTransform rt)
    {
        var le = rt.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.PreferredWidth >= 0f ? le.PreferredWidth : rt.SizeDelta.X;
    }

    internal static float PreferredHeight(RectTransform rt)
    {
        var le = rt.GetComponent<LayoutElement>();
        return le != null && le.Enabled && le.PreferredHeight >= 0f ? le.PreferredHeight : rt.SizeDelta.Y;
    }

    /// <summary>Size this element should have along the fitted axis (width, height), or null when it does not fit.</summary>
    internal abstract Vector2? ContentSize(Rect own);

    /// <summary>Places the children inside <paramref name="own"/> (this element's rect in its own units).</summary>
    internal abstract void Arrange(Rect own);

    /// <summary>Puts a child's rect at (x from the left, y down from the top) of the parent rect, size w×h.</summary>
    internal static void PlaceTopLeft(RectTransform child, Rect own, float x, float y, float w, float h)
    {
        child.AnchorMin = new Vector2(0f, 1f);
        child.AnchorMax = new Vector2(0f, 1f);
        child.SizeDelta = new Vector2(w, h);
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * w, -y - (1f - pivot.Y) * h);
    }

    /// <summary>Length of a line of children along its axis: padding at both ends, the children and the gaps between them.</summary>
    internal float LineLength(bool vertical)
    {
        var kids = CollectChildren();
        float length = vertical ? Padding.Top + Padding.Bottom : Padding.Left + Padding.Right;
        for (int i = 0; i < kids.Count; i++) length += Along(kids[i], vertical) + (i > 0 ? Spacing : 0f);
        return length;
    }

    /// <summary>
    /// Lays the children in one line, top to bottom or left to right. <paramref name="fillAcross"/> sizes them to the
    /// group across the line; <paramref name="shareAlong"/> gives each an equal part of its length.
    /// </summary>
    internal void ArrangeLine(Rect own, bool vertical, bool fillAcross, bool shareAlong)
    {
        var kids = CollectChildren();
        float innerW = own.Width - Padding.Left - Padding.Right;
        float innerH = own.Height - Padding.Top - Padding.Bottom;
        float inner = vertical ? innerW : innerH;
        float innerAlong = vertical ? innerH : innerW;
        float share = kids.Count == 0 ? 0f : (innerAlong - Spacing * (kids.Count - 1)) / kids.Count;
        float total = 0f;
        for (int i = 0; i < kids.Count; i++) total += (shareAlong ? share : Along(kids[i], vertical)) + (i > 0 ? Spacing : 0f);
        float along = (vertical ? Padding.Top : Padding.Left) + MathF.Max(0f, innerAlong - total) * (vertical ? AlignY : AlignX);
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            float across = fillAcross ? inner : (vertical ? PreferredWidth(k) : PreferredHeight(k));
            float length = shareAlong ? share : Along(k, vertical);
            float offset = (vertical ? Padding.Left : Padding.Top) + (inner - across) * (vertical ? AlignX : AlignY);
            if (vertical) PlaceTopLeft(k, own, offset, along, across, length);
            else PlaceTopLeft(k, own, along, offset, length, across);
            along += length + Spacing;
        }
    }

    private static float Along(RectTransform rt, bool vertical) => vertical ? PreferredHeight(rt) : PreferredWidth(rt);

    protected float AlignX => (int)ChildAlignment % 3 * 0.5f;

    protected float AlignY => (int)ChildAlignment / 3 * 0.5f;
}

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    /// <summary>Children are made as wide as the group (minus padding).</summary>
    public bool ChildControlWidth { get; set; } = true;

    /// <summary>Children share the group's height equally.</summary>
    public bool ChildForceExpandHeight { get; set; }

    internal override Vector2? ContentSize(Rect own) => FitContent ? new Vector2(own.Width, LineLength(true)) : null;

    internal override void Arrange(Rect own) => ArrangeLine(own, true, ChildControlWidth, ChildForceExpandHeight);
}

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    /// <summary>Children are made as tall as the group (minus padding).</summary>
    public bool ChildControlHeight { get; set; } = true;

    /// <summary>Children share the group's width equally.</summary>
    public bool ChildForceExpandWidth { get; set; }

    internal override Vector2? ContentSize(Rect own) => FitContent ? new Vector2(LineLength(false), own.Height) : null;

    internal override void Arrange(Rect own) => ArrangeLine(own, false, ChildControlHeight, ChildForceExpandWidth);
}

public enum GridConstraint
{
    /// <summary>As many columns as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Gap between cells (X between columns, Y between rows).</summary>
    public Vector2 CellSpacing { get; set; }

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    public int ConstraintCount { get; set; } = 2;

    public int Columns(Rect own, int count)
    {
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => ConstraintCount,
            GridConstraint.FixedRowCount => (int)MathF.Ceiling(count / (float)Math.Max(1, ConstraintCount)),
            _ => (int)MathF.Floor((own.Width - Padding.Left - Padding.Right + CellSpacing.X + 1e-3f) / (CellSize.X + CellSpacing.X)),
        };
        return Math.Max(1, cols);
    }

    internal override Vector2? ContentSize(Rect own)
    {
        if (!FitContent) return null;
        var kids = CollectChildren();
        int cols = Columns(own, kids.Count);
        int rows = (kids.Count + cols - 1) / cols;
        float h = Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        return new Vector2(own.Width, h);
    }

    internal override void Arrange(Rect own)
    {
        var kids = CollectChildren();
        if (kids.Count == 0) return;
        int cols = Columns(own, kids.Count);
        int usedCols = Math.Min(cols, kids.Count);
        float blockW = usedCols * CellSize.X + (usedCols - 1) * CellSpacing.X;
        float x0 = Padding.Left + MathF.Max(0f, own.Width - Padding.Left - Padding.Right - blockW) * AlignX;
        for (int i = 0; i < kids.Count; i++)
        {
            int c = i % cols, r = i / cols;
            PlaceTopLeft(kids[i], own, x0 + c * (CellSize.X + CellSpacing.X), Padding.Top + r * (CellSize.Y + CellSpacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
