using System.Runtime.InteropServices;
using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// One uploaded mesh per primitive shape, in the sizes the runtime's primitives have
/// (cube 1, sphere and capsule 1 wide, cylinder and capsule 2 tall, plane 10 by 10), low-poly
/// on purpose. Solids of revolution are built here; all wind the same way as the library's own.
/// </summary>
public sealed unsafe class MeshCache : IDisposable
{
    private const int Builtins = (int)PrimitiveType.Custom;
    private readonly List<Mesh> meshes = new();
    private readonly int[] lowDetail;
    private readonly int[] tinyDetail;
    private readonly int[] smallRound;
    private readonly int firstCustom;
    private readonly Dictionary<MeshData, (int Id, int Version)> custom = new(ReferenceEqualityComparer.Instance);

    public MeshCache()
    {
        var m = new Mesh[Builtins];
        m[(int)PrimitiveType.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        m[(int)PrimitiveType.Sphere] = Revolve(SphereProfile(0.5f, 0f, 0f, 6), 10);
        m[(int)PrimitiveType.Capsule] = Revolve(SphereProfile(0.5f, 0.5f, -0.5f, 6), 10);
        m[(int)PrimitiveType.Cylinder] = Revolve([(1f, 0f), (1f, 0.5f), (-1f, 0.5f), (-1f, 0f)], 12);
        m[(int)PrimitiveType.Cone] = Revolve([(0.5f, 0f), (-0.5f, 0.5f), (-0.5f, 0f)], 10);
        m[(int)PrimitiveType.Plane] = Raylib.GenMeshPlane(10f, 10f, 1, 1);
        m[(int)PrimitiveType.Quad] = Quad();
        meshes.AddRange(m);
        // Coarser shapes of revolution for things a few pixels across, where the vertex stage costs most.
        lowDetail = new int[Builtins];
        for (int i = 0; i < Builtins; i++) lowDetail[i] = i;
        AddLowDetail(PrimitiveType.Sphere, Revolve(SphereProfile(0.5f, 0f, 0f, 4), 8));
        AddLowDetail(PrimitiveType.Capsule, Revolve(SphereProfile(0.5f, 0.5f, -0.5f, 4), 8));
        AddLowDetail(PrimitiveType.Cylinder, Revolve([(1f, 0f), (1f, 0.5f), (-1f, 0.5f), (-1f, 0f)], 8));
        AddLowDetail(PrimitiveType.Cone, Revolve([(0.5f, 0f), (-0.5f, 0.5f), (-0.5f, 0f)], 8));
        // Six-sided stand-ins for things a dozen pixels across: the outline still reads as round,
        // at a third of the corners or less.
        tinyDetail = (int[])lowDetail.Clone();
        AddTinyDetail(PrimitiveType.Sphere, Revolve(SphereProfile(0.5f, 0f, 0f, 2), 6));
        AddTinyDetail(PrimitiveType.Capsule, Revolve(SphereProfile(0.5f, 0.5f, -0.5f, 2), 6));
        AddTinyDetail(PrimitiveType.Cylinder, Revolve([(1f, 0f), (1f, 0.5f), (-1f, 0.5f), (-1f, 0f)], 6));
        AddTinyDetail(PrimitiveType.Cone, Revolve([(0.5f, 0f), (-0.5f, 0.5f), (-0.5f, 0f)], 6));
        // Kept-round shapes a few pixels across: six sides, but the rings of the coarse mesh, so the
        // outline stays round from the side too (the stand-ins above are points there).
        smallRound = (int[])tinyDetail.Clone();
        AddSmallRound(PrimitiveType.Sphere, Revolve(SphereProfile(0.5f, 0f, 0f, 4), 6));
        AddSmallRound(PrimitiveType.Capsule, Revolve(SphereProfile(0.5f, 0.5f, -0.5f, 4), 6));
        firstCustom = meshes.Count;
        Scenery = new SceneryMeshes(this);
    }

    /// <summary>The merged meshes of the scene's scenery, built from these shapes.</summary>
    public SceneryMeshes Scenery { get; }

    /// <summary>Whether the shape is drawn the same at every size, so it can be merged with its neighbours.</summary>
    public bool OneDetail(int id) => LowDetailOf(id) == id && TinyDetailOf(id) == id;

    private void AddLowDetail(PrimitiveType kind, Mesh mesh)
    {
        lowDetail[(int)kind] = meshes.Count;
        meshes.Add(mesh);
    }

    private void AddTinyDetail(PrimitiveType kind, Mesh mesh)
    {
        tinyDetail[(int)kind] = meshes.Count;
        meshes.Add(mesh);
    }

    private void AddSmallRound(PrimitiveType kind, Mesh mesh)
    {
        smallRound[(int)kind] = meshes.Count;
        meshes.Add(mesh);
    }

    /// <summary>The six-sided but still round mesh for a kept-round built-in shape drawn very small, or the same id when it has none.</summary>
    public int SmallRoundOf(int id) => id < Builtins ? smallRound[id] : id;

    /// <summary>The coarsest stand-in for a built-in shape only a few pixels across, or the same id when it has none.</summary>
    public int TinyDetailOf(int id) => id < Builtins ? tinyDetail[id] : id;

    /// <summary>The coarse stand-in for a built-in shape drawn small, or the same id when it has none.</summary>
    public int LowDetailOf(int id) => id < Builtins ? lowDetail[id] : id;

    public Mesh this[int id] => meshes[id];

    /// <summary>The id of a mesh built in code, uploaded on first use and again after it changed.</summary>
    public int IdOf(MeshData data)
    {
        if (custom.TryGetValue(data, out var known) && known.Version == data.Version) return known.Id;
        var verts = data.Vertices.Length == 0 ? [Vector3.Zero] : (Vector3[])data.Vertices.Clone();
        var uvs = new Vector2[verts.Length];
        var tris = new List<(int, int, int)>(data.Indices.Length / 3);
        for (int i = 0; i + 2 < data.Indices.Length; i += 3) tris.Add((data.Indices[i], data.Indices[i + 1], data.Indices[i + 2]));
        // Content winds its own faces; they are uploaded as given.
        var mesh = Build(verts, uvs, tris, keepWinding: true);
        int id;
        if (known.Id >= firstCustom)
        {
            Raylib.UnloadMesh(meshes[known.Id]);
            meshes[known.Id] = mesh;
            id = known.Id;
        }
        else
        {
            id = meshes.Count;
            meshes.Add(mesh);
        }
        custom[data] = (id, data.Version);
        return id;
    }

    /// <summary>Top to bottom (y, radius) pairs of a sphere of <paramref name="r"/>, its halves lifted and lowered for a capsule.</summary>
    private static (float Y, float R)[] SphereProfile(float r, float upper, float lower, int rings)
    {
        var list = new List<(float, float)>();
        int half = rings / 2;
        for (int i = 0; i <= half; i++)
        {
            float a = MathF.PI / 2f * (1f - (float)i / half);
            list.Add((upper + r * MathF.Sin(a), r * MathF.Cos(a)));
        }
        for (int i = upper != lower ? 0 : 1; i <= half; i++)
        {
            float a = -MathF.PI / 2f * i / half;
            list.Add((lower + r * MathF.Sin(a), r * MathF.Cos(a)));
        }
        return list.ToArray();
    }

    private static Mesh Revolve((float Y, float R)[] profile, int slices)
    {
        int rows = profile.Length;
        int cols = slices + 1;
        var verts = new Vector3[rows * cols];
        var uvs = new Vector2[rows * cols];
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < cols; j++)
            {
                float a = MathF.Tau * j / slices;
                verts[i * cols + j] = new Vector3(profile[i].R * MathF.Cos(a), profile[i].Y, profile[i].R * MathF.Sin(a));
                uvs[i * cols + j] = new Vector2((float)j / slices, (float)i / (rows - 1));
            }
        }
        var tris = new List<(int, int, int)>();
        for (int i = 0; i < rows - 1; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = i * cols + j, b = a + 1, c = a + cols, d = c + 1;
                tris.Add((a, c, b));
                tris.Add((b, c, d));
            }
        }
        return Build(verts, uvs, tris);
    }

    private static Mesh Quad()
    {
        // Faces −Z, the way a camera-facing sprite is seen from a camera looking along +Z.
        Vector3[] v = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)];
        Vector2[] uv = [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)];
        return Build(v, uv, [(0, 1, 2), (0, 2, 3)], outward: new Vector3(0f, 0f, -1f));
    }

    /// <summary>
    /// Uploads triangles, each turned to face away from the centre (every shape here is convex), with
    /// its facet normal on the corner GL takes flat attributes from (the last): corners are shared where
    /// they can be and copied only when every corner of a triangle already speaks for another one.
    /// </summary>
    private static Mesh Build(Vector3[] verts, Vector2[] uvs, List<(int A, int B, int C)> tris, Vector3? outward = null, bool keepWinding = false)
    {
        var pos = new List<Vector3>(verts);
        var tex = new List<Vector2>(uvs);
        var normal = new List<Vector3>(new Vector3[verts.Length]);
        var provoking = new List<bool>(new bool[verts.Length]);
        var kept = new List<(int, int, int)>(tris.Count);
        foreach (var (a0, b0, c0) in tris)
        {
            var n = Vector3.Cross(verts[b0] - verts[a0], verts[c0] - verts[a0]);
            if (n.LengthSquared() < 1e-12f) continue;
            var o = outward ?? (verts[a0] + verts[b0] + verts[c0]) / 3f;
            // The library's meshes are counter-clockwise seen from outside in its right-handed frame.
            var (a, b, c) = keepWinding || Vector3.Dot(n, o) >= 0f ? (a0, b0, c0) : (a0, c0, b0);
            // Turning a triangle's corners round keeps its winding.
            if (provoking[c])
            {
                if (!provoking[a]) (a, b, c) = (b, c, a);
                else if (!provoking[b]) (a, b, c) = (c, a, b);
                else
                {
                    pos.Add(pos[c]);
                    tex.Add(tex[c]);
                    normal.Add(default);
                    provoking.Add(false);
                    c = pos.Count - 1;
                }
            }
            provoking[c] = true;
            normal[c] = Vector3.Normalize(n);
            kept.Add((a, b, c));
        }
        if (kept.Count == 0)
        {
            kept.Add((0, 0, 0));
            normal[0] = Vector3.UnitY;
        }
        bool indexed = pos.Count <= ushort.MaxValue;
        int count = indexed ? pos.Count : kept.Count * 3;
        var mesh = new Mesh { VertexCount = count, TriangleCount = kept.Count };
        mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(count * 3), sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(count * 2), sizeof(float));
        mesh.Normals = (float*)NativeMemory.AllocZeroed((nuint)(count * 3), sizeof(float));
        void Put(int at, int from, Vector3 n)
        {
            mesh.Vertices[at * 3] = pos[from].X;
            mesh.Vertices[at * 3 + 1] = pos[from].Y;
            mesh.Vertices[at * 3 + 2] = pos[from].Z;
            mesh.TexCoords[at * 2] = tex[from].X;
            mesh.TexCoords[at * 2 + 1] = tex[from].Y;
            mesh.Normals[at * 3] = n.X;
            mesh.Normals[at * 3 + 1] = n.Y;
            mesh.Normals[at * 3 + 2] = n.Z;
        }
        if (indexed)
        {
            for (int v = 0; v < pos.Count; v++) Put(v, v, normal[v]);
            mesh.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(kept.Count * 3), sizeof(ushort));
            int t = 0;
            foreach (var (a, b, c) in kept)
            {
                mesh.Indices[t++] = (ushort)a;
                mesh.Indices[t++] = (ushort)b;
                mesh.Indices[t++] = (ushort)c;
            }
        }
        else
        {
            // Too many corners for 16-bit indices: every triangle gets its own three.
            int k = 0;
            foreach (var (a, b, c) in kept)
            {
                var n = normal[c];
                Put(k++, a, n);
                Put(k++, b, n);
                Put(k++, c, n);
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        Scenery.Dispose();
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
