namespace Varnel.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,
    SolidColor,
    DepthOnly,
}

/// <summary>
/// A view of the world. Conventions: camera space is X right, Y up, Z forward (the camera looks along
/// its transform's +Z); screen points are pixels from the bottom-left corner of a
/// <see cref="Screen.Width"/>×<see cref="Screen.Height"/> surface. The projections here are pure
/// maths so tests can check picking and labels headless.
/// <para>
/// How a host draws the same picture with a right-handed GL camera: mirror X. Build the GL camera at
/// (−p.X, p.Y, p.Z) looking at (−t.X, t.Y, t.Z) with up (−u.X, u.Y, u.Z), where p = Transform.Position,
/// t = p + Transform.Forward, u = Transform.Up, vertical field of view <see cref="FieldOfView"/>, and
/// draw every object with its <see cref="Transform.LocalToWorldMatrix"/> followed by a scale of
/// (−1, 1, 1). Then what is drawn matches <see cref="WorldToScreenPoint"/> to the pixel. Front faces
/// then come out clockwise on screen, both for GL's generated meshes and for <see cref="MeshData"/>
/// (clockwise in this left-handed world): cull front faces, or take clockwise as the front.
/// </para>
/// <para>
/// Or load the matrices directly: <see cref="ViewMatrix"/> then <see cref="ProjectionMatrix(float)"/>
/// (System.Numerics row-vector convention: transpose for column-major GL uploads) take world points to
/// GL clip space with x right, y up, depth −1 at the near plane and +1 at the far plane, with the same
/// winding rule and no mirroring.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private float fieldOfView = 60f;

    /// <summary>Vertical field of view in degrees (kept within 1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = Mathf.Clamp(value, 1f, 179f);
    }

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the vertical height of the view in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Cameras draw in increasing depth; the later one draws over the earlier.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn by this camera (bit per layer); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>When set the host draws this camera into the texture instead of the window.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Set by <see cref="Render"/>; the host draws one frame for this camera and clears it.</summary>
    public bool RenderRequested { get; set; }

    /// <summary>Counts the on-demand frames the host has produced for this camera.</summary>
    public int RenderedFrames { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().FindMain();

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Current.Cameras;

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, Screen.Width);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, Screen.Height);

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>Asks the host for one frame of this camera (into <see cref="TargetTexture"/> when set).</summary>
    public void Render()
    {
        RenderRequested = true;
        // Listed even while switched off: on-demand cameras usually are.
        Runtime.CurrentOrNull?.GetSystem<RenderWorld>().Request(this);
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().Remove(this);

    /// <summary>World to camera space (X right, Y up, Z forward), row-vector convention: v * ViewMatrix.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>Camera space to GL clip space (see the class notes), row-vector convention.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float n = NearClip, f = FarClip;
        if (Orthographic)
        {
            float h = OrthographicSize, w = h * aspect;
            return new Matrix4x4(
                1f / w, 0f, 0f, 0f,
                0f, 1f / h, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }
        float c = 1f / MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Matrix4x4(
            c / aspect, 0f, 0f, 0f,
            0f, c, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    public Matrix4x4 ProjectionMatrix() => ProjectionMatrix(Aspect);

    /// <summary>Pixels per world unit at a distance along the view axis (constant when orthographic).</summary>
    public float PixelsPerUnitAt(float depth)
    {
        float halfHeight = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * MathF.Max(depth, 1e-6f);
        return PixelHeight * 0.5f / halfHeight;
    }

    /// <summary>Camera-space position of a world point (X right, Y up, Z forward).</summary>
    public Vector3 WorldToCameraPoint(Vector3 world)
    {
        var d = world - Transform.Position;
        return Vector3.Transform(d, Quaternion.Inverse(Transform.Rotation));
    }

    /// <summary>
    /// Screen pixels from the bottom-left; Z is the distance along the view axis (negative means the
    /// point is behind the camera and the X/Y are meaningless: check Z before drawing a label).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = WorldToCameraPoint(world);
        float scale = Orthographic ? PixelsPerUnitAt(1f) : PixelsPerUnitAt(MathF.Abs(c.Z)) * MathF.Sign(c.Z == 0f ? 1e-6f : c.Z);
        return new Vector3(PixelWidth * 0.5f + c.X * scale, PixelHeight * 0.5f + c.Y * scale, c.Z);
    }

    /// <summary>Viewport coordinates: 0..1 across the view, Z as in <see cref="WorldToScreenPoint"/>.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / PixelWidth, s.Y / PixelHeight, s.Z);
    }

    /// <summary>The world point at screen (X, Y) and distance Z along the view axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float scale = Orthographic ? PixelsPerUnitAt(1f) : PixelsPerUnitAt(screen.Z);
        var local = new Vector3((screen.X - PixelWidth * 0.5f) / scale, (screen.Y - PixelHeight * 0.5f) / scale, screen.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
        => ScreenToWorldPoint(new Vector3(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z));

    /// <summary>The ray from the near plane through a screen point, for picking.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (Orthographic)
        {
            var origin = ScreenToWorldPoint(new Vector3(screen, NearClip));
            return new Ray(origin, Transform.Forward);
        }
        var near = ScreenToWorldPoint(new Vector3(screen, NearClip));
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>True when the point is in front of the camera, inside the clip range and on screen.</summary>
    public bool IsVisible(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return s.Z >= NearClip && s.Z <= FarClip && s.X >= 0 && s.X <= PixelWidth && s.Y >= 0 && s.Y <= PixelHeight;
    }
}
