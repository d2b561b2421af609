namespace Varnel.Platform.Physics;

/// <summary>One point where two solid colliders touch. The normal points from the other collider toward the receiver.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);

/// <summary>
/// A contact between two solid colliders, as seen from one of them. The physics world reuses
/// one instance per touching pair and side: read it inside the callback, do not keep it.
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> contacts;

    public Collision(Collider collider, Vector3 relativeVelocity, IReadOnlyList<ContactPoint> contacts)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        this.contacts = new List<ContactPoint>(contacts);
    }

    internal Collision(Collider collider, Collider receiver)
    {
        Collider = collider;
        Receiver = receiver;
        contacts = new List<ContactPoint>(4);
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>The receiver's own collider in this contact (null for hand-made instances).</summary>
    public Collider? Receiver { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the receiver relative to the other object, as it was before the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    internal List<ContactPoint> ContactList => contacts;
}
