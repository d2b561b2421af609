using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Control;

/// <summary>
/// Turns the on-screen stick, or the keyboard on a desktop build, into the player's movement,
/// facing and animation parameters. It has no step of its own: <see cref="PlayerMotor"/> calls
/// <see cref="JoystickInput"/> and then <see cref="DesktopControls"/> once per physics step.
/// </summary>
public sealed class JoystickControl : Component
{
    public GameObject? settingObj;

    public GameControl? game;

    public SettingsControl? settings;

    public Joystick? joystick;

    public Animator? animator;

    public CarryObjects? carry;

    public Rigidbody? rb;

    /// <summary>Speed factor; multiplied by 75 once at wiring in rigid-body mode.</summary>
    public float moveSpeed = 10f;

    private bool speedScaled;

    /// <summary>Degrees added to the stick heading to give the facing yaw.</summary>
    public float angleCorrection = 90f;

    public float joystickDeadzone = 0.1f;

    public bool isRigidbodyEnabled;

    public bool isAnimSpeedDependent;

    /// <summary>Cleared by camera pans and the close-up view to freeze the player.</summary>
    public bool canMove = true;

    public bool isPlayerCarryingEnabled = true;

    /// <summary>Set once <see cref="InitializeReferences"/> has run; the motor waits for it.</summary>
    public bool IsInitialized { get; private set; }

    public void InitializeReferences()
    {
        settingObj = GameSingleton.Shell.Settings;
        game = settingObj?.GetComponent<GameControl>();
        settings = settingObj?.GetComponent<SettingsControl>();
        carry = GetComponent<CarryObjects>();
        rb = GetComponent<Rigidbody>();
        animator = GetComponent<Animator>();
        joystick = game?.joystick;
        if (carry != null) carry.Enabled = isPlayerCarryingEnabled;
        CheckMovementType();
        IsInitialized = true;
    }

    public void JoystickInput()
    {
        if (!canMove) return;
        float h = joystick?.Horizontal ?? 0f;
        float v = joystick?.Vertical ?? 0f;
        AnimationState(h, v);
        if (rb != null) rb.AngularVelocity = Vector3.Zero;

        if (Steering)
        {
            // Movement uses inclusive bounds, the run animation strict ones (AnimationState).
            if (v >= joystickDeadzone || h <= -joystickDeadzone || v <= -joystickDeadzone || h >= joystickDeadzone)
            {
                float yaw = MathF.Atan2(h, v) * Mathf.Rad2Deg + angleCorrection;
                Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
                var forward = Transform.Forward;
                if (isRigidbodyEnabled && rb != null) rb.Velocity = forward * moveSpeed * Time.FixedDeltaTime;
                else Transform.Position += forward * moveSpeed * Time.DeltaTime;
                if (isAnimSpeedDependent && animator != null) animator.Speed = MathF.Sqrt(h * h + v * v);
            }
            return;
        }

        if (isRigidbodyEnabled && rb != null) rb.Velocity = Vector3.Zero;
    }

    public void DesktopControls()
    {
        if (settings == null || !settings.desktop || !canMove) return;
        if (rb != null) rb.AngularVelocity = Vector3.Zero;

        if (!Input.AnyKey && !AnyMouseButton() && !Steering)
        {
            if (rb != null) rb.Velocity = Vector3.Zero;
            CheckRunning(false);
            return;
        }
        if (Steering) return;

        bool moved = false;
        if (Input.GetKey(Key.W) || Input.GetKey(Key.UpArrow)) moved |= Blend(90f);
        if (Input.GetKey(Key.A) || Input.GetKey(Key.LeftArrow)) moved |= Blend(0f);
        if (Input.GetKey(Key.S) || Input.GetKey(Key.DownArrow)) moved |= Blend(270f);
        if (Input.GetKey(Key.D) || Input.GetKey(Key.RightArrow)) moved |= Blend(180f);
        if (!moved) return;

        if (rb != null) rb.Velocity = Transform.Forward * moveSpeed * Time.FixedDeltaTime;
        CheckRunning(true);
    }

    private bool Blend(float yaw)
    {
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Rotations.Euler(0f, yaw, 0f), 0.5f);
        return true;
    }

    /// <summary>The stick steers while a finger holds it or a gamepad deflects it; the keys wait meanwhile.</summary>
    private bool Steering => Input.GetMouseButton(0) || (joystick?.FromGamepad ?? false);

    private static bool AnyMouseButton() => Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);

    private void CheckMovementType()
    {
        if (rb == null) return;
        if (!isRigidbodyEnabled)
        {
            rb.IsKinematic = true;
            return;
        }
        rb.IsKinematic = false;
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Wiring may run again (a scene reload, a re-found joystick): the factor applies once.
        if (speedScaled) return;
        moveSpeed *= 75f;
        speedScaled = true;
    }

    private void AnimationState(float x, float y)
    {
        CheckRunning(MathF.Abs(x) > joystickDeadzone || MathF.Abs(y) > joystickDeadzone);
        CheckCarrying(carry != null && carry.isCarrying);
    }

    private void CheckRunning(bool x)
    {
        if (animator == null) return;
        if (x)
        {
            animator.SetBool("run", true);
            return;
        }
        animator.Speed = 1f;
        animator.SetTrigger("idle");
        animator.SetBool("run", false);
    }

    private void CheckCarrying(bool x)
    {
        if (isPlayerCarryingEnabled) animator?.SetBool("carry", x);
    }
}
