namespace Varnel.Presentation;

/// <summary>
/// The band along the top of the screen that the HUD's counters and bars cover. World labels read it
/// to fade out before they slide under the bar, where a price would show through or be cut in half.
/// </summary>
public sealed class HudSafeArea : Component
{
    [ThreadStatic] private static HudSafeArea? current;

    /// <summary>The HUD pieces along the top edge; hidden ones do not count.</summary>
    public List<RectTransform> topCovers = new();

    /// <summary>Extra pixels below the lowest cover that still count as the band.</summary>
    public float padding = 6f;

    private int solvedFrame = -1;
    private float bottom = float.MaxValue;

    /// <summary>The HUD in the scene, if one is up.</summary>
    public static HudSafeArea? Current => current;

    /// <summary>Screen Y (pixels from the bottom) where the band starts; above it the HUD covers the world.</summary>
    public static float TopBandBottom => current != null ? current.BandBottom : float.MaxValue;

    /// <summary>This frame's band edge; <see cref="float.MaxValue"/> when no cover is showing.</summary>
    public float BandBottom
    {
        get
        {
            if (solvedFrame != Time.FrameCount)
            {
                solvedFrame = Time.FrameCount;
                bottom = Solve();
            }
            return bottom;
        }
    }

    private float Solve()
    {
        float low = float.MaxValue;
        foreach (var cover in topCovers)
        {
            if (cover == null || !cover.GameObject.ActiveInHierarchy) continue;
            low = MathF.Min(low, cover.ScreenRect.Y);
        }
        return low == float.MaxValue ? low : low - padding;
    }

    protected override void OnEnable()
    {
        current = this;
        solvedFrame = -1;
    }

    protected override void OnDisable()
    {
        if (current == this) current = null;
    }
}
