using Varnel.Control;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// The runner: once the game has started it runs forward on its own, steers sideways with the
/// stick's horizontal deflection (or A/D and the arrows, or the swerve gesture) and leans its
/// heading into the turn. Dead, it is held still; past the finish it slows to a stop.
/// </summary>
public sealed class RunnerPlayer : Component
{
    /// <summary>
    /// The speeds are per-frame factors authored for 60 frames a second; they are applied at that
    /// reference, so the runner covers the same ground whatever the frame rate.
    /// </summary>
    public const float ReferenceFrameTime = 1f / 60f;

    // Game logic
    public float pointValue;

    // Physics
    public bool canMove;
    public bool isDead;
    public float characterSpeed = 1500f;
    public float turnSpeed = 15f;
    public float sidewaysSpeed = 1500f;

    // Cosmetics
    public GameObject? deathParticle;

    public GameControl? gameControl;
    public Rigidbody? rb;
    public Collider? col;
    public Animator? animator;
    public Joystick? joystick;

    /// <summary>Crossed the finish line: the run is over and won.</summary>
    public bool isFinished;

    /// <summary>Held at the start until <see cref="Go"/>, whatever the input (the practice track, while it is arranged).</summary>
    public bool waitForGo;

    /// <summary>Money picked up in this run; the finish multiplies it by the points.</summary>
    public float runMoney;

    /// <summary>The swerve scheme, when the settings chose it: it owns the sideways speed.</summary>
    public SwerveControl? swerve;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        rb = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        gameControl = GameSingleton.Shell.Game;
        joystick = gameControl?.joystick;
        gameControl?.uIControl?.joystickPanel?.SetActive(true);
    }

    public void Go() => waitForGo = false;

    /// <summary>A hook for the running clip's step events.</summary>
    public void Step()
    {
    }

    /// <summary>The steering in −1..1: the keys override the stick while held.</summary>
    public float SteerInput()
    {
        joystick ??= gameControl?.joystick;
        bool stick = joystick != null && joystick.IsActiveAndEnabled;
        float h = stick ? joystick!.Horizontal : 0f;
        // Swerve hides the on-screen stick, which is what reads the pad; a pad player still steers.
        if (!stick && Input.GamepadConnected) h = Input.GamepadStick.X;
        bool left = Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow);
        bool right = Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow);
        if (left != right) h = left ? -1f : 1f;
        return Math.Clamp(h, -1f, 1f);
    }

    private bool SwerveSteers => swerve != null && swerve.Enabled && swerve.IsInitialized;

    // Driven on physics steps, like the shop's player: the velocity set here is what the next step uses.
    protected override void FixedUpdate()
    {
        canMove = gameControl != null && gameControl.isGameStarted;
        if (!canMove || rb == null) return;
        if (isDead)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            return;
        }
        if (waitForGo) return;
        if (isFinished)
        {
            // Past the line: run out and stop.
            var v = rb.Velocity * 0.92f;
            rb.Velocity = v.LengthSquared() < 0.05f ? Vector3.Zero : new Vector3(0f, 0f, v.Z);
            Transform.Rotation = Quaternion.Identity;
            return;
        }
        float h = SteerInput();
        animator?.SetTrigger("start");
        float full = ReferenceFrameTime * sidewaysSpeed;
        float vx = full * h;
        if (SwerveSteers && h == 0f)
        {
            vx = rb.Velocity.X;
            h = full > 0f ? Math.Clamp(vx / full, -1f, 1f) : 0f;
        }
        rb.Velocity = new Vector3(vx, 0f, ReferenceFrameTime * characterSpeed);
        Transform.Rotation = Rotations.Euler(0f, h * turnSpeed, 0f);
    }
}
