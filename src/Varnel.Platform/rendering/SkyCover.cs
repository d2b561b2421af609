namespace Varnel.Platform.Rendering;

/// <summary>
/// Whether the ground hides the sky from a view: when one opaque ground top that fills its box (an
/// unturned floor, field or slab) lies under all four corners of the picture, inside the far plane,
/// no pixel can show the sky, and its full-screen quad need not be rasterised at all.
/// </summary>
public sealed class SkyCover
{
    private readonly List<(float X0, float X1, float Z0, float Z1, float Top)> tops = new(64);

    public void Clear() => tops.Clear();

    public void Add(float x0, float x1, float z0, float z1, float top) => tops.Add((x0, x1, z0, z1, top));

    public void AddRange(List<(float X0, float X1, float Z0, float Z1, float Top)> more) => tops.AddRange(more);

    /// <summary>
    /// Whether a shape's top face is its whole world box's top: a box or a plane turned only in steps of
    /// a right angle about the vertical, upright, and not mirrored (a mirrored shape is drawn inside out).
    /// </summary>
    public static bool FillsBoxTop(PrimitiveType shape, in Matrix4x4 m)
    {
        if (shape is not (PrimitiveType.Cube or PrimitiveType.Plane)) return false;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        if (m.M22 <= 0f || !Flat(y.X, y.Z, y.Y) || !Flat(x.Y, 0f, x.Length()) || !Flat(z.Y, 0f, z.Length())) return false;
        // In the ground plane the other two axes must lie along X and Z.
        if (!(Flat(x.Z, 0f, x.X) && Flat(z.X, 0f, z.Z)) && !(Flat(x.X, 0f, x.Z) && Flat(z.Z, 0f, z.X))) return false;
        return m.GetDeterminant() > 0f;
    }

    // Both small against the axis's own length.
    private static bool Flat(float a, float b, float length) => MathF.Abs(a) <= 1e-4f * MathF.Abs(length) && MathF.Abs(b) <= 1e-4f * MathF.Abs(length);

    /// <summary>
    /// Whether every pixel of a view lands on one of the tops before the far plane; the view is given as
    /// world to GL clip space, row-vector convention (<see cref="Camera.ViewMatrix"/> × <see cref="Camera.ProjectionMatrix(float)"/>).
    /// </summary>
    public bool HidesSky(in Matrix4x4 viewProjection)
    {
        if (tops.Count == 0) return false;
        if (!Matrix4x4.Invert(viewProjection, out var inv)) return false;
        Span<Vector3> near = stackalloc Vector3[4];
        Span<Vector3> far = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sy = (i & 2) == 0 ? -1f : 1f;
            near[i] = Unproject(new Vector4(sx, sy, -1f, 1f), inv);
            // A little short of the far plane, which the sky's own quad sits just in front of.
            far[i] = Vector3.Lerp(near[i], Unproject(new Vector4(sx, sy, 1f, 1f), inv), 0.99f);
        }
        foreach (var t in tops)
        {
            if (Covers(t, near, far)) return true;
        }
        return false;
    }

    private static bool Covers((float X0, float X1, float Z0, float Z1, float Top) t, ReadOnlySpan<Vector3> near, ReadOnlySpan<Vector3> far)
    {
        // The picture's corners reach the top from above (where its face is drawn) and inside it; the
        // picture is their convex hull, so then every pixel does.
        float margin = 1e-3f * MathF.Max(1f, MathF.Max(t.X1 - t.X0, t.Z1 - t.Z0));
        for (int i = 0; i < 4; i++)
        {
            var a = near[i];
            var b = far[i];
            if (a.Y <= t.Top || b.Y >= t.Top) return false;
            float s = (a.Y - t.Top) / (a.Y - b.Y);
            float x = a.X + (b.X - a.X) * s, z = a.Z + (b.Z - a.Z) * s;
            if (x < t.X0 + margin || x > t.X1 - margin || z < t.Z0 + margin || z > t.Z1 - margin) return false;
        }
        return true;
    }

    private static Vector3 Unproject(Vector4 clip, in Matrix4x4 inv)
    {
        var p = Vector4.Transform(clip, inv);
        return new Vector3(p.X, p.Y, p.Z) / p.W;
    }
}
