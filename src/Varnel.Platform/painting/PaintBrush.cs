namespace Varnel.Platform.Painting;

/// <summary>
/// The brush: while the primary pointer is held (and not on the interface) it follows the ray from
/// the camera through the pointer and paints the nearest surface it meets, joining this frame's dab
/// to the last one. A gamepad steers a cursor with the left stick instead and paints while the
/// stick is pushed or the south button is held.
/// </summary>
public sealed class PaintBrush : Component
{
    [NonCloned] private PaintableSurface? lastSurface;
    [NonCloned] private Vector2 lastUv;
    [NonCloned] private bool cursorPlaced;

    /// <summary>Radius of a dab in texture widths.</summary>
    public float Radius { get; set; } = 0.06f;

    /// <summary>Share of the radius over which a dab fades out.</summary>
    public float Softness { get; set; } = 0.35f;

    /// <summary>The camera whose rays paint; the main camera when unset.</summary>
    public Camera? Camera { get; set; }

    /// <summary>Cursor speed at full stick, in screen heights per second.</summary>
    public float CursorSpeed { get; set; } = 0.9f;

    /// <summary>Where the gamepad cursor is, in screen pixels from the bottom-left.</summary>
    public Vector2 CursorPosition { get; set; }

    /// <summary>Whether the gamepad steered the brush last (the cursor should show).</summary>
    public bool UsingGamepad { get; private set; }

    /// <summary>Whether the brush painted in this frame.</summary>
    public bool Painting { get; private set; }

    /// <summary>Texels changed by the brush since it woke.</summary>
    public long TexelsPainted { get; private set; }

    protected override void Update()
    {
        Painting = false;
        if (!cursorPlaced)
        {
            CursorPosition = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
            cursorPlaced = true;
        }
        bool pointer = Input.GetMouseButton(0);
        if (pointer)
        {
            UsingGamepad = false;
            // A press that began on a button is the button's, not a stroke.
            var ui = EventSystem.CurrentOrNull;
            if (Input.GetMouseButtonDown(0) && ui != null && ui.Raycast(Input.MousePosition) != null)
            {
                lastSurface = null;
                blockedPress = true;
            }
            if (!blockedPress) Stroke(Input.MousePosition);
            return;
        }
        blockedPress = false;
        var stick = Input.GamepadConnected ? Input.GamepadStick : Vector2.Zero;
        bool held = Input.GamepadConnected && Input.GetGamepadButton(GamepadButton.South);
        if (stick != Vector2.Zero || held)
        {
            UsingGamepad = true;
            float step = CursorSpeed * Screen.Height * Time.DeltaTime;
            CursorPosition = Vector2.Clamp(CursorPosition + stick * step, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
            Stroke(CursorPosition);
            return;
        }
        lastSurface = null;
    }

    [NonCloned] private bool blockedPress;

    private void Stroke(Vector2 screen)
    {
        var cam = Camera ?? Camera.Main;
        if (cam == null) return;
        var ray = cam.ScreenPointToRay(screen);
        PaintableSurface? best = null;
        Vector2 bestUv = default;
        float bestDistance = float.MaxValue;
        var surfaces = PaintableSurface.Active;
        for (int i = 0; i < surfaces.Count; i++)
        {
            // Just past the edge still counts, by most of a dab: the rim gets painted on a sweep.
            if (!surfaces[i].Raycast(ray, out var uv, out float d, Radius * 0.8f) || d >= bestDistance) continue;
            best = surfaces[i];
            bestUv = uv;
            bestDistance = d;
        }
        if (best == null)
        {
            lastSurface = null;
            return;
        }
        var from = best == lastSurface ? lastUv : bestUv;
        TexelsPainted += best.Paint(from, bestUv, Radius, Softness);
        Painting = true;
        lastSurface = best;
        lastUv = bestUv;
    }
}
