namespace Varnel.Platform.Painting;

/// <summary>
/// Lets the brush find its object: maps a ray onto the flat face of the object's quad (or plane)
/// and gives the texture coordinate it meets. The paintings on the object take the strokes.
/// </summary>
public sealed class PaintableSurface : Component
{
    private static readonly List<PaintableSurface> ActiveSurfaces = new();

    /// <summary>Surfaces on active objects, in the order they became active.</summary>
    public static IReadOnlyList<PaintableSurface> Active => ActiveSurfaces;

    [ResetOnNewSession]
    private static void ResetStatics() => ActiveSurfaces.Clear();

    protected override void OnEnable()
    {
        if (!ActiveSurfaces.Contains(this)) ActiveSurfaces.Add(this);
    }

    protected override void OnDisable() => ActiveSurfaces.Remove(this);

    protected override void OnDestroy() => ActiveSurfaces.Remove(this);

    /// <summary>
    /// Where <paramref name="ray"/> meets the surface: the texture coordinate (0..1, v up) and the
    /// distance along the ray. False when it misses, runs parallel or meets it behind its origin.
    /// <paramref name="margin"/> (in texture widths) also takes hits just past the edge, so a brush
    /// swept over the rim still paints it; their coordinates lie outside 0..1.
    /// </summary>
    public bool Raycast(Ray ray, out Vector2 uv, out float distance, float margin = 0f)
    {
        uv = default;
        distance = 0f;
        var mesh = GetComponent<MeshRenderer>()?.Mesh ?? PrimitiveType.Quad;
        var toLocal = Transform.WorldToLocalMatrix;
        var o = Vector3.Transform(ray.Origin, toLocal);
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        float t;
        Vector2 local;
        if (mesh == PrimitiveType.Plane)
        {
            // 10 by 10 in XZ, facing +Y.
            if (MathF.Abs(d.Y) < 1e-9f) return false;
            t = -o.Y / d.Y;
            var p = o + d * t;
            local = new Vector2(p.X / 10f + 0.5f, p.Z / 10f + 0.5f);
        }
        else
        {
            // 1 by 1 in XY, facing −Z.
            if (MathF.Abs(d.Z) < 1e-9f) return false;
            t = -o.Z / d.Z;
            var p = o + d * t;
            local = new Vector2(p.X + 0.5f, p.Y + 0.5f);
        }
        if (t < 0f || local.X < -margin || local.X > 1f + margin || local.Y < -margin || local.Y > 1f + margin) return false;
        uv = local;
        // The local ray direction is not unit length under scale: measure the hit in world units.
        distance = Vector3.Distance(ray.Origin, Transform.TransformPoint(mesh == PrimitiveType.Plane ? new Vector3((local.X - 0.5f) * 10f, 0f, (local.Y - 0.5f) * 10f) : new Vector3(local.X - 0.5f, local.Y - 0.5f, 0f)));
        return true;
    }

    /// <summary>Paints a stroke segment on every painting of this object.</summary>
    public int Paint(Vector2 fromUv, Vector2 toUv, float radius, float softness)
    {
        int changed = 0;
        foreach (var p in GetComponents<PaintableTexture>()) changed += p.PaintLine(fromUv, toUv, radius, softness);
        return changed;
    }
}
