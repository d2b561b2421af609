namespace Varnel.Platform.Rendering;

/// <summary>Draws a built-in or custom mesh at its object's transform with its materials.</summary>
public class MeshRenderer : Renderer
{
    public PrimitiveType Mesh { get; set; } = PrimitiveType.Cube;

    /// <summary>
    /// Keeps a rounded shape round when drawn small: the host may use coarser meshes, but ones whose
    /// outline stays round, down to a few pixels across (an eye), where nothing round can be seen.
    /// For the characters, whose heads and limbs are small yet read by their curves.
    /// </summary>
    public bool KeepRound { get; set; }

    /// <summary>Drawn when <see cref="Mesh"/> is <see cref="PrimitiveType.Custom"/>.</summary>
    public MeshData? CustomMesh { get; set; }

    public Bounds LocalBounds => Mesh == PrimitiveType.Custom ? CustomMesh?.Bounds ?? default : PrimitiveMeshes.LocalBounds(Mesh);

    public override Bounds Bounds => PrimitiveMeshes.Transformed(LocalBounds, Transform.LocalToWorldMatrix);

    /// <summary>Sets the mesh and slot-0 colour in one call (its own material).</summary>
    public MeshRenderer Set(PrimitiveType mesh, Color color)
    {
        Mesh = mesh;
        Material.Color = color;
        return this;
    }
}
