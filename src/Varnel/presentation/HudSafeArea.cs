using Varnel.Shell;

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

    /// <summary>HUD pieces away from the top band (the minimap, the side buttons): a label under one hides.</summary>
    public List<RectTransform> sideCovers = new();

    /// <summary>
    /// Pieces in the top band on a tall screen that move down the side on a wide one (the shop tag):
    /// there they only hide the labels under them, and the band stays as low as the counters' row.
    /// </summary>
    public List<RectTransform> tallTopCovers = new();

    private static bool Wide => Screen.Width > Screen.Height;

    /// <summary>The figure labels must not be drawn over; found by its tag when not set.</summary>
    public Transform? player;

    /// <summary>Height of the player's figure, from its feet, for <see cref="PlayerRect"/>.</summary>
    public float playerHeight = 2.1f;

    /// <summary>Half the player's width, for <see cref="PlayerRect"/>.</summary>
    public float playerHalfWidth = 0.45f;

    private int solvedFrame = -1;
    private float bottom = float.MaxValue;
    private Rect playerRect;
    private bool playerSeen;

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

    /// <summary>Pixels kept clear around the minimap and the side buttons.</summary>
    public const float CoverMargin = 8f;

    /// <summary>Whether <paramref name="label"/> lies under a side cover that is showing.</summary>
    public bool UnderSideCover(Rect label)
    {
        _ = BandBottom;
        for (int i = 0; i < sideCount; i++)
        {
            if (sideRects[i].Overlaps(label)) return true;
        }
        return false;
    }

    // This frame's showing side covers with their margins, solved once for every label that asks.
    private Rect[] sideRects = new Rect[8];
    private int sideCount;

    private void SolveSides()
    {
        sideCount = 0;
        AddSides(sideCovers);
        if (Wide) AddSides(tallTopCovers);
    }

    private void AddSides(List<RectTransform> covers)
    {
        foreach (var cover in covers)
        {
            if (cover == null || !cover.GameObject.ActiveInHierarchy) continue;
            // A little air around the cover: the camera still moves after the labels are judged.
            var c = cover.ScreenRect;
            if (sideCount == sideRects.Length) Array.Resize(ref sideRects, sideCount * 2);
            sideRects[sideCount++] = new Rect(c.X - CoverMargin, c.Y - CoverMargin, c.Width + CoverMargin * 2f, c.Height + CoverMargin * 2f);
        }
    }

    /// <summary>The player's figure on screen this frame; false when there is no player or camera.</summary>
    public bool PlayerRect(out Rect rect)
    {
        _ = BandBottom;
        rect = playerRect;
        return playerSeen;
    }

    private void SolvePlayer()
    {
        playerSeen = false;
        player ??= GameObject.FindWithTag(Tags.Player)?.Transform;
        var cam = Camera.Main;
        if (player == null || cam == null || !player.GameObject.ActiveInHierarchy) return;
        var feet = cam.WorldToScreenPoint(player.Position);
        var head = cam.WorldToScreenPoint(player.Position + Vector3.UnitY * playerHeight);
        if (feet.Z < cam.NearClip || head.Z < cam.NearClip) return;
        float half = playerHalfWidth * cam.PixelsPerUnitAt(feet.Z);
        float x0 = MathF.Min(feet.X, head.X) - half, x1 = MathF.Max(feet.X, head.X) + half;
        playerRect = new Rect(x0, MathF.Min(feet.Y, head.Y), x1 - x0, MathF.Abs(head.Y - feet.Y));
        playerSeen = true;
    }

    private float Solve()
    {
        SolvePlayer();
        SolveSides();
        float low = Lowest(topCovers, float.MaxValue);
        if (!Wide) low = Lowest(tallTopCovers, low);
        return low == float.MaxValue ? low : low - padding;
    }

    private static float Lowest(List<RectTransform> covers, float low)
    {
        foreach (var cover in covers)
        {
            if (cover == null || !cover.GameObject.ActiveInHierarchy) continue;
            low = MathF.Min(low, cover.ScreenRect.Y);
        }
        return low;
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
