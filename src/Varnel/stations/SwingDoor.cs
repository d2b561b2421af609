namespace Varnel.Stations;

/// <summary>
/// A door leaf turning about its hinge (the body's origin). Held kinematic while its zone is
/// locked; once the zone releases it, it swings open under its own turn, slows on its angular
/// drag and stays free, so the player can push it either way.
/// </summary>
public sealed class SwingDoor : Component
{
    /// <summary>+1 or −1: the way the leaf opens about the up axis.</summary>
    public float direction = 1f;

    /// <summary>Turn rate of the opening swing, degrees a second.</summary>
    public float swingSpeed = 180f;

    /// <summary>How far the swing goes before the leaf is left to the physics.</summary>
    public float openAngle = 95f;

    private Rigidbody? rb;
    private Quaternion closed;
    private bool swinging;
    private bool swung;

    public float OpenedAngle => Rotations.Angle(closed, Transform.Rotation);

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        closed = Transform.Rotation;
    }

    protected override void FixedUpdate()
    {
        if (rb == null || rb.IsKinematic || swung) return;
        if (!swinging)
        {
            swinging = true;
            rb.WakeUp();
        }
        if (OpenedAngle >= openAngle)
        {
            rb.AngularVelocity = Vector3.Zero;
            swung = true;
            return;
        }
        rb.AngularVelocity = new Vector3(0f, direction * swingSpeed * Mathf.Deg2Rad, 0f);
    }
}
