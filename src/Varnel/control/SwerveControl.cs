using Varnel.Shell;

namespace Varnel.Control;

/// <summary>
/// The swerve scheme: the finger's motion in one frame, in screen fractions, sets the player's
/// sideways (and, on a free plane, forward) speed; the player's x stays within a band while a
/// gesture is held. <see cref="ControlSchemeDriver"/> runs <see cref="Swerve"/> once per frame.
/// </summary>
public sealed class SwerveControl : Component
{
    public float speedSideways;
    public float speedForward;
    public float clampValue;

    /// <summary>
    /// Copied from <see cref="SettingsControl.planeSwerve"/>: the finger also drives the forward speed
    /// (free movement on the plane). Off, the forward speed is left to whoever runs the player, as the
    /// runner does.
    /// </summary>
    public bool planeMovement = true;

    public GameObject? player;
    public Rigidbody? rb;
    public bool holding;
    public Vector3 startPos;
    public Vector3 currentPos;
    public SettingsControl? settings;
    public GameControl? game;
    public GameObject? settingObj;

    public bool IsInitialized { get; private set; }

    public void InitializeReferences()
    {
        settingObj = GameSingleton.Shell.Settings;
        game = settingObj?.GetComponent<GameControl>();
        settings = settingObj?.GetComponent<SettingsControl>();
        player = GameObject.FindWithTag(Tags.Player);
        rb = player?.GetComponent<Rigidbody>();
        if (settings != null)
        {
            speedSideways = settings.swerveSideways;
            speedForward = settings.swerveForward;
            clampValue = settings.clampValue;
            planeMovement = settings.planeSwerve;
        }
        IsInitialized = true;
    }

    /// <summary>The pointer position divided by the screen size: 0 to 1 on each axis from the bottom left.</summary>
    public static Vector2 GetMousePosition()
    {
        var p = Input.MousePosition;
        float w = MathF.Max(1f, Screen.Width), h = MathF.Max(1f, Screen.Height);
        return new Vector2(p.X / w, p.Y / h);
    }

    public void Swerve()
    {
        if (Input.GetMouseButtonDown(0))
        {
            var p = GetMousePosition();
            startPos = new Vector3(p.X, p.Y, 0f);
            holding = true;
        }
        if (Input.GetMouseButton(0) && holding && rb != null && player != null)
        {
            var p = GetMousePosition();
            currentPos = new Vector3(p.X, p.Y, 0f);
            float dx = startPos.X - currentPos.X;
            float dy = startPos.Y - currentPos.Y;
            startPos = currentPos;
            float t = Mathf.Clamp01(Time.DeltaTime * 100f);
            var v = rb.Velocity;
            float vx = v.X + (-dx * speedSideways - v.X) * t;
            float vy = v.Y;
            if (planeMovement)
            {
                float vz = rb.Velocity.Z;
                rb.Velocity = new Vector3(vx, vy, vz + (-dy * speedForward - vz) * t);
            }
            rb.Velocity = new Vector3(vx, vy, rb.Velocity.Z);
            // Only a body outside the band is moved: rewriting an unchanged pose would still teleport it
            // and cut its drawn interpolation short.
            var body = rb.Position;
            float band = MathF.Abs(clampValue);
            float x = Math.Clamp(body.X, -band, band);
            if (x != body.X) player.Transform.Position = new Vector3(x, body.Y, body.Z);
        }
        if (Input.GetMouseButtonUp(0))
        {
            holding = false;
            if (rb != null) rb.Velocity = Vector3.Zero;
        }
    }
}
