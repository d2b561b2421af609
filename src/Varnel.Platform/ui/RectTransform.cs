namespace Varnel.Platform.UI;

/// <summary>
/// Where an interface element sits inside its parent's rectangle. Anchors are fractions of the
/// parent's rect (0,0 bottom-left, 1,1 top-right); the pivot is a fraction of this rect;
/// <see cref="AnchoredPosition"/> is the pivot's offset from the anchor reference point and
/// <see cref="SizeDelta"/> is the size beyond the anchors' span, both in canvas units (reference
/// pixels, multiplied by the canvas scale factor on screen). The object's Transform.LocalScale (X, Y)
/// scales the element and its children about its pivot. A child without a RectTransform fills its
/// parent. On a world-space canvas the units are the canvas's own, and the canvas Transform carries them
/// into the world.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }

    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Scale of this element about its pivot (the Transform's local X and Y scale).</summary>
    public Vector2 Scale
    {
        get => new(Transform.LocalScale.X, Transform.LocalScale.Y);
        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SetOffsets(value, offsetMax);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SetOffsets(offsetMin, value);
        }
    }

    private void SetOffsets(Vector2 min, Vector2 max)
    {
        SizeDelta = max - min;
        AnchoredPosition = min + SizeDelta * Pivot;
    }

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this element is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => UILayout.RootCanvasOf(GameObject);

    /// <summary>This element's rect relative to its own pivot, in canvas units (before its own scale).</summary>
    public Rect Rect
    {
        get
        {
            var r = UILayout.Solve(this).Local;
            var p = r.PointAt(Pivot);
            return new Rect(r.X - p.X, r.Y - p.Y, r.Width, r.Height);
        }
    }

    /// <summary>The rect on screen in pixels from the bottom-left (world-space canvases: as projected by the main camera).</summary>
    public Rect ScreenRect => UILayout.Solve(this).Screen;

    /// <summary>
    /// The pivot on screen in pixels. Setting it moves the element there (by changing
    /// <see cref="AnchoredPosition"/>), e.g. to place a flying label over a projected world point.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            var s = UILayout.Solve(this);
            return s.ParentToScreen.Apply(s.Local.PointAt(Pivot));
        }
        set
        {
            var s = UILayout.Solve(this);
            var current = s.Local.PointAt(Pivot);
            var wanted = s.ParentToScreen.Inverse(value);
            AnchoredPosition += wanted - current;
        }
    }

    /// <summary>Width and height in canvas units (the rect's size, whatever the anchors).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Fixed size around the anchor point (both anchors at <paramref name="anchor"/>).</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Fills the parent, inset by a margin on every side (canvas units).</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors (for stretched axes this adjusts SizeDelta).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = UILayout.Solve(this).ParentLocal;
        var sd = SizeDelta;
        if (axis == 0) sd.X = size - parent.Width * (AnchorMax.X - AnchorMin.X);
        else sd.Y = size - parent.Height * (AnchorMax.Y - AnchorMin.Y);
        SizeDelta = sd;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenRect.Contains(screen);

    /// <summary>
    /// The rect's corners (bottom-left, top-left, top-right, bottom-right) in world units: on a
    /// world-space canvas through the canvas Transform (its plane is the canvas's local XY), on an
    /// overlay canvas the screen pixels with z = 0.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("needs room for four corners", nameof(corners));
        var canvas = Canvas;
        bool world = canvas != null && canvas.RenderMode == RenderMode.WorldSpace;
        var s = UILayout.Solve(this, canvasUnits: world);
        var r = s.Screen;
        Span<Vector2> flat = stackalloc Vector2[4] { r.Min, new Vector2(r.X, r.YMax), r.Max, new Vector2(r.XMax, r.Y) };
        for (int i = 0; i < 4; i++)
        {
            var p = new Vector3(flat[i], 0f);
            corners[i] = world ? canvas!.Transform.TransformPoint(p) : p;
        }
    }
}
