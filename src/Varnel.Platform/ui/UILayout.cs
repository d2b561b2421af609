namespace Varnel.Platform.UI;

/// <summary>screen = Scale * p + Offset, per axis.</summary>
public readonly record struct UIAffine(Vector2 Scale, Vector2 Offset)
{
    public static readonly UIAffine Identity = new(Vector2.One, Vector2.Zero);

    public Vector2 Apply(Vector2 p) => Scale * p + Offset;

    public Vector2 Inverse(Vector2 q) => new(Scale.X == 0f ? 0f : (q.X - Offset.X) / Scale.X, Scale.Y == 0f ? 0f : (q.Y - Offset.Y) / Scale.Y);

    public Rect Apply(Rect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This after a scale of <paramref name="scale"/> about <paramref name="pivot"/> (in the inner space).</summary>
    public UIAffine ThenScaleAbout(Vector2 pivot, Vector2 scale)
    {
        if (scale == Vector2.One) return this;
        var innerOffset = pivot - scale * pivot;
        return new UIAffine(Scale * scale, Scale * innerOffset + Offset);
    }
}

/// <summary>An element's placement: its rect in its parent's units and the maps to the screen.</summary>
internal readonly record struct UISolution(Rect Local, Rect ParentLocal, UIAffine ParentToScreen, UIAffine ToScreen, bool Visible)
{
    public Rect Screen => ToScreen.Apply(Local);
}

/// <summary>Rect maths shared by the on-demand queries and the per-frame pass.</summary>
internal static class UILayout
{
    public static Canvas? RootCanvasOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var c = CanvasOn(t.GameObject);
            if (c != null && c.Enabled) found = c;
        }
        return found;
    }

    // GetComponent<Canvas> and GetComponent<RectTransform> without the shared generic type test:
    // the layout asks them of every parent, many times a frame.
    private static Canvas? CanvasOn(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Canvas c && !c.IsDestroyed) return c;
        }
        return null;
    }

    private static RectTransform? RectOn(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform r && !r.IsDestroyed) return r;
        }
        return null;
    }

    /// <summary>The rect of an element from its parent's rect, both in the parent's units.</summary>
    public static Rect Place(Rect parent, RectTransform rt)
    {
        var aMin = parent.PointAt(rt.AnchorMin);
        var aMax = parent.PointAt(rt.AnchorMax);
        var span = aMax - aMin;
        var size = span + rt.SizeDelta;
        var pivotPos = aMin + span * rt.Pivot + rt.AnchoredPosition;
        var min = pivotPos - size * rt.Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The space a root canvas gives its children; <paramref name="mainCamera"/> spares a look-up when the caller has it.</summary>
    public static UISolution CanvasSpace(Canvas canvas, bool canvasUnits = false, Camera? mainCamera = null)
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            float s = canvas.ScaleFactor;
            if (s <= 0f) s = 1f;
            var rect = new Rect(0f, 0f, w / s, h / s);
            var map = new UIAffine(new Vector2(s, s), Vector2.Zero);
            return new UISolution(rect, rect, map, map, true);
        }
        var rt = canvas.GetComponent<RectTransform>();
        var size = rt?.SizeDelta ?? new Vector2(100f, 100f);
        var pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
        var local = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (canvasUnits) return new UISolution(local, local, UIAffine.Identity, UIAffine.Identity, true);
        var cam = canvas.WorldCamera ?? mainCamera ?? Camera.Main;
        if (cam == null) return new UISolution(local, local, UIAffine.Identity, UIAffine.Identity, false);
        var origin = cam.WorldToScreenPoint(canvas.Transform.Position);
        bool visible = origin.Z >= cam.NearClip && origin.Z <= cam.FarClip;
        float k = cam.PixelsPerUnitAt(MathF.Max(origin.Z, 1e-4f));
        var ls = canvas.Transform.LossyScale;
        var affine = new UIAffine(new Vector2(k * ls.X, k * ls.Y), new Vector2(origin.X, origin.Y));
        return new UISolution(local, local, affine, affine, visible);
    }

    /// <summary>Where an element is now, solved up its parents (no caching: correct mid-frame).</summary>
    public static UISolution Solve(RectTransform rt, bool canvasUnits = false) => SolveObject(rt.GameObject, rt, RootCanvasOf(rt.GameObject), canvasUnits);

    /// <summary>
    /// Solved down from the root canvas of the element (found once: every object between it and the
    /// element has the same root, and one above it has no enabled canvas), or from the screen.
    /// </summary>
    private static UISolution SolveObject(GameObject go, RectTransform? rt, Canvas? root, bool canvasUnits)
    {
        if (root != null && root.GameObject == go) return CanvasSpace(root, canvasUnits);
        var parent = go.Transform.Parent;
        UISolution ps;
        if (parent == null)
        {
            // Outside any canvas: laid out on the screen at scale 1.
            var screen = new Rect(0f, 0f, Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
            ps = new UISolution(screen, screen, UIAffine.Identity, UIAffine.Identity, true);
        }
        else
        {
            ps = SolveObject(parent.GameObject, RectOn(parent.GameObject), root, canvasUnits);
        }
        if (rt == null) return ps with { ParentLocal = ps.Local, ParentToScreen = ps.ToScreen };
        return Child(ps, rt);
    }

    public static UISolution Child(in UISolution parent, RectTransform rt)
    {
        var local = Place(parent.Local, rt);
        var toScreen = parent.ToScreen.ThenScaleAbout(local.PointAt(rt.Pivot), rt.Scale);
        return new UISolution(local, parent.Local, parent.ToScreen, toScreen, parent.Visible);
    }
}
