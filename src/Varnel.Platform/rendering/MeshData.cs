namespace Varnel.Platform.Rendering;

/// <summary>
/// A mesh built in code: triangles as index triples into the vertices, in the object's local space.
/// Front faces wind clockwise seen from outside (this world is left-handed). Normals and colours are
/// optional (flat shading and the material colour are used when absent). Call <see cref="MarkChanged"/>
/// after editing the arrays so the host uploads them again.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] vertices, int[] indices, Vector3[]? normals = null, Color[]? colors = null, string name = "Mesh")
    {
        if (indices.Length % 3 != 0) throw new ArgumentException("indices must come in triangles", nameof(indices));
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentOutOfRangeException(nameof(indices), $"index {i} is outside {vertices.Length} vertices");
        }
        if (normals != null && normals.Length != vertices.Length) throw new ArgumentException("one normal per vertex", nameof(normals));
        if (colors != null && colors.Length != vertices.Length) throw new ArgumentException("one colour per vertex", nameof(colors));
        Vertices = vertices;
        Indices = indices;
        Normals = normals;
        Colors = colors;
        Name = name;
        RecalculateBounds();
    }

    public string Name { get; set; }

    public Vector3[] Vertices { get; }

    public int[] Indices { get; }

    public Vector3[]? Normals { get; }

    public Color[]? Colors { get; }

    public Bounds Bounds { get; private set; }

    /// <summary>Increases on every change; the host re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0) { Bounds = default; return; }
        var min = Vertices[0];
        var max = Vertices[0];
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }
}
