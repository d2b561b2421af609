/*
 * Builds small physics scenes for the tests and records the contacts they produce. A test passes a
 * build callback to the host helper, which fixes the frame time, and the callback places boxes,
 * balls and a floor. A log component added to an object turns its contact callbacks into text
 * lines stamped with the current step count. Tests then filter those lines by kind or read back
 * the step numbers.
 */
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform.Physics;

/// <summary>Small builders for physics test scenes; every host steps exactly one physics step per frame.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost Host(Action<Scene> build)
    {
        var host = HeadlessHost.With(build);
        host.FrameTime = 0.02f;
        return host;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    /// <summary>
    /// The box is 1 high and centred at -0.5, so its top face lies at y = 0.
    /// </summary>
    public static GameObject Floor() => Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f));

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Reads the current runtime, so a host must be running when this is called.
    /// </summary>
    public static int Steps => Runtime.Current.GetSystem<PhysicsWorld>().StepCount;
}

/// <summary>Writes every contact callback of its object as "step Kind other".</summary>
internal sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Collision> Collisions = new();
    public readonly List<ContactPoint> FirstContacts = new();

    private void Add(string kind, Collider other) => Lines.Add($"{PhysicsScene.Steps} {kind} {other.Name}");

    protected override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);

    protected override void OnTriggerStay(Collider other) => Add("TriggerStay", other);

    protected override void OnTriggerExit(Collider other) => Add("TriggerExit", other);

    protected override void OnCollisionEnter(Collision c)
    {
        Add("CollisionEnter", c.Collider);
        // Contacts may be empty, hence the check before index 0 is read.
        if (c.ContactCount > 0) FirstContacts.Add(c.GetContact(0));
    }

    protected override void OnCollisionStay(Collision c) => Add("CollisionStay", c.Collider);

    protected override void OnCollisionExit(Collision c) => Add("CollisionExit", c.Collider);

    public IEnumerable<string> Kinds(string kind) => Lines.Where(l => l.Contains(" " + kind + " ", StringComparison.Ordinal));

    /// <summary>
    /// The step is the text before the first space, so spaces in object names do no harm.
    /// </summary>
    public List<int> StepsOf(string kind) => Kinds(kind).Select(l => int.Parse(l.Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
}
