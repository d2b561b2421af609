using System.Runtime.InteropServices;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// The merged meshes of the scenery batches: every member's corners moved into the world once and its
/// colour on each corner, so a batch is drawn in one call whatever its members' shapes and colours. Rebuilt when a batch's members change, within a
/// budget of corners per frame; a batch not yet rebuilt has its members drawn one by one meanwhile.
/// </summary>
public sealed unsafe class SceneryMeshes : IDisposable
{
    /// <summary>Corners merged per frame at most: a scene appearing at once is merged over a few frames, without a hitch.</summary>
    public const int CornersPerFrame = 40_000;

    // Position, facet normal and texture coordinates as floats, then the colour as four bytes.
    private const int Stride = 36;
    private const int MaxCorners = ushort.MaxValue + 1;

    /// <summary>One uploaded part of a batch (a batch larger than 16-bit indices reach has several).</summary>
    public sealed class Chunk
    {
        public uint Vao;
        public uint Vertices;
        public uint Elements;
        public int VertexCapacity;
        public int IndexCapacity;
        public int IndexCount;
        public int Triangles;
    }

    /// <summary>What was built for one batch: its chunks and the ground and contact-shadow boxes of its members.</summary>
    public sealed class Built
    {
        public readonly List<Chunk> Chunks = new(1);
        public readonly List<(float X0, float X1, float Z0, float Z1, float Top)> Grounds = new();
        public readonly List<(Vector3 Centre, Vector3 Extents, float Bottom)> Casters = new();

        /// <summary>The ground members whose top fills their box, for <see cref="SkyCover"/>.</summary>
        public readonly List<(float X0, float X1, float Z0, float Z1, float Top)> Covers = new();

        /// <summary>The casters' shadows on the merged ground, worked out when either changes; one per caster.</summary>
        public readonly List<(ShadowBlob Blob, float Ground, bool Found)> Shadows = new();

        /// <summary>Around every shadow of <see cref="Shadows"/>.</summary>
        public Bounds ShadowBounds;

        /// <summary>The batch version and ground stamp <see cref="Shadows"/> was worked out for.</summary>
        public int ShadowsVersion = -1;
        public int ShadowsGrounds;
    }

    private readonly MeshCache meshes;
    private readonly List<Built> built = new();
    private readonly Dictionary<SceneryBatch, int> slots = new(ReferenceEqualityComparer.Instance);
    private StaticScenery? owner;
    private int generation = -1;
    private byte[] corners = new byte[MaxCorners * Stride];
    private ushort[] indices = new ushort[MaxCorners * 3];

    public SceneryMeshes(MeshCache meshes) => this.meshes = meshes;

    /// <summary>Whether a mesh fits in one merged piece (the scenery only takes meshes that do).</summary>
    public static bool Fits(Mesh mesh) => mesh.VertexCount <= MaxCorners;

    /// <summary>Corners merged in the last <see cref="Refresh"/>.</summary>
    public int CornersMerged { get; private set; }

    /// <summary>What was built for <paramref name="batch"/>, or null before its first build.</summary>
    public Built? Of(SceneryBatch batch) => slots.TryGetValue(batch, out int i) ? built[i] : null;

    /// <summary>Rebuilds the batches whose members changed, as far as the frame's budget goes.</summary>
    public void Refresh(StaticScenery scenery)
    {
        // Each scene has its own scenery; a reload drops the old one's batches.
        if (!ReferenceEquals(owner, scenery) || generation != scenery.Generation)
        {
            FreeAll();
            owner = scenery;
            generation = scenery.Generation;
        }
        CornersMerged = 0;
        var batches = scenery.Batches;
        for (int i = 0; i < batches.Count && CornersMerged < CornersPerFrame; i++)
        {
            var b = batches[i];
            if (b.Current) continue;
            if (!slots.TryGetValue(b, out int slot))
            {
                slot = built.Count;
                built.Add(new Built());
                slots.Add(b, slot);
            }
            CornersMerged += Build(b, built[slot]);
            b.BuiltVersion = b.Version;
        }
    }

    private int Build(SceneryBatch batch, Built into)
    {
        into.Grounds.Clear();
        into.Casters.Clear();
        into.Covers.Clear();
        int chunk = 0, v = 0, n = 0, total = 0;
        var members = batch.Members;
        for (int m = 0; m < members.Count; m++)
        {
            var r = members[m];
            var mesh = meshes[r.Mesh == PrimitiveType.Custom ? meshes.IdOf(r.CustomMesh!) : (int)r.Mesh];
            int count = mesh.VertexCount;
            if (v + count > MaxCorners)
            {
                Upload(into, chunk++, v, n);
                v = n = 0;
            }
            var world = StaticScenery.WorldOf(r);
            var mat = r.GetSharedMaterial(0);
            Append(mesh, world, SceneGatherer.ToRl(mat.Color), v, ref n);
            v += count;
            total += count;
            var b = StaticScenery.WorldBounds(r);
            var e = b.Extents;
            if (batch.Key.Ground)
            {
                into.Grounds.Add((b.Center.X - e.X, b.Center.X + e.X, b.Center.Z - e.Z, b.Center.Z + e.Z, b.Center.Y + e.Y));
                if (SkyCover.FillsBoxTop(r.Mesh, world)) into.Covers.Add(into.Grounds[^1]);
            }
            else if (r.CastShadow && SceneGatherer.CastsBlob(e)) into.Casters.Add((b.Center, e, b.Center.Y - e.Y));
        }
        if (v > 0) Upload(into, chunk++, v, n);
        while (into.Chunks.Count > chunk)
        {
            Free(into.Chunks[^1]);
            into.Chunks.RemoveAt(into.Chunks.Count - 1);
        }
        return total;
    }

    /// <summary>Writes one member's corners and triangles after <paramref name="first"/> corners of the chunk.</summary>
    private void Append(Mesh mesh, in Matrix4x4 world, RlColor colour, int first, ref int n)
    {
        // The lit shader's own arithmetic: rows of the world matrix, their cofactors for the normals.
        var r0 = new Vector3(world.M11, world.M12, world.M13);
        var r1 = new Vector3(world.M21, world.M22, world.M23);
        var r2 = new Vector3(world.M31, world.M32, world.M33);
        var c0 = Vector3.Cross(r1, r2);
        var c1 = Vector3.Cross(r2, r0);
        var c2 = Vector3.Cross(r0, r1);
        fixed (byte* dst = corners)
        {
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
                var nl = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
                var wp = Vector3.Transform(p, world);
                var wn = c0 * nl.X + c1 * nl.Y + c2 * nl.Z;
                wn = wn.LengthSquared() > 0f ? Vector3.Normalize(wn) : Vector3.UnitY;
                float* f = (float*)(dst + (first + i) * Stride);
                f[0] = wp.X; f[1] = wp.Y; f[2] = wp.Z;
                f[3] = wn.X; f[4] = wn.Y; f[5] = wn.Z;
                f[6] = mesh.TexCoords[i * 2];
                f[7] = mesh.TexCoords[i * 2 + 1];
                byte* c = (byte*)(f + 8);
                c[0] = colour.R; c[1] = colour.G; c[2] = colour.B; c[3] = colour.A;
            }
        }
        if (mesh.Indices != null)
        {
            int count = mesh.TriangleCount * 3;
            for (int i = 0; i < count; i++) indices[n++] = (ushort)(first + mesh.Indices[i]);
        }
        else
        {
            for (int i = 0; i < mesh.VertexCount; i++) indices[n++] = (ushort)(first + i);
        }
    }

    private void Upload(Built into, int index, int vertexCount, int indexCount)
    {
        if (index == into.Chunks.Count) into.Chunks.Add(new Chunk());
        var c = into.Chunks[index];
        fixed (byte* v = corners)
        fixed (ushort* ix = indices)
        {
            if (c.Vao != 0 && vertexCount <= c.VertexCapacity && indexCount <= c.IndexCapacity)
            {
                // Its own array bound, so the index buffer rebinds where it belongs.
                Rlgl.EnableVertexArray(c.Vao);
                Rlgl.UpdateVertexBuffer(c.Vertices, v, vertexCount * Stride, 0);
                Rlgl.UpdateVertexBufferElements(c.Elements, ix, indexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
            else
            {
                Free(c);
                // A little room to grow: a cell whose members come and go is usually rewritten in place.
                c.VertexCapacity = Math.Min(MaxCorners, vertexCount + vertexCount / 4 + 24);
                c.IndexCapacity = indexCount + indexCount / 4 + 36;
                c.Vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(c.Vao);
                c.Vertices = Rlgl.LoadVertexBuffer(null, c.VertexCapacity * Stride, false);
                Rlgl.UpdateVertexBuffer(c.Vertices, v, vertexCount * Stride, 0);
                // The library's fixed attribute slots: position, texture coordinates, normal, colour.
                Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, Stride, 0);
                Rlgl.EnableVertexAttribute(0);
                Rlgl.SetVertexAttribute(2, 3, Rlgl.FLOAT, false, Stride, 12);
                Rlgl.EnableVertexAttribute(2);
                Rlgl.SetVertexAttribute(1, 2, Rlgl.FLOAT, false, Stride, 24);
                Rlgl.EnableVertexAttribute(1);
                Rlgl.SetVertexAttribute(3, 4, Rlgl.UNSIGNED_BYTE, true, Stride, 32);
                Rlgl.EnableVertexAttribute(3);
                c.Elements = Rlgl.LoadVertexBufferElement(null, c.IndexCapacity * sizeof(ushort), false);
                Rlgl.UpdateVertexBufferElements(c.Elements, ix, indexCount * sizeof(ushort), 0);
                Rlgl.DisableVertexArray();
            }
        }
        c.IndexCount = indexCount;
        c.Triangles = indexCount / 3;
    }

    private static void Free(Chunk c)
    {
        if (c.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(c.Vertices);
        Rlgl.UnloadVertexBuffer(c.Elements);
        Rlgl.UnloadVertexArray(c.Vao);
        c.Vao = c.Vertices = c.Elements = 0;
        c.VertexCapacity = c.IndexCapacity = 0;
    }

    private void FreeAll()
    {
        foreach (var b in built)
        {
            foreach (var c in b.Chunks) Free(c);
        }
        built.Clear();
        slots.Clear();
    }

    public void Dispose() => FreeAll();
}
