namespace Varnel.Platform.Rendering;

/// <summary>
/// Finds the scenery that stays put and groups it for a host to merge into meshes uploaded once:
/// a renderer whose transform, material and mesh have not changed for <see cref="SettleFrames"/>
/// drawn frames joins the batch of its look in its cell of space. Nothing has to be flagged, so
/// stations and rooms bought later join once they have popped in, and price pads leave when they go.
/// A member that changes leaves its batch for good (it is something that moves: goods on a shelf,
/// a recoloured pad); one disabled leaves until it is enabled and settles again. Batches are listed in
/// a fixed drawing order, rearranged only when members come or go: flat ground last (the smallest first,
/// so a wide lawn under a floor is only shaded where it shows), the rest near to far along the view.
/// </summary>
public sealed class StaticScenery
{
    /// <summary>Edge of a cell in world units: small enough for culling to keep working, large enough for few draws.</summary>
    public const float CellSize = 8f;

    /// <summary>Drawn frames a renderer must stay unchanged before it counts as scenery.</summary>
    public const int SettleFrames = 120;

    /// <summary>Renderers let in per frame, so a scene appearing at once is merged over a few frames.</summary>
    public const int JoinsPerFrame = 512;

    private readonly Dictionary<SceneryKey, SceneryBatch> byKey = new();
    private readonly List<SceneryBatch> batches = new();
    private readonly Comparison<SceneryBatch> drawOrder;
    private int lastFrame = int.MinValue;
    private bool reorder;
    private Vector3 forward = Vector3.UnitZ;

    public StaticScenery() => drawOrder = CompareDrawOrder;

    /// <summary>Every batch, in the order to draw them; empty ones stay listed (their cell may fill again).</summary>
    public IReadOnlyList<SceneryBatch> Batches => batches;

    /// <summary>Counts changes of any batch's members, so a host can redo what it derived from all of them.</summary>
    public int Revision { get; private set; }

    /// <summary>Counts <see cref="Clear"/>s: a host frees what it built for the batches before.</summary>
    public int Generation { get; private set; }

    /// <summary>The host's say on what it can merge (e.g. not shapes it draws coarser when small); asked once per renderer as it settles.</summary>
    public Predicate<MeshRenderer>? Mergeable { get; set; }

    /// <summary>Flat wide boxes are the ground things stand on.</summary>
    public static bool IsGround(Vector3 extents) => extents.Y < 0.3f * MathF.Min(extents.X, extents.Z) && extents.X > 0.5f;

    /// <summary>The renderer's world box as it was when it settled.</summary>
    public static Bounds WorldBounds(MeshRenderer r) => PrimitiveMeshes.Transformed(r.LocalBounds, r.scenery.World);

    /// <summary>The renderer's world matrix as it was when it settled.</summary>
    public static Matrix4x4 WorldOf(MeshRenderer r) => r.scenery.World;

    /// <summary>Whether the renderer is drawn as part of a merged batch right now.</summary>
    public static bool IsMerged(Renderer r) => r.scenery.Batch is { Current: true };

    /// <summary>The batch the renderer belongs to, if it counts as scenery.</summary>
    public static SceneryBatch? BatchOf(Renderer r) => r.scenery.Batch;

    /// <summary>
    /// Looks at every renderer once per drawn <paramref name="frame"/> (later calls in the same frame do
    /// nothing): members that changed leave, candidates that settled join. <paramref name="viewForward"/>
    /// is the main view's direction, used when the drawing order is rearranged.
    /// </summary>
    public void Update(IReadOnlyList<Renderer> renderers, int frame, Vector3 viewForward)
    {
        if (frame == lastFrame) return;
        lastFrame = frame;
        int joins = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            if (renderers[i] is not MeshRenderer r) continue;
            ref var s = ref r.scenery;
            if (s.Moved) continue;
            if (!s.Seen)
            {
                Snapshot(r, ref s);
                continue;
            }
            if (!Unchanged(r, ref s))
            {
                if (s.Batch != null)
                {
                    Leave(r);
                    s.Moved = true;
                }
                else Snapshot(r, ref s);
                continue;
            }
            if (s.Batch != null || s.Excluded || joins >= JoinsPerFrame) continue;
            if (++s.StillFrames < SettleFrames) continue;
            if (!CanMerge(r))
            {
                s.Excluded = true;
                continue;
            }
            Join(r);
            joins++;
        }
        if (reorder)
        {
            reorder = false;
            if (viewForward.LengthSquared() > 0f) forward = Vector3.Normalize(viewForward);
            batches.Sort(drawOrder);
        }
    }

    /// <summary>A renderer that stopped being drawn (disabled, its object inactive or destroyed) leaves its batch.</summary>
    internal void Forget(Renderer r)
    {
        if (r is MeshRenderer m && m.scenery.Batch != null) Leave(m);
        r.scenery.StillFrames = 0;
    }

    /// <summary>Drops every batch (the scene is going).</summary>
    public void Clear()
    {
        foreach (var b in batches) b.Drop();
        batches.Clear();
        byKey.Clear();
        lastFrame = int.MinValue;
        Generation++;
        Revision++;
    }

    private bool CanMerge(MeshRenderer r)
    {
        if (r.Mesh == PrimitiveType.Custom && r.CustomMesh == null) return false;
        var mat = r.GetSharedMaterial(0);
        // See-through things are drawn back to front and painted pictures change under the same material.
        if (mat.IsTransparent || mat.PixelTexture != null) return false;
        return Mergeable?.Invoke(r) ?? true;
    }

    private static void Snapshot(MeshRenderer r, ref SceneryState s)
    {
        var mat = r.GetSharedMaterial(0);
        s.Seen = true;
        s.Excluded = false;
        s.StillFrames = 0;
        s.World = r.Transform.LocalToWorldMatrix;
        s.TransformChanges = r.Transform.WorldChanges;
        s.Material = mat;
        s.MaterialVersion = mat.Version;
        s.Mesh = r.Mesh;
        s.CustomMesh = r.CustomMesh;
        s.MeshVersion = r.CustomMesh?.Version ?? 0;
        s.Layer = r.GameObject.Layer;
        s.CastShadow = r.CastShadow;
    }

    private static bool Unchanged(MeshRenderer r, ref SceneryState s)
    {
        var mat = r.GetSharedMaterial(0);
        if (!(ReferenceEquals(mat, s.Material) && mat.Version == s.MaterialVersion
            && r.Mesh == s.Mesh && ReferenceEquals(r.CustomMesh, s.CustomMesh) && (s.CustomMesh == null || s.CustomMesh.Version == s.MeshVersion)
            && r.GameObject.Layer == s.Layer && r.CastShadow == s.CastShadow)) return false;
        // Thousands of members are looked at every frame: the counter spares reading and comparing their matrices.
        var t = r.Transform;
        if (t.WorldChanges == s.TransformChanges) return true;
        if (t.LocalToWorldMatrix != s.World) return false;
        // Touched but put back as it was: the same matrix, read again just now.
        s.TransformChanges = t.WorldChanges;
        return true;
    }

    private void Join(MeshRenderer r)
    {
        var b = WorldBounds(r);
        var mat = r.GetSharedMaterial(0);
        var key = new SceneryKey(
            (int)MathF.Floor(b.Center.X / CellSize), (int)MathF.Floor(b.Center.Y / CellSize), (int)MathF.Floor(b.Center.Z / CellSize), r.scenery.Layer,
            mat.MainTexture, mat.MainTexture != null ? mat.TextureScale : Vector2.One, !mat.Shader.Lit, mat.EmissionColor, IsGround(b.Extents),
            MathF.Max(b.Extents.X, b.Extents.Z) * 2f > CellSize);
        if (!byKey.TryGetValue(key, out var batch))
        {
            batch = new SceneryBatch(key, byKey.Count);
            byKey.Add(key, batch);
            batches.Add(batch);
        }
        batch.Add(r);
        reorder = true;
        Revision++;
    }

    private void Leave(MeshRenderer r)
    {
        r.scenery.Batch!.Remove(r);
        reorder = true;
        Revision++;
    }

    private int CompareDrawOrder(SceneryBatch a, SceneryBatch b)
    {
        int c = a.Key.Ground.CompareTo(b.Key.Ground);
        if (c != 0) return c;
        if (a.Key.Ground)
        {
            var ea = a.Bounds.Extents;
            var eb = b.Bounds.Extents;
            c = (ea.X * ea.Z).CompareTo(eb.X * eb.Z);
        }
        else c = Vector3.Dot(a.Bounds.Center, forward).CompareTo(Vector3.Dot(b.Bounds.Center, forward));
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    }
}
