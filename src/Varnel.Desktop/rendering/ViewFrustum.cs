namespace Varnel.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view volume and its pixel scale, so the gatherer can skip what
/// cannot be seen and pick the cheaper mesh for what is small on screen.
/// </summary>
public sealed class ViewFrustum
{
    private readonly Vector4[] planes = new Vector4[6];
    private Vector3 eye;
    private Vector3 forward;
    private float pixelsPerUnitAtOne;
    private float orthoPixelsPerUnit;
    private bool orthographic;

    /// <summary>Takes the planes from view × projection (row-vector convention, GL depth −1..1).</summary>
    public void Set(CameraView view, int pixelHeight)
    {
        var m = view.View() * view.Projection();
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
        eye = view.Position;
        forward = view.Forward;
        var cam = view.Source;
        orthographic = cam != null && cam.Orthographic;
        orthoPixelsPerUnit = orthographic ? pixelHeight * 0.5f / MathF.Max(1e-4f, cam!.OrthographicSize) : 0f;
        pixelsPerUnitAtOne = pixelHeight * 0.5f / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
    }

    /// <summary>False only when the box lies wholly outside one plane (a few near corners pass; that is fine).</summary>
    public bool Intersects(Vector3 centre, Vector3 extents)
    {
        for (int i = 0; i < planes.Length; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            float reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (Vector3.Dot(n, centre) + p.W + reach < 0f) return false;
        }
        return true;
    }

    /// <summary>Roughly how many pixels across a sphere of <paramref name="radius"/> at <paramref name="centre"/> appears.</summary>
    public float PixelSize(Vector3 centre, float radius)
    {
        if (orthographic) return 2f * radius * orthoPixelsPerUnit;
        float depth = Vector3.Dot(centre - eye, forward);
        // Anything reaching the eye plane counts as large.
        if (depth <= radius) return float.MaxValue;
        return 2f * radius * pixelsPerUnitAtOne / depth;
    }
}
