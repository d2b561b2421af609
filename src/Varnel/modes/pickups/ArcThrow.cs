namespace Varnel.Modes.Pickups;

/// <summary>Throws its rigid body with a force and, given a line template, previews the arc first.</summary>
public sealed class ArcThrow : Component
{
    public Rigidbody? rb;
    public GameObject? trajectoryObject;
    public ArcThrowTrajectory? throwTrajectory;
    public GameObject? trajectoryPrefab;
    public float propellForce = 750f;
    public float forceMultiplier = 2f;

    protected override void Start() => rb ??= GetComponent<Rigidbody>();

    public void Throw(Vector3 force)
    {
        rb ??= GetComponent<Rigidbody>();
        if (rb == null) return;
        var f = force * forceMultiplier;
        rb.AddForce(f, ForceMode.Force);
        if (trajectoryPrefab != null) throwTrajectory?.UpdateTrajectory(f, rb, Transform.Position);
    }
}
