using Varnel.Actors;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The hired help: the stock clerk the staff desk's purchase reveals, who keeps the shop's shelves
/// filled from the sources, and a drop at the trash bin where the clerk gets rid of goods nobody needs.
/// </summary>
public static class HelpersContent
{
    private static readonly Color Shirt = StationParts.Hex("#27ae60");
    private static readonly Color Apron = StationParts.Hex("#f4f1ea");
    private static readonly Color Skin = StationParts.Hex("#e8b48f");
    private static readonly Color Trousers = StationParts.Hex("#3b3b3b");
    private static readonly Color Cap = StationParts.Hex("#f39c12");
    private static readonly Color Eye = StationParts.Hex("#1d232b");

    /// <summary>
    /// The clerk at the shop's staff desk (the purchase pad whose id ends in "Helper"), working the
    /// spawner's stations from every source of the shop, with its drop at the trash bin.
    /// </summary>
    public static HelperLogic? Build(Transform level, CustomerSpawner spawner)
    {
        PurchaseZone? desk = null;
        foreach (var zone in level.GameObject.GetComponentsInChildren<PurchaseZone>(true))
        {
            if (zone.objectID.EndsWith("Helper", StringComparison.Ordinal)) desk = zone;
        }
        if (desk?.design == null) return null;
        var design = desk.design;
        var spot = FindChild(design.Transform, "HelperSpot")?.Transform ?? design.Transform;
        var helper = Helper(design, desk.objectID + "Clerk", desk.objectIndex, spot.Position);
        helper.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        helper.spawner = spawner;
        foreach (var source in level.GameObject.GetComponentsInChildren<CollectibleZone>(true)) helper.zones.Add(source);
        var trash = FindChild(level, "Trash");
        if (trash != null) helper.trashPoint = TrashDrop(trash).Transform;
        // Off until hired, so the clerk takes its home and starts work when the purchase reveals it.
        design.SetActive(false);
        return helper;
    }

    /// <summary>A stock clerk: a body (so triggers see it), agent, the character animator and its own carried column.</summary>
    public static HelperLogic Helper(GameObject parent, string id, string index, Vector3 at)
    {
        var go = parent.CreateChild(id);
        go.Transform.Position = at;
        // A body so triggers see it, held by its constraints rather than kinematic: a kinematic
        // collider coming or going would make the walkable grid bake again for every customer.
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.35f;
        capsule.Height = 1.7f;
        capsule.Direction = 1;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 4.5f;
        agent.Acceleration = 16f;
        agent.AngularSpeed = 540f;
        agent.Radius = 0.35f;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animators.Character;
        // The shared walk cycle fires "Step" events; without a receiver every stride logs a warning.
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        RoomsContent.Steps(go);
        var carryPos = go.CreateChild("CarryPos");
        carryPos.Transform.LocalPosition = new Vector3(0f, 0.95f, 0.55f);
        var pose = Model(go);
        pose.animator = animator;

        var logic = go.AddComponent<HelperLogic>();
        logic.helperID = id;
        logic.helperIndex = index;
        logic.carryLimit = 4f;
        logic.objectSpacing = 0.42f;
        logic.carryPos = carryPos.Transform;
        return logic;
    }

    /// <summary>The "CollectDestroy" drop on the trash mat: only helpers react to it.</summary>
    private static GameObject TrashDrop(GameObject trash)
    {
        var drop = trash.CreateChild("HelperDrop");
        drop.Tag = "CollectDestroy";
        drop.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.2f);
        var box = drop.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.2f, 1f, 0.9f);
        return drop;
    }

    private static PlayerPose Model(GameObject helper)
    {
        var root = helper.CreateChild("Model");
        var pose = root.AddComponent<PlayerPose>();
        var body = root.CreateChild("Body");
        pose.body = body.Transform;
        StationParts.Part(body, "Torso", Shape.Cylinder, Shirt, new Vector3(0f, 1.05f, 0f), new Vector3(0.6f, 0.7f, 0.48f));
        StationParts.Part(body, "Apron", Shape.Box, Apron, new Vector3(0f, 0.95f, 0.22f), new Vector3(0.42f, 0.5f, 0.08f));
        StationParts.Part(body, "Head", Shape.Sphere, Skin, new Vector3(0f, 1.65f, 0f), new Vector3(0.46f, 0.46f, 0.46f));
        StationParts.Part(body, "Cap", Shape.Cylinder, Cap, new Vector3(0f, 1.85f, 0f), new Vector3(0.48f, 0.14f, 0.48f));
        StationParts.Part(body, "Peak", Shape.Box, Cap, new Vector3(0f, 1.81f, 0.25f), new Vector3(0.34f, 0.04f, 0.2f));
        StationParts.Part(body, "EyeL", Shape.Sphere, Eye, new Vector3(-0.09f, 1.69f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        StationParts.Part(body, "EyeR", Shape.Sphere, Eye, new Vector3(0.09f, 1.69f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        pose.leftArm = Limb(body, "ArmL", new Vector3(-0.39f, 1.34f, 0f), 0.58f, 0.14f);
        pose.rightArm = Limb(body, "ArmR", new Vector3(0.39f, 1.34f, 0f), 0.58f, 0.14f);
        pose.leftLeg = Limb(root, "LegL", new Vector3(-0.14f, 0.7f, 0f), 0.68f, 0.19f, Trousers);
        pose.rightLeg = Limb(root, "LegR", new Vector3(0.14f, 0.7f, 0f), 0.68f, 0.19f, Trousers);
        return pose;
    }

    private static Transform Limb(GameObject parent, string name, Vector3 joint, float length, float width, Color? colour = null)
    {
        var pivot = parent.CreateChild(name);
        pivot.Transform.LocalPosition = joint;
        StationParts.Part(pivot, "Upper", Shape.Box, colour ?? Shirt, new Vector3(0f, -length * 0.35f, 0f), new Vector3(width, length * 0.7f, width));
        StationParts.Part(pivot, "End", Shape.Box, colour ?? Skin, new Vector3(0f, -length * 0.85f, 0f), new Vector3(width * 0.9f, length * 0.3f, width * 0.9f));
        return pivot.Transform;
    }

    private static GameObject? FindChild(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t.GameObject;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = FindChild(t.GetChild(i), name);
            if (found != null) return found;
        }
        return null;
    }
}
