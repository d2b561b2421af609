namespace Varnel.Platform.Rendering;

/// <summary>
/// The built-in meshes, all centred on the object's origin in its local space:
/// Cube 1×1×1; Sphere diameter 1; Cylinder and Capsule diameter 1, height 2 along Y; Cone base
/// diameter 1 at y = −0.5, tip at y = +0.5; Plane 10×10 in XZ facing +Y; Quad 1×1 in XY facing −Z
/// (toward a camera that looks along +Z). Custom draws <see cref="MeshRenderer.CustomMesh"/>.
/// </summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
    Custom,
}

public static class PrimitiveMeshes
{
    /// <summary>The local box of a built-in mesh (see <see cref="PrimitiveType"/>).</summary>
    public static Bounds LocalBounds(PrimitiveType kind) => kind switch
    {
        PrimitiveType.Cube => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Sphere => new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Cylinder or PrimitiveType.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        PrimitiveType.Cone => new Bounds(Vector3.Zero, Vector3.One),
        _ => new Bounds(Vector3.Zero, Vector3.Zero),
    };

    /// <summary>The box around a box after a transform (row-vector convention), without visiting its corners.</summary>
    public static Bounds Transformed(Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.Center, m);
        var e = b.Extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2f);
    }
}
