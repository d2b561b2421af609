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
        AddLowDetail(PrimitiveType.Sphere, Revolve(SphereProfile(0.5f, 0f, 0f, 4), 7));
        AddLowDetail(PrimitiveType.Capsule, Revolve(SphereProfile(0.5f, 0.5f, -0.5f, 4), 7));
        AddLowDetail(PrimitiveType.Cylinder, Revolve([(1f, 0f), (1f, 0.5f), (-1f, 0.5f), (-1f, 0f)], 7));
        AddLowDetail(PrimitiveType.Cone, Revolve([(0.5f, 0f), (-0.5f, 0.5f), (-0.5f, 0f)], 7));
        firstCustom = meshes.Count;
    }

    private void AddLowDetail(PrimitiveType kind, Mesh mesh)
    {
        lowDetail[(int)kind] = meshes.Count;
        meshes.Add(mesh);
    }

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

    /// <summary>Uploads triangles, each turned to face away from the centre (every shape here is convex).</summary>
    private static Mesh Build(Vector3[] verts, Vector2[] uvs, List<(int A, int B, int C)> tris, Vector3? outward = null, bool keepWinding = false)
    {
        var kept = new List<(int, int, int)>(tris.Count);
        foreach (var (a, b, c) in tris)
        {
            var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
            if (n.LengthSquared() < 1e-12f) continue;
            var o = outward ?? (verts[a] + verts[b] + verts[c]) / 3f;
            // The library's meshes are counter-clockwise seen from outside in its right-handed frame.
            kept.Add(keepWinding || Vector3.Dot(n, o) >= 0f ? (a, b, c) : (a, c, b));
        }
        if (kept.Count == 0) kept.Add((0, 0, 0));
        Mesh mesh;
        if (verts.Length <= ushort.MaxValue)
        {
            // Shared corners with an index list: the lit shader takes facet normals from screen
            // derivatives, so facets stay flat, and the vertex stage runs once per corner, not per use.
            mesh = new Mesh { VertexCount = verts.Length, TriangleCount = kept.Count };
            mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(verts.Length * 3), sizeof(float));
            mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(verts.Length * 2), sizeof(float));
            mesh.Indices = (ushort*)NativeMemory.AllocZeroed((nuint)(kept.Count * 3), sizeof(ushort));
            for (int v = 0; v < verts.Length; v++)
            {
                mesh.Vertices[v * 3] = verts[v].X;
                mesh.Vertices[v * 3 + 1] = verts[v].Y;
                mesh.Vertices[v * 3 + 2] = verts[v].Z;
                mesh.TexCoords[v * 2] = uvs[v].X;
                mesh.TexCoords[v * 2 + 1] = uvs[v].Y;
            }
            int t = 0;
            foreach (var (a, b, c) in kept)
            {
                mesh.Indices[t++] = (ushort)a;
                mesh.Indices[t++] = (ushort)b;
                mesh.Indices[t++] = (ushort)c;
            }
            Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
        mesh = new Mesh { VertexCount = kept.Count * 3, TriangleCount = kept.Count };
        // Too many corners for 16-bit indices: unshared corners, no index list.
        mesh.Vertices = (float*)NativeMemory.AllocZeroed((nuint)(mesh.VertexCount * 3), sizeof(float));
        mesh.TexCoords = (float*)NativeMemory.AllocZeroed((nuint)(mesh.VertexCount * 2), sizeof(float));
        int k = 0;
        foreach (var (a, b, c) in kept)
        {
            foreach (int idx in (ReadOnlySpan<int>)[a, b, c])
            {
                mesh.Vertices[k * 3] = verts[idx].X;
                mesh.Vertices[k * 3 + 1] = verts[idx].Y;
                mesh.Vertices[k * 3 + 2] = verts[idx].Z;
                mesh.TexCoords[k * 2] = uvs[idx].X;
                mesh.TexCoords[k * 2 + 1] = uvs[idx].Y;
                k++;
            }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in meshes) Raylib.UnloadMesh(m);
    }
}
