namespace Varnel.Modes;

/// <summary>
/// Keeps a region in view in any window shape: moves its object (the camera rig) back along its
/// view until a box of <see cref="halfSize"/> (across, up the screen) around <see cref="focus"/>
/// fits between the HUD's top and bottom bands.
/// </summary>
public sealed class FitCamera : Component
{
    public Vector3 focus;
    public Vector2 halfSize = new(10f, 10f);

    /// <summary>
    /// How much of the screen the HUD covers at the top and at the bottom, in interface units (the
    /// HUD's reference screen is 1080 units on its short side), so the bands follow the HUD in
    /// either orientation.
    /// </summary>
    public float topBand = 200f;
    public float bottomBand = 200f;

    /// <summary>The bands on a wide screen, where the HUD sits in other places; negative: as in portrait.</summary>
    public float topBandLandscape = -1f;
    public float bottomBandLandscape = -1f;

    /// <summary>The interface's short side in units (the HUD scales to the screen by it).</summary>
    public const float ReferenceShortSide = 1080f;

    public Camera? cam;

    protected override void Start() => Fit();

    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        cam ??= GetComponentInChildren<Camera>();
        if (cam == null) return;
        float aspect = Screen.Width / (float)Math.Max(1, Screen.Height);
        float tanHalf = MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        float unit = Math.Min(Screen.Width, Screen.Height) / ReferenceShortSide / Math.Max(1, Screen.Height);
        bool wide = Screen.Width > Screen.Height;
        float top = (wide && topBandLandscape >= 0f ? topBandLandscape : topBand) * unit;
        float bottom = (wide && bottomBandLandscape >= 0f ? bottomBandLandscape : bottomBand) * unit;
        float usable = Math.Clamp(1f - top - bottom, 0.2f, 1f);
        float byHeight = halfSize.Y / (tanHalf * usable);
        float byWidth = halfSize.X / (tanHalf * aspect);
        float distance = MathF.Max(byHeight, byWidth);
        // The free band's middle sits off the screen's middle when the bands differ.
        float lift = (bottom - top) * distance * tanHalf;
        var rot = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        Transform.Position = focus - forward * distance - up * lift;
    }
}
