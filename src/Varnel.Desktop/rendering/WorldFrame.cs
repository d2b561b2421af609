using RlColor = Raylib_cs.Color;

namespace Varnel.Desktop.Rendering;

/// <summary>One mesh to draw: its shape, world matrix (row-vector, as the runtime keeps it) and colour.</summary>
public struct DrawItem
{
    /// <summary>A built-in shape's <see cref="PrimitiveType"/> number, or a custom mesh's id from the mesh cache.</summary>
    public int MeshId;
    public Matrix4x4 World;
    public RlColor Color;
    public int TextureId;
    public Vector2 UvScale;
    public bool CastShadow;
    public bool Unlit;
    public RlColor Emission;

    /// <summary>A wide flat surface things stand on: drawn after the rest.</summary>
    public bool Ground;

    /// <summary>Opaque material but a texture with see-through texels: drawn blended.</summary>
    public bool Blend;

    /// <summary>
    /// Its place in the gather. The sort by look is not stable: without this, things of one look that
    /// overlap (two lawns in one plane) would swap which is drawn last whenever anything else changed.
    /// </summary>
    public int Order;
}

/// <summary>One merged piece of scenery: already in world space, coloured per corner, drawn in one call.</summary>
public struct StaticDraw
{
    public uint Vao;
    public int IndexCount;
    public int Triangles;
    public int TextureId;
    public Vector2 UvScale;
    public bool Unlit;
    public RlColor Emission;

    /// <summary>Flat ground: drawn after what stands on it.</summary>
    public bool Ground;
}

/// <summary>A soft dark disc on the ground under something.</summary>
public struct ShadowBlob
{
    public Vector3 Centre;
    public float RadiusX;
    public float RadiusZ;
    public float Strength;
}

/// <summary>A particle or a line segment, drawn as a camera-facing quad.</summary>
public struct Billboard
{
    public Vector3 Position;
    public float Size;
    public float Rotation;
    public RlColor Color;
}

/// <summary>What one frame of the world needs, gathered from the scene (or made up by the bench).</summary>
public sealed class WorldFrame
{
    public readonly CameraView Camera = new();
    public readonly List<DrawItem> Items = new(4096);
    public readonly List<DrawItem> Transparent = new(256);

    /// <summary>Merged scenery in view, in its fixed drawing order (ground last).</summary>
    public readonly List<StaticDraw> Static = new(512);

    /// <summary>Renderers inside the merged pieces of <see cref="Static"/>.</summary>
    public int MergedRenderers;
    public readonly List<ShadowBlob> Shadows = new(1024);
    public readonly List<Billboard> Billboards = new(1024);
    public readonly List<(Vector3 A, Vector3 B, float Width, RlColor Color)> Lines = new(256);

    /// <summary>The ground covers the whole picture, so the sky is not drawn.</summary>
    public bool SkyHidden;

    public RlColor SkyTop = new(150, 205, 245, 255);
    public RlColor SkyBottom = new(205, 232, 250, 255);
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.55f));
    public Vector3 LightColor = new(0.56f, 0.53f, 0.48f);
    public Vector3 SkyAmbient = new(0.50f, 0.53f, 0.60f);
    public Vector3 GroundAmbient = new(0.36f, 0.34f, 0.32f);
    public bool Fog;
    public int FogMode;
    public float FogDensity = 0.01f;
    public Vector3 FogColor = new(0.8f, 0.88f, 0.95f);
    public float FogStart = 30f;
    public float FogEnd = 90f;

    public bool Grading = true;
    public float HueShift;
    public float Saturation = 12f;
    public float Contrast = 8f;
    public float Vignette = 0.35f;
    public float VignetteSmoothness = 0.4f;
    public float Exposure;
    public Vector3 ColorFilter = Vector3.One;
    public Vector3 VignetteColor = new(0.05f, 0.08f, 0.04f);

    public void Clear()
    {
        Items.Clear();
        Transparent.Clear();
        Static.Clear();
        MergedRenderers = 0;
        SkyHidden = false;
        Shadows.Clear();
        Billboards.Clear();
        Lines.Clear();
    }
}

/// <summary>
/// A perspective camera in the game's left-handed world (X right, Y up, Z forward), with
/// matrices built so that what is drawn lands exactly where the runtime's pure projection says.
/// </summary>
public sealed class CameraView
{
    public Vector3 Position = new(0f, 10f, -10f);
    public Quaternion Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 4f, 0f);
    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 500f;
    public float Aspect = 9f / 16f;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>When set, the scene camera's own matrices, so drawing matches its projection exactly.</summary>
    public Camera? Source;

    /// <summary>World to camera space, row-vector convention; camera space looks along +Z.</summary>
    public Matrix4x4 View()
    {
        if (Source != null) return Source.ViewMatrix;
        var world = Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        Matrix4x4.Invert(world, out var view);
        return view;
    }

    /// <summary>Camera space to GL clip space: +X right, +Y up on screen, depth −1..1 from near to far.</summary>
    public Matrix4x4 Projection()
    {
        if (Source != null) return Source.ProjectionMatrix(Aspect);
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float n = Near, fa = Far;
        return new Matrix4x4(
            f / Aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (fa + n) / (fa - n), 1f,
            0f, 0f, -2f * fa * n / (fa - n), 0f);
    }
}
