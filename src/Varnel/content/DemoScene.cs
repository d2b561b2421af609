/*
 * Fills a scene with simple objects that exercise the frame loop, physics and navigation without
 * any game content. Build places the floor and the spinning boxes, then AddPhysicsShowcase adds
 * colliders, a falling crate and a walker. After that the nested components do the work by
 * themselves: Spinner and Patrol in Update, OccupancyPad in the trigger callbacks.
 */
namespace Varnel.Content;

/// <summary>A floor and a few boxes: enough to see the loop run until the shop scene replaces it.</summary>
public static class DemoScene
{
    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
        for (int i = 0; i < 4; i++)
        {
            var box = new GameObject("Box " + i);
            // The boxes stand at x = -3, -1, 1 and 3 and turn at 30, 50, 70 and 90, so a
            // difference in speed is visible.
            box.Transform.Position = new Vector3(-3f + 2f * i, 0.5f, 0f);
            box.AddComponent<Spinner>().Speed = 30f + 20f * i;
        }
        AddPhysicsShowcase();
    }

    /// <summary>A crate that drops onto a solid floor and a trigger pad that tints while something is on it.</summary>
    private static void AddPhysicsShowcase()
    {
        var ground = new GameObject("Physics Ground");
        // Half the collider's 0.2 height is 0.1, so its top face lies exactly at y = 0, where the
        // walker's feet are.
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);

        var crate = new GameObject("Falling Crate");
        // Starts straight above the trigger pad, so the fall takes it through the zone; the tilt
        // makes it land on a corner.
        crate.Transform.Position = new Vector3(0f, 4f, 3f);
        crate.Transform.EulerAngles = new Vector3(20f, 30f, 10f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        crate.AddComponent<Rigidbody>().Mass = 2f;

        var pad = new GameObject("Trigger Pad");
        pad.Transform.Position = new Vector3(0f, 0.25f, 3f);
        var zone = pad.AddComponent<BoxCollider>();
        zone.Size = new Vector3(2f, 0.5f, 2f);
        zone.IsTrigger = true;
        pad.AddComponent<OccupancyPad>();

        var pillar = new GameObject("Pillar");
        pillar.Transform.Position = new Vector3(0f, 1f, -3f);
        pillar.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 0.5f);

        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(-4f, 0f, -5f);
        var body = walker.AddComponent<CapsuleCollider>();
        // Half of the 1.8 height, which puts the capsule's bottom at the object's origin.
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.3f;
        body.Height = 1.8f;
        // Kinematic, so the agent moves the body and gravity does not.
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 2.5f;
        agent.StoppingDistance = 0.2f;
        var patrol = walker.AddComponent<Patrol>();
        // The second point is the middle of the pad. The leg from the third back to the first
        // would run straight through the pillar's centre at (0, -3), which forces a detour.
        patrol.points = new[] { new Vector3(4f, 0f, -5f), new Vector3(0f, 0f, 3f), new Vector3(-4f, 0f, -1f) };
    }

    /// <summary>Walks between points around the pillar and across the trigger pad.</summary>
    private sealed class Patrol : Component
    {
        public Vector3[] points = Array.Empty<Vector3>();
        private int next;

        protected override void Update()
        {
            var agent = GetComponent<NavMeshAgent>()!;
            // Waits while a path is still being walked. The length check comes first and also
            // protects the index and the modulo below from an empty array.
            if (points.Length == 0 || (agent.HasPath && !agent.HasArrived)) return;
            agent.SetDestination(points[next]);
            next = (next + 1) % points.Length;
        }
    }

    private sealed class OccupancyPad : Component
    {
        public int occupants;

        protected override void OnTriggerEnter(Collider other)
        {
            occupants++;
            DevLog.Info($"Trigger Pad: {other.Name} entered");
        }

        /// <summary>
        /// Clamped, so an exit without a counted entry cannot make the number negative.
        /// </summary>
        protected override void OnTriggerExit(Collider other) => occupants = Math.Max(0, occupants - 1);
    }

    private sealed class Spinner : Component
    {
        public float Speed;

        /// <summary>
        /// Scaling by the frame time makes Speed a rate per second, independent of the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, Speed * Time.DeltaTime, 0f));
    }
}
