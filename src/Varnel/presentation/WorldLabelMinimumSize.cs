namespace Varnel.Presentation;

/// <summary>
/// On a world label: grows it while it would be drawn too small to read (at the back of the shop, on a
/// narrow portrait screen whose camera stands farther off), up to a limit; near the camera it keeps its
/// authored size. A price that shrinks to a few pixels is a price the player cannot see.
/// </summary>
public sealed class WorldLabelMinimumSize : Component
{
    /// <summary>Screen pixels a canvas unit covers at least: a 46-unit price then reads about 14 pixels high.</summary>
    public const float MinimumPixelsPerUnit = 0.3f;

    /// <summary>Most a label grows, so a far one does not swell over its neighbours.</summary>
    public const float MostGrowth = 1.6f;

    private Vector3 home;

    protected override void Awake() => home = Transform.LocalScale;

    protected override void LateUpdate()
    {
        // With a fade on the label, the fade sizes it first and then judges where it is.
        if (GetComponent<WorldLabelFade>() == null) Apply();
    }

    public void Apply()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        float depth = cam.WorldToScreenPoint(Transform.Position).Z;
        if (depth < cam.NearClip) return;
        float parent = Transform.Parent?.LossyScale.Y ?? 1f;
        Transform.LocalScale = home * Growth(cam.PixelsPerUnitAt(depth) * parent * home.Y);
    }

    /// <summary>How much to grow a label whose canvas unit covers <paramref name="pixelsPerUnit"/> screen pixels at its authored size.</summary>
    public static float Growth(float pixelsPerUnit)
        => pixelsPerUnit > 0f ? Math.Clamp(MinimumPixelsPerUnit / pixelsPerUnit, 1f, MostGrowth) : 1f;
}
