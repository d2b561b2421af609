namespace Varnel.Modes.Clicker;

/// <summary>
/// Holds the camera on the whole mine: at a fixed pitch and turn it backs off and slides up or down
/// until every corner of the mine's box is inside the view, leaving the HUD's bands free, for any
/// window shape. Unlike the modes' flat <see cref="FitCamera"/> it projects the box's corners, so the
/// near edge of a deep, tilted mine (bigger on screen than its far edge) is not cut off.
/// The camera itself sits on this object, so the shake moves it locally.
/// </summary>
public sealed class MineCamera : Component
{
    public Vector3 center;
    public Vector3 halfExtents = new(10f, 1f, 10f);
    public float pitch = 52f;
    public float yaw;

    /// <summary>Parts of the screen kept clear (fractions of its height and width): the top for the money bar, a little at the bottom and sides.</summary>
    public float topMargin = 0.12f;
    public float bottomMargin = 0.03f;
    public float sideMargin = 0.03f;

    /// <summary>The same on a wide screen, where the HUD's bar takes a bigger part of the height; negative: as in portrait.</summary>
    public float topMarginLandscape = -1f;
    public float bottomMarginLandscape = -1f;

    public Camera? cam;

    private float fittedAspect = -1f;

    protected override void Awake() => cam ??= GetComponentInChildren<Camera>();

    protected override void Start() => Fit();

    protected override void LateUpdate()
    {
        if (cam != null && MathF.Abs(cam.Aspect - fittedAspect) > 1e-4f) Fit();
    }

    public void Fit()
    {
        if (cam == null) return;
        var rotation = Rotations.Euler(pitch, yaw, 0f);
        var (distance, lift) = Solve(rotation, cam.FieldOfView, cam.Aspect);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        Transform.SetPositionAndRotation(center - forward * distance + up * lift, rotation);
        fittedAspect = cam.Aspect;
    }

    /// <summary>
    /// The nearest distance along the view direction (and the slide along the camera's up) that keeps
    /// the box inside the usable part of a view of <paramref name="fov"/> degrees (vertical) and <paramref name="aspect"/>.
    /// </summary>
    public (float Distance, float Lift) Solve(Quaternion rotation, float fov, float aspect)
    {
        float tanV = MathF.Tan(fov * 0.5f * MathF.PI / 180f);
        bool wide = aspect > 1f;
        float topPart = wide && topMarginLandscape >= 0f ? topMarginLandscape : topMargin;
        float bottomPart = wide && bottomMarginLandscape >= 0f ? bottomMarginLandscape : bottomMargin;
        float top = tanV * (1f - 2f * topPart);
        float bottom = tanV * (1f - 2f * bottomPart);
        float side = tanV * aspect * (1f - 2f * sideMargin);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Span<Vector3> local = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -halfExtents.X : halfExtents.X, (i & 2) == 0 ? -halfExtents.Y : halfExtents.Y, (i & 4) == 0 ? -halfExtents.Z : halfExtents.Z);
            local[i] = new Vector3(Vector3.Dot(corner, right), Vector3.Dot(corner, up), Vector3.Dot(corner, forward));
        }
        float lo = 0.5f, hi = 1000f;
        float lift = 0f;
        for (int step = 0; step < 40; step++)
        {
            float d = (lo + hi) * 0.5f;
            if (Fits(local, d, top, bottom, side, out float h))
            {
                hi = d;
                lift = h;
            }
            else lo = d;
        }
        Fits(local, hi, top, bottom, side, out lift);
        return (hi, lift);
    }

    private static bool Fits(ReadOnlySpan<Vector3> local, float d, float top, float bottom, float side, out float lift)
    {
        float minLift = float.NegativeInfinity, maxLift = float.PositiveInfinity;
        lift = 0f;
        foreach (var p in local)
        {
            float z = p.Z + d;
            if (z <= 0.05f || MathF.Abs(p.X) > side * z) return false;
            // The point's height on screen is (p.Y − lift) / z; it must lie in [−bottom, top].
            minLift = MathF.Max(minLift, p.Y - top * z);
            maxLift = MathF.Min(maxLift, p.Y + bottom * z);
        }
        if (minLift > maxLift) return false;
        lift = (minLift + maxLift) * 0.5f;
        return true;
    }
}
