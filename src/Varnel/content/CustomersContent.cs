using Varnel.Actors;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// The shops' customers: a handful of shoppers of primitive parts that differ in clothes, hats and
/// temper, one spawner per shop at the plan's spawn points outside the entrance, and a browsing
/// shopper who looks at the window display before queuing at the first shelf.
/// </summary>
public static class CustomersContent
{
    private static readonly Color Skin = StationParts.Hex("#f2c29b");
    private static readonly Color DarkSkin = StationParts.Hex("#b9825a");
    private static readonly Color Eye = StationParts.Hex("#1d232b");

    public enum Hat
    {
        None,
        Cap,
        TopHat,
        Beanie,
    }

    /// <summary>How one kind of shopper looks and behaves.</summary>
    public sealed record Look(string Name, Color Shirt, Color Trousers, Color HatColor, Hat Hat, bool Patient, bool Carries,
        float WaitTime = 1.5f, float Patience = 12f, int Xp = 10, bool DarkSkinned = false);

    /// <summary>The shoppers of the shipped shops: two patient, two with limited patience, two carry their goods away.</summary>
    public static readonly Look[] Looks =
    {
        new("Shopper Red", StationParts.Hex("#e0433a"), StationParts.Hex("#34495e"), StationParts.Hex("#f1c40f"), Hat.Cap, Patient: true, Carries: false),
        new("Shopper Green", StationParts.Hex("#3fae6a"), StationParts.Hex("#5b4636"), StationParts.Hex("#1d232b"), Hat.TopHat, Patient: false, Carries: true, Patience: 14f, DarkSkinned: true),
        new("Shopper Purple", StationParts.Hex("#8e44ad"), StationParts.Hex("#2c3e50"), StationParts.Hex("#e67e22"), Hat.Beanie, Patient: true, Carries: true, WaitTime: 1f),
        new("Shopper Yellow", StationParts.Hex("#f5c542"), StationParts.Hex("#3d5a80"), StationParts.Hex("#c0392b"), Hat.None, Patient: false, Carries: false, Patience: 10f, Xp: 12),
    };

    /// <summary>
    /// One shop's customers: the templates kept switched off in the level (so the browser's path
    /// follows the level's copy), the room's spawner at the shop plan's spawn points on the pavement
    /// (which the back room's purchase re-collects), and the browsing shopper's own spawner.
    /// </summary>
    public static CustomerSpawner Build(Transform level, ShopTheme theme)
    {
        var root = level.GameObject.CreateChild("Customers");
        var doors = SpawnPoints(level);
        var templates = root.CreateChild("Templates");
        var prefabs = new GameObject[Looks.Length];
        for (int i = 0; i < Looks.Length; i++) prefabs[i] = Customer(templates, Looks[i]);
        templates.SetActive(false);

        var spawner = Spawner(root, theme.Prefix + "Spawner", doors, prefabs, level.GameObject, spawnTimer: 2.5f);
        // Rooms that open stations hand them to the spawner; a pad that opens none must not list the shop twice.
        foreach (var zone in level.GameObject.GetComponentsInChildren<PurchaseZone>(true))
        {
            if (zone.spawner == null && zone.design != null && zone.design.GetComponentInChildren<StationIdentity>(true) != null) zone.spawner = spawner;
        }
        if (level.GameObject.GetComponentsInChildren<Collider>(true).All(c => c.GameObject.Tag != Tags.Spawner))
        {
            for (int i = 0; i < doors.Length; i++) Exit(root, "Exit " + i, doors[i]);
        }

        Pavement(root, doors);

        var first = FirstShelf(level, theme.Prefix);
        if (first != null && first.customerStandPoint != null)
        {
            var browser = Customer(templates, new Look("Browser", StationParts.Hex("#1abc9c"), StationParts.Hex("#7f8c8d"), StationParts.Hex("#ecf0f1"), Hat.Cap,
                Patient: true, Carries: true, WaitTime: 1f));
            var point = first.customerStandPoint.Position;
            var display = WindowDisplay(root, new Vector3(point.X - 3.5f, 0f, point.Z + 2.5f));
            browser.GetComponent<CustomerLogic>()!.pathway = BrowsePath(root, point, display);
            // Turns on the spot, so the first touch of the path gate does not carry it on into the queue.
            browser.GetComponent<NavMeshAgent>()!.Acceleration = 40f;
            Spawner(root, theme.Prefix + "BrowseSpawner", doors, new[] { browser }, first.GameObject, spawnTimer: 9f);
        }
        return spawner;
    }

    /// <summary>
    /// A thin ground collider under the spawn points: the walkable grid covers the colliders' extent,
    /// so without it the pavement lies outside and leavers stop at the door, short of their exit.
    /// </summary>
    private static void Pavement(GameObject parent, Vector3[] points)
    {
        var min = points[0];
        var max = points[0];
        foreach (var p in points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var pavement = parent.CreateChild("Pavement");
        pavement.Transform.Position = new Vector3((min.X + max.X) * 0.5f, -0.15f, (min.Z + max.Z) * 0.5f);
        pavement.AddComponent<BoxCollider>().Size = new Vector3(max.X - min.X + 4f, 0.1f, max.Z - min.Z + 4f);
    }

    /// <summary>The plan's "SpawnPoint" markers, or one point before the front of the floor when it has none.</summary>
    private static Vector3[] SpawnPoints(Transform level)
    {
        var found = new List<Vector3>();
        Collect(level, found);
        if (found.Count == 0) found.Add(new Vector3(-ShopPlan.HalfDepth - 3f, 0f, 0f));
        return found.ToArray();
    }

    private static void Collect(Transform t, List<Vector3> found)
    {
        if (t.GameObject.Tag == Tags.SpawnPoint) found.Add(t.Position);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), found);
    }

    /// <summary>A spawner at the first door with one spawn point per door.</summary>
    public static CustomerSpawner Spawner(GameObject parent, string name, Vector3[] doors, GameObject[] templates, GameObject room, float spawnTimer)
    {
        var go = parent.CreateChild(name);
        go.Transform.Position = doors[0];
        for (int i = 0; i < doors.Length; i++) go.CreateChild("SpawnPoint " + i).Transform.Position = doors[i];
        var spawner = go.AddComponent<CustomerSpawner>();
        spawner.customerPrefabs = templates;
        spawner.room = room;
        spawner.spawnTimer = spawnTimer;
        return spawner;
    }

    /// <summary>A "Spawner" trigger that takes leaving customers out.</summary>
    public static GameObject Exit(GameObject parent, string name, Vector3 at)
    {
        var exit = parent.CreateChild(name);
        exit.Tag = Tags.Spawner;
        exit.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        var box = exit.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 1f, 0.6f);
        return exit;
    }

    /// <summary>
    /// A shopper template: body and capsule (so triggers see it), walking agent, animator,
    /// voice, the patience display above its head and the anchor for goods it carries away.
    /// </summary>
    public static GameObject Customer(GameObject parent, Look look)
    {
        var go = parent.CreateChild(look.Name);
        // A body so triggers see it, held by its constraints rather than kinematic: a kinematic
        // collider coming or going would make the walkable grid bake again for every customer.
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        capsule.Radius = 0.3f;
        capsule.Height = 1.7f;
        capsule.Direction = 1;
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Radius = 0.35f;
        agent.Acceleration = 12f;
        agent.AngularSpeed = 540f;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animators.Customer;
        go.AddComponent<AudioSource>().PlayOnAwake = false;

        var pose = Model(go, look);
        pose.animator = animator;
        var carry = go.CreateChild("CarryPos");
        carry.Transform.LocalPosition = new Vector3(0f, 0.95f, 0.5f);

        var logic = go.AddComponent<CustomerLogic>();
        logic.isCarryingObject = look.Carries;
        logic.frustrationEnabled = !look.Patient;
        logic.frustrationTime = look.Patience;
        logic.waitTime = look.WaitTime;
        logic.xpAmount = look.Xp;
        logic.spawnPoint = carry.Transform;
        Patience(go, logic);
        return go;
    }

    /// <summary>A ring over the head that fills as patience runs out, and the angry face that replaces it.</summary>
    private static void Patience(GameObject customer, CustomerLogic logic)
    {
        var canvas = customer.CreateChild("Patience");
        canvas.Layer = 5;
        canvas.Transform.LocalPosition = new Vector3(0f, 2.45f, 0f);
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        // In the template: the fade would add its own at every wake of a pooled copy, a new component each life.
        canvas.AddComponent<CanvasGroup>();
        canvas.AddComponent<WorldLabelFade>();
        UIElement.RectOf(canvas).SizeDelta = new Vector2(80f, 80f);
        var back = canvas.AddImage("Back", Color.White.WithAlpha(0.7f), 40f);
        var fill = back.GameObject.AddImage("Fill", StationParts.Hex("#e74c3c"), 40f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch(6f);
        canvas.SetActive(false);
        logic.frustrateCanvas = canvas;
        logic.frustrationImage = fill;
        // The ring's own image turns into the angry face (a picture the renderer paints itself).
        logic.frustrateEmoji = new Sprite("emoji_angry");
    }

    private static CustomerPose Model(GameObject customer, Look look)
    {
        var root = customer.CreateChild("Model");
        var pose = root.AddComponent<CustomerPose>();
        var body = root.CreateChild("Body");
        pose.body = body.Transform;
        var skin = look.DarkSkinned ? DarkSkin : Skin;
        // Peg-like and round: a capsule body and a ball head read as friendly shoppers, not boxes.
        StationParts.Part(body, "Torso", Shape.Capsule, look.Shirt, new Vector3(0f, 1.08f, 0f), new Vector3(0.62f, 0.9f, 0.52f));
        StationParts.Part(body, "Head", Shape.Sphere, skin, new Vector3(0f, 1.64f, 0f), new Vector3(0.46f, 0.46f, 0.46f));
        StationParts.Part(body, "EyeL", Shape.Sphere, Eye, new Vector3(-0.09f, 1.68f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        StationParts.Part(body, "EyeR", Shape.Sphere, Eye, new Vector3(0.09f, 1.68f, 0.2f), new Vector3(0.07f, 0.09f, 0.05f));
        switch (look.Hat)
        {
            case Hat.Cap:
                StationParts.Part(body, "Cap", Shape.Cylinder, look.HatColor, new Vector3(0f, 1.84f, 0f), new Vector3(0.48f, 0.14f, 0.48f));
                StationParts.Part(body, "Peak", Shape.Box, look.HatColor, new Vector3(0f, 1.8f, 0.25f), new Vector3(0.34f, 0.04f, 0.2f));
                break;
            case Hat.TopHat:
                StationParts.Part(body, "Brim", Shape.Cylinder, look.HatColor, new Vector3(0f, 1.82f, 0f), new Vector3(0.62f, 0.04f, 0.62f));
                StationParts.Part(body, "Crown", Shape.Cylinder, look.HatColor, new Vector3(0f, 2.02f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
                break;
            case Hat.Beanie:
                StationParts.Part(body, "Beanie", Shape.Sphere, look.HatColor, new Vector3(0f, 1.8f, 0f), new Vector3(0.5f, 0.32f, 0.5f));
                StationParts.Part(body, "Bobble", Shape.Sphere, Color.White, new Vector3(0f, 1.98f, 0f), new Vector3(0.14f, 0.14f, 0.14f));
                break;
        }
        pose.leftArm = Limb(body, "ArmL", new Vector3(-0.38f, 1.33f, 0f), look.Shirt, skin, 0.58f, 0.14f);
        pose.rightArm = Limb(body, "ArmR", new Vector3(0.38f, 1.33f, 0f), look.Shirt, skin, 0.58f, 0.14f);
        pose.leftLeg = Limb(root, "LegL", new Vector3(-0.14f, 0.7f, 0f), look.Trousers, look.Trousers, 0.68f, 0.19f);
        pose.rightLeg = Limb(root, "LegR", new Vector3(0.14f, 0.7f, 0f), look.Trousers, look.Trousers, 0.68f, 0.19f);
        StationParts.KeepRound(root);
        return pose;
    }

    private static Transform Limb(GameObject parent, string name, Vector3 joint, Color upper, Color end, float length, float width)
    {
        var pivot = parent.CreateChild(name);
        pivot.Transform.LocalPosition = joint;
        // Rounded like the rest of the figure: a sleeve or trouser leg and a round hand or shoe at its end.
        StationParts.Part(pivot, "Upper", Shape.Capsule, upper, new Vector3(0f, -length * 0.38f, 0f), new Vector3(width, length * 0.8f, width));
        StationParts.Part(pivot, "End", Shape.Sphere, end, new Vector3(0f, -length * 0.85f, 0f), new Vector3(width * 1.05f, width * 1.05f, width * 1.05f));
        return pivot.Transform;
    }

    private static StationIdentity? FirstShelf(Transform level, string prefix)
    {
        foreach (var s in level.GameObject.GetComponentsInChildren<StationIdentity>(true))
        {
            if (s.stationName == prefix + "Fruit") return s;
        }
        return null;
    }

    /// <summary>A low table of goods by the wall that browsing shoppers stop at.</summary>
    private static Vector3 WindowDisplay(GameObject parent, Vector3 at)
    {
        var table = parent.CreateChild("Window Display");
        table.Transform.Position = at;
        StationParts.Part(table, "Table", Shape.Box, StationParts.Hex("#d9a066"), new Vector3(0f, 0.35f, 0.9f), new Vector3(1.4f, 0.7f, 0.6f)).AddComponent<BoxCollider>();
        StationParts.Part(table, "Goods A", Shape.Sphere, StationParts.Hex("#e0433a"), new Vector3(-0.35f, 0.82f, 0.9f), new Vector3(0.25f));
        StationParts.Part(table, "Goods B", Shape.Box, StationParts.Hex("#3fae6a"), new Vector3(0.3f, 0.85f, 0.9f), new Vector3(0.3f, 0.3f, 0.3f));
        StationParts.Part(table, "Sign", Shape.Box, StationParts.Hex("#ffd23f"), new Vector3(0f, 1.25f, 1.15f), new Vector3(0.9f, 0.35f, 0.05f));
        return at;
    }

    /// <summary>
    /// The browser's tour: a gate around the first shelf's customer point sends it to the display;
    /// the display sends it back, and crossing the gate again lets it queue. Points: the display,
    /// the shelf point twice (once per gate crossing), and the end of the chain.
    /// </summary>
    private static GameObject BrowsePath(GameObject parent, Vector3 shelfPoint, Vector3 display)
    {
        var path = parent.CreateChild("Browse Path");
        PathGate(path, "Gate", shelfPoint, new Vector3(2.8f, 1f, 2.8f));
        var points = path.CreateChild("Points");
        var first = points.CreateChild("Display Spot");
        first.Transform.Position = display;
        PathGate(first, "Look", display, new Vector3(0.8f, 1f, 0.8f));
        points.CreateChild("Back To Shelf").Transform.Position = shelfPoint;
        points.CreateChild("Queue").Transform.Position = shelfPoint;
        points.CreateChild("End").Transform.Position = shelfPoint;
        return points;
    }

    private static void PathGate(GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var gate = parent.CreateChild(name);
        gate.Tag = "Interact_PathWay";
        gate.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        var box = gate.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
    }

}
