using Varnel.Actors;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The hired help: a price pad by the shop's sources that, once paid, reveals a stock clerk who
/// keeps the shop's shelves filled from the sources, and a drop at the trash bin where the clerk
/// gets rid of goods nobody needs.
/// </summary>
public static class HelpersContent
{
    private static readonly Color Pad = StationParts.Hex("#2f3b4a");
    private static readonly Color PadFill = StationParts.Hex("#ffd23f");
    private static readonly Color Shirt = StationParts.Hex("#27ae60");
    private static readonly Color Apron = StationParts.Hex("#f4f1ea");
    private static readonly Color Skin = StationParts.Hex("#e8b48f");
    private static readonly Color Trousers = StationParts.Hex("#3b3b3b");
    private static readonly Color Cap = StationParts.Hex("#f39c12");
    private static readonly Color Eye = StationParts.Hex("#1d232b");

    public static HelperLogic? FirstShop(Transform level, CustomerSpawner spawner) => Shop(level, spawner, "Shop1-", spread: 1f, price: 120f);

    public static HelperLogic? SecondShop(Transform level, CustomerSpawner spawner) => Shop(level, spawner, "Shop2-", spread: 1.25f, price: 300f);

    public static HelperLogic? ThirdShop(Transform level, CustomerSpawner spawner) => Shop(level, spawner, "Shop3-", spread: 1.5f, price: 720f);

    /// <summary>The hire pad between the sources and the counters, the clerk behind it, and the clerk's trash drop.</summary>
    public static HelperLogic? Shop(Transform level, CustomerSpawner spawner, string prefix, float spread, float price)
    {
        var root = level.GameObject.CreateChild("Helpers");
        float front = -3f - 5.5f * spread;
        var padAt = new Vector3(2.5f * spread, 0f, front + 2.8f);
        var zone = HirePad(root, prefix + "Helper", padAt, price);
        var design = root.CreateChild("Hired");
        zone.design = design;

        var helper = Helper(design, prefix + "Clerk", "0", padAt + new Vector3(0f, 0f, 1.8f));
        helper.spawner = spawner;
        foreach (var source in level.GameObject.GetComponentsInChildren<CollectibleZone>(true)) helper.zones.Add(source);
        var trash = FindChild(level, "Trash");
        if (trash != null) helper.trashPoint = TrashDrop(trash).Transform;
        // Off until hired, so the clerk takes its home and starts work when the purchase reveals it.
        design.SetActive(false);
        return helper;
    }

    /// <summary>A pad the player pays into; it hides once bought and shows <see cref="PurchaseZone.design"/>.</summary>
    public static PurchaseZone HirePad(GameObject parent, string id, Vector3 at, float price)
    {
        var holder = parent.CreateChild(id + " Zone");
        holder.Transform.Position = at;
        var zone = holder.AddComponent<PurchaseZone>();
        zone.objectID = id;
        zone.objectIndex = "0";
        zone.purchasePrice = price;
        var pad = holder.CreateChild("PricePad");
        zone.purchaseObj = pad;
        StationParts.Part(pad, "Pad", Shape.Box, Pad, new Vector3(0f, 0.02f, 0f), new Vector3(1.8f, 0.04f, 1.8f));
        StationParts.Part(pad, "Figure", Shape.Sphere, Shirt, new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
        var label = pad.CreateChild("PriceLabel");
        label.Layer = 5;
        label.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
        label.Transform.LocalScale = new Vector3(0.01f);
        label.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        UIElement.RectOf(label).SizeDelta = new Vector2(300f, 150f);
        var pill = label.AddImage("Pill", Pad.WithAlpha(0.92f), 40f);
        var paid = pill.GameObject.AddImage("Paid", PadFill.WithAlpha(0.35f), 40f);
        paid.Type = ImageType.Filled;
        paid.FillMethod = FillMethod.Horizontal;
        paid.FillAmount = 0f;
        zone.filler = paid;
        var caption = pill.GameObject.AddText("Caption", "HIRE", 40f, PadFill);
        caption.Bold = true;
        caption.RectTransform.OffsetMin = new Vector2(0f, 75f);
        var text = pill.GameObject.AddText("Price", "", 56f, Color.White);
        text.Bold = true;
        text.RectTransform.OffsetMax = new Vector2(0f, -60f);
        zone.purchaseText = text;
        var trigger = pad.CreateChild("PayArea");
        trigger.Tag = "Purchase_Zone";
        trigger.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1f, 1.6f);
        return zone;
    }

    /// <summary>A stock clerk: kinematic body (so triggers see it), agent, the character animator and its own carried column.</summary>
    public static HelperLogic Helper(GameObject parent, string id, string index, Vector3 at)
    {
        var go = parent.CreateChild(id);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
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

    private static PlayerContent.Pose Model(GameObject helper)
    {
        var root = helper.CreateChild("Model");
        var pose = root.AddComponent<PlayerContent.Pose>();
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
