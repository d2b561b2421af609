/*
 * Assembles the runner in code on a game object the caller supplies. Build places the object, then
 * has Model hang the jointed limbs on it and wire them into a RunnerPose, and last adds the
 * components that play the run and hands back the RunnerPlayer. Limb makes the moving, colliding
 * part of each joint, while Segment and the StationParts calls only give it a look. The limbs
 * start kinematic with the animator on the root, which is the arrangement RagdollControls flips
 * when the animation gives way to the ragdoll.
 */
using Varnel.Content;
using Varnel.Modes.Pickups;
using Varnel.Shell;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Modes.Runner;

/// <summary>
/// Builds the runner: a dynamic capsule that the game drives, a body of primitive limbs that follow
/// the run cycle on kinematic bodies and fall as a ragdoll when it dies, and its death burst.
/// </summary>
public static class RunnerCharacter
{
    private static readonly Color Shirt = StationParts.Hex("#ff8a3d");
    private static readonly Color Shorts = StationParts.Hex("#2e5fb8");
    private static readonly Color Skin = StationParts.Hex("#f2c29b");
    private static readonly Color Band = StationParts.Hex("#ffffff");
    private static readonly Color Shoe = StationParts.Hex("#2a2f3a");
    private static readonly Color Eye = StationParts.Hex("#1d232b");

    /// <summary>
    /// Call it once per object: nothing here checks for limbs or components from an earlier call,
    /// so a second call would add another set.
    /// </summary>
    public static RunnerPlayer Build(GameObject player, Vector3 start)
    {
        player.Tag = Tags.Player;
        player.Layer = RunnerLayers.Runner;
        player.Transform.Position = start;
        player.Transform.Rotation = Quaternion.Identity;

        PlayerContent.Body(player);

        // The animator sits on the player itself, not on a limb, because ToggleRagdoll looks for
        // it on the very object it is given.
        var animator = player.AddComponent<Animator>();
        animator.Controller = Animators.Runner;
        var pose = Model(player);
        pose.animator = animator;
        player.AddComponent<AudioSource>().PlayOnAwake = false;

        var runner = player.AddComponent<RunnerPlayer>();
        runner.pointValue = 1f;
        runner.deathParticle = DeathBurst();
        player.AddComponent<RunnerCollisions>();
        player.AddComponent<RagdollControls>();
        return runner;
    }

    /// <summary>
    /// Arms are children of the body and so move with it, while legs hang from the player and keep
    /// their place when the body tilts. Joint positions are therefore in different spaces: an arm
    /// at 0.56 on a body at 0.78 is 1.34 above the player's origin.
    /// </summary>
    private static RunnerPose Model(GameObject player)
    {
        var pose = player.AddComponent<RunnerPose>();
        // The box spans -0.1 to 1.1 around the joint, enough to take in the head, which has no
        // collider box of its own here.
        var body = Limb(player, "Body", new Vector3(0f, 0.78f, 0f), new Vector3(0.6f, 1.2f, 0.42f), new Vector3(0f, 0.5f, 0f));
        StationParts.Part(body, "Torso", Shape.Cylinder, Shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.58f, 0.62f, 0.44f));
        StationParts.Part(body, "Number", Shape.Box, Band, new Vector3(0f, 0.32f, 0.21f), new Vector3(0.26f, 0.24f, 0.04f));
        StationParts.Part(body, "Head", Shape.Sphere, Skin, new Vector3(0f, 0.86f, 0f), new Vector3(0.46f, 0.46f, 0.46f));
        StationParts.Part(body, "Headband", Shape.Cylinder, Band, new Vector3(0f, 0.98f, 0f), new Vector3(0.48f, 0.08f, 0.48f));
        StationParts.Part(body, "EyeL", Shape.Sphere, Eye, new Vector3(-0.09f, 0.9f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        StationParts.Part(body, "EyeR", Shape.Sphere, Eye, new Vector3(0.09f, 0.9f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        pose.body = body.Transform;

        var armL = Limb(body, "ArmL", new Vector3(-0.38f, 0.56f, 0f), new Vector3(0.15f, 0.6f, 0.15f), new Vector3(0f, -0.3f, 0f));
        Segment(armL, Shirt, Skin, 0.6f, 0.15f);
        var armR = Limb(body, "ArmR", new Vector3(0.38f, 0.56f, 0f), new Vector3(0.15f, 0.6f, 0.15f), new Vector3(0f, -0.3f, 0f));
        Segment(armR, Shirt, Skin, 0.6f, 0.15f);
        // A leg 0.7 long from a joint at 0.72 ends 0.02 above the player's origin; change the
        // length and the joint height together.
        var legL = Limb(player, "LegL", new Vector3(-0.14f, 0.72f, 0f), new Vector3(0.2f, 0.7f, 0.2f), new Vector3(0f, -0.35f, 0f));
        Segment(legL, Shorts, Shoe, 0.7f, 0.2f);
        var legR = Limb(player, "LegR", new Vector3(0.14f, 0.72f, 0f), new Vector3(0.2f, 0.7f, 0.2f), new Vector3(0f, -0.35f, 0f));
        Segment(legR, Shorts, Shoe, 0.7f, 0.2f);
        pose.leftArm = armL.Transform;
        pose.rightArm = armR.Transform;
        pose.leftLeg = legL.Transform;
        pose.rightLeg = legR.Transform;
        return pose;
    }

    /// <summary>A limb on a kinematic body of its own (animated), with a box the ragdoll lands on.</summary>
    private static GameObject Limb(GameObject parent, string name, Vector3 joint, Vector3 size, Vector3 centre)
    {
        var limb = parent.CreateChild(name);
        limb.Layer = RunnerLayers.Limbs;
        limb.Transform.LocalPosition = joint;
        var rb = limb.AddComponent<Rigidbody>();
        // Kinematic bodies follow the pose instead of falling; ToggleRagdoll clears this to let
        // them drop.
        rb.IsKinematic = true;
        rb.Mass = 0.6f;
        rb.Drag = 0.2f;
        rb.AngularDrag = 0.8f;
        var box = limb.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        return limb;
    }

    /// <summary>
    /// The pivot is the top end, so the limb swings from its joint. The upper part takes 70% of the
    /// length and the end part 30%: at 0.6 they cover 0 to -0.42 and -0.42 to -0.6, matching the
    /// limb's collision box.
    /// </summary>
    private static void Segment(GameObject pivot, Color upper, Color end, float length, float width)
    {
        StationParts.Part(pivot, "Upper", Shape.Box, upper, new Vector3(0f, -length * 0.35f, 0f), new Vector3(width, length * 0.7f, width));
        StationParts.Part(pivot, "End", Shape.Box, end, new Vector3(0f, -length * 0.85f, 0.02f), new Vector3(width * 0.95f, length * 0.3f, width * 1.2f));
    }

    private static GameObject DeathBurst()
    {
        var fx = GameObject.CreateTemplate("DeathParticle");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 0.5f;
        // With no steady rate and no looping, the single burst of 40 at time 0 is the whole
        // effect.
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, 40)];
        ps.StartLifetime = new FloatRange(0.5f, 0.9f);
        ps.StartSpeed = new FloatRange(3f, 7f);
        ps.StartSize = new FloatRange(0.15f, 0.3f);
        ps.StartColor = new Color(1f, 0.35f, 0.25f);
        ps.StartColorAlt = new Color(1f, 0.9f, 0.8f);
        ps.GravityModifier = 1f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.4f;
        return fx;
    }
}
