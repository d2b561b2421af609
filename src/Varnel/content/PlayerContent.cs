using Varnel.Actors;
using Varnel.Control;
using Varnel.Shell;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The player character: a shopkeeper built of primitives whose limbs follow the animation
/// state, on a dynamic body so walls and closed doors stop it, with the carried column in front
/// of its chest; and the on-screen stick it answers to.
/// </summary>
public static class PlayerContent
{
    private static readonly Color Shirt = StationParts.Hex("#3d7dd8");
    private static readonly Color Apron = StationParts.Hex("#f4f1ea");
    private static readonly Color Skin = StationParts.Hex("#f2c29b");
    private static readonly Color Trousers = StationParts.Hex("#2f3b4a");
    private static readonly Color Cap = StationParts.Hex("#e8503a");
    private static readonly Color Eye = StationParts.Hex("#1d232b");

    /// <summary>Where a new player stands: between the fruit source and the free shelf, the first two goals, so both are in view.</summary>
    public static readonly Vector3 StartSpot = new(-6f, 0f, 6.5f);

    /// <summary>Makes the shell's player object the character and adds the stick if the interface has none.</summary>
    public static void Build(ShellObjects shell)
    {
        Player(shell.Player, StartSpot);
        if (GameObject.FindWithTag(Tags.Joystick) == null) JoystickWidget();
    }

    public static GameObject Player(GameObject player, Vector3 start)
    {
        player.Tag = Tags.Player;
        player.Transform.Position = start;
        player.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);

        Body(player);

        var model = Model(player);
        var carryPos = player.CreateChild("CarryPos");
        carryPos.Transform.LocalPosition = new Vector3(0f, 0.95f, 0.6f);
        var carry = player.AddComponent<CarryObjects>();
        carry.carryPos = carryPos.Transform;
        carry.objectSpacing = 0.42f;

        var animator = player.AddComponent<Animator>();
        animator.Controller = Animators.Character;
        model.animator = animator;
        model.carry = carry;

        var source = player.AddComponent<AudioSource>();
        source.PlayOnAwake = false;

        var logic = player.AddComponent<PlayerLogic>();
        logic.playerSpendRate = 10f;
        var closeCam = player.CreateChild("CloseCam");
        closeCam.Transform.LocalPosition = new Vector3(0f, 5f, -5f);
        logic.playerCloseCam = closeCam.Transform;

        var control = player.AddComponent<JoystickControl>();
        // Rigid-body mode so walls stop the player: 5 × 75 × 0.02 = 7.5 units a second.
        control.isRigidbodyEnabled = true;
        control.moveSpeed = 5f;
        control.isAnimSpeedDependent = true;
        player.AddComponent<PlayerMotor>().control = control;
        return player;
    }

    /// <summary>
    /// The stick: nothing on screen at rest; a soft ring with a white knob appears where the pointer
    /// goes down on free screen and follows the drag.
    /// </summary>
    /// <summary>
    /// The body every walking player character stands on: a weightless, upright capsule the game
    /// drives, lifted clear of the floor so it never drags on it.
    /// </summary>
    public static Rigidbody Body(GameObject player)
    {
        var rb = player.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Mass = 5f;
        rb.Friction = 0f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.4f;
        capsule.Height = 1.7f;
        capsule.Direction = 1;
        return rb;
    }

    public static Joystick JoystickWidget()
    {
        var canvas = UIElement.CreateCanvas("JoystickCanvas", sortingOrder: 5);
        var holder = canvas.GameObject.CreateElement("Joystick").GameObject;
        holder.Tag = Tags.Joystick;
        var stick = holder.AddComponent<Joystick>();
        stick.HandleRange = 110f;
        var background = holder.AddImage("Background", new Color(0.1f, 0.12f, 0.16f, 0.28f), 135f);
        background.RaycastTarget = false;
        background.RectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(270f, 270f));
        var ring = background.GameObject.AddComponent<Outline>();
        ring.EffectColor = new Color(1f, 1f, 1f, 0.55f);
        ring.EffectDistance = new Vector2(6f, 6f);
        var handle = holder.AddImage("Handle", new Color(1f, 1f, 1f, 0.95f), 60f);
        handle.RaycastTarget = false;
        handle.RectTransform().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        var drop = handle.GameObject.AddComponent<Shadow>();
        drop.EffectColor = new Color(0f, 0f, 0f, 0.25f);
        drop.EffectDistance = new Vector2(0f, -6f);
        stick.Background = background.RectTransform();
        stick.Handle = handle.RectTransform();
        background.GameObject.SetActive(false);
        handle.GameObject.SetActive(false);
        return stick;
    }

    private static PlayerPose Model(GameObject player)
    {
        var root = player.CreateChild("Model");
        var pose = root.AddComponent<PlayerPose>();
        pose.body = root.CreateChild("Body").Transform;
        var body = pose.body.GameObject;
        // A soft, round figure: a capsule body and a ball head, as friendly as the shoppers.
        StationParts.Part(body, "Torso", Shape.Capsule, Shirt, new Vector3(0f, 1.08f, 0f), new Vector3(0.66f, 0.92f, 0.56f));
        // The apron is what a room's costume recolours (the roastery's barista apron).
        StationParts.Part(body, RoomVisibility.CostumePart, Shape.Capsule, Apron, new Vector3(0f, 0.98f, 0.25f), new Vector3(0.44f, 0.62f, 0.1f));
        StationParts.Part(body, "Head", Shape.Sphere, Skin, new Vector3(0f, 1.66f, 0f), new Vector3(0.48f, 0.48f, 0.48f));
        StationParts.Part(body, "Cap", Shape.Cylinder, Cap, new Vector3(0f, 1.86f, 0f), new Vector3(0.5f, 0.14f, 0.5f));
        StationParts.Part(body, "Peak", Shape.Box, Cap, new Vector3(0f, 1.82f, 0.26f), new Vector3(0.36f, 0.04f, 0.22f));
        StationParts.Part(body, "EyeL", Shape.Sphere, Eye, new Vector3(-0.09f, 1.7f, 0.21f), new Vector3(0.07f, 0.09f, 0.05f));
        StationParts.Part(body, "EyeR", Shape.Sphere, Eye, new Vector3(0.09f, 1.7f, 0.21f), new Vector3(0.07f, 0.09f, 0.05f));
        pose.leftArm = Limb(body, "ArmL", new Vector3(-0.4f, 1.35f, 0f), Shirt, Skin, 0.6f, 0.15f);
        pose.rightArm = Limb(body, "ArmR", new Vector3(0.4f, 1.35f, 0f), Shirt, Skin, 0.6f, 0.15f);
        pose.leftLeg = Limb(root, "LegL", new Vector3(-0.15f, 0.7f, 0f), Trousers, Trousers, 0.68f, 0.2f);
        pose.rightLeg = Limb(root, "LegR", new Vector3(0.15f, 0.7f, 0f), Trousers, Trousers, 0.68f, 0.2f);
        StationParts.KeepRound(root);
        return pose;
    }

    /// <summary>A limb hanging from its joint, so turning the joint swings it.</summary>
    private static Transform Limb(GameObject parent, string name, Vector3 joint, Color upper, Color end, float length, float width)
    {
        var pivot = parent.CreateChild(name);
        pivot.Transform.LocalPosition = joint;
        // Rounded like the rest of the figure: a sleeve or trouser leg and a round hand or shoe at its end.
        StationParts.Part(pivot, "Upper", Shape.Capsule, upper, new Vector3(0f, -length * 0.38f, 0f), new Vector3(width, length * 0.8f, width));
        StationParts.Part(pivot, "End", Shape.Sphere, end, new Vector3(0f, -length * 0.85f, 0f), new Vector3(width * 1.05f, width * 1.05f, width * 1.05f));
        return pivot.Transform;
    }

}
