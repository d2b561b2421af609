using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using static Varnel.Content.StationParts;

namespace Varnel.Modes.Clicker;

/// <summary>
/// The mine: four plots in a square, each bought for its price and upgraded along the manager's
/// level table; miners walk out of each plot's shaft to the ore cubes, mine them and come back, and
/// every finished cube pays the plot's income into the shell's money. The shell (money, HUD, audio,
/// pause, shake) is the shop's own; only the camera is fixed, framing the whole mine.
/// </summary>
public static class ClickerScene
{
    /// <summary>One plot as authored: name, price, kind and look.</summary>
    public sealed record TilePlan(string Name, float Price, Vector2 Place, Color Ore, Color Ground, bool LevelBased = false, bool Incremental = false, bool Open = false)
    {
        public float IncrementalModifier { get; init; }
        public float UpCostModifier { get; init; } = 1f;
        public float IncomeModifier { get; init; } = 1f;
        public float NextXpModifier { get; init; } = 1f;
        public float Respawn { get; init; } = 4f;
    }

    /// <summary>
    /// The level table: experience (cubes at this level), cost factor and income factor per level.
    /// A plot's upgrade costs price × 0.01 × cost factor and a cube pays price × 0.001 × income factor.
    /// </summary>
    public static readonly Vector3[] LevelTable = BuildTable(15);

    /// <summary>
    /// Each level asks three more cubes than the last, costs about half as much again and pays a
    /// quarter more, so every level takes a little longer to earn than the one before.
    /// </summary>
    public static Vector3[] BuildTable(int levels)
    {
        var rows = new Vector3[levels];
        for (int i = 0; i < levels; i++)
        {
            rows[i] = new Vector3(6f + 3f * i, MathF.Round(15f * MathF.Pow(1.55f, i)), MathF.Round(20f * MathF.Pow(1.25f, i)));
        }
        return rows;
    }

    public static readonly TilePlan[] Tiles =
    {
        new("Copper Pit", 120f, new Vector2(-4.75f, -5.5f), Hex("#e07b39"), Hex("#c9a27a"), Open: true),
        new("Silver Seam", 150f, new Vector2(4.75f, -5.5f), Hex("#cfd8e3"), Hex("#b7aa98"), LevelBased: true),
        new("Gold Vein", 2500f, new Vector2(-4.75f, 5.5f), Hex("#f5c542"), Hex("#c8b48a"), LevelBased: true, Incremental: true)
        {
            IncrementalModifier = 0.05f,
            UpCostModifier = 8f,
            IncomeModifier = 3f,
            NextXpModifier = 1f,
        },
        new("Ruby Cave", 20000f, new Vector2(4.75f, 5.5f), Hex("#e0435a"), Hex("#b59a93"), LevelBased: true),
    };

    public const float PlotSize = 8f;
    public const float CameraPitch = 52f;
    public const int CubesPerTile = 7;

    /// <summary>Cube places around the shaft: an inner arc of four and an outer arc of three, each angle clear of the others' paths.</summary>
    private static readonly (float Radius, float Angle)[] CubeArcs =
    {
        (2.5f, -52f), (2.5f, -19f), (2.5f, 19f), (2.5f, 52f),
        (4.4f, -36f), (4.4f, 0f), (4.4f, 36f),
    };

    /// <summary>Where miners come out and go back to, in the plot's space.</summary>
    public static readonly Vector3 ShaftDoor = new(0f, 0f, -2.4f);

    private static readonly Color Rock = Hex("#8d7b68");
    private static readonly Color RockDark = Hex("#5e5044");
    private static readonly Color Timber = Hex("#9a6a3c");
    private static readonly Color Grass = Hex("#8cc66a");
    private static readonly Color Skin = Hex("#e8b48f");
    private static readonly Color Overall = Hex("#3d6fb6");
    private static readonly Color Helmet = Hex("#f6c132");
    private static readonly Color Boot = Hex("#3b3b3b");
    private static readonly Color Steel = Hex("#aab4bf");
    private static readonly Color[] Shirts = { Hex("#e85d75"), Hex("#9b6ddb"), Hex("#f2b134"), Hex("#41b3a3"), Hex("#4f8fe8"), Hex("#f07f3c") };

    public static void Build(Scene scene)
    {
        // The hint sits under the mine in portrait and in the top bar's free middle on a wide screen,
        // where the bottom of the view is the front row's boards.
        var shell = ModeShell.Build(scene, "TAP THE ORE TO MINE IT", hintOnTopWhenWide: true);
        MineLayers.Apply();
        Look();
        var cam = shell.MainCamera.GetComponent<Camera>()!;
        cam.FieldOfView = 40f;
        var fit = shell.CameraRig.AddComponent<MineCamera>();
        fit.cam = cam;
        fit.pitch = CameraPitch;
        // The plots, the boards in front of the front row and the labels over the back row.
        fit.center = new Vector3(0f, 1.0f, -1.3f);
        fit.halfExtents = new Vector3(PlotSize + 1.0f, 1.2f, PlotSize + 3.3f);
        // Portrait has height to spare: keep the start hint at the bottom clear of the boards.
        fit.topMargin = 0.09f;
        fit.bottomMargin = 0.12f;
        fit.topMarginLandscape = 0.14f;
        fit.bottomMarginLandscape = 0.02f;

        var manager = Manager();
        var mine = new GameObject("Mine");
        Ground(mine);
        foreach (var plan in Tiles) Tile(mine, plan, manager);
        manager.GameObject.AddComponent<MinePick>();
    }

    private static void Look()
    {
        RenderSettings.SkyTopColor = Hex("#8fc9ee");
        RenderSettings.SkyBottomColor = Hex("#d8f0fb");
        RenderSettings.Fog = false;
    }

    private static ClickerControl Manager()
    {
        var go = new GameObject("Mine Manager") { Tag = Tags.Manager };
        var control = go.AddComponent<ClickerControl>();
        control.xpCostIncome = (Vector3[])LevelTable.Clone();
        control.moneyText = MoneyTextTemplate();
        return control;
    }

    private static GameObject MoneyTextTemplate()
    {
        var label = GameObject.CreateTemplate("Money Label");
        label.Layer = 5;
        label.Transform.LocalScale = new Vector3(0.012f);
        label.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        UIElement.RectOf(label).SizeDelta = new Vector2(320f, 110f);
        var text = label.AddText("Amount", "+0$", 78f, UiKit.Gold);
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;
        UiKit.Edge(text, new Color(0.35f, 0.2f, 0.02f, 0.9f), 4f);
        label.AddComponent<MoneyLabel>();
        return label;
    }

    private static void Ground(GameObject mine)
    {
        var floor = Flat(mine, "Grass", Shape.Box, Grass, new Vector3(0f, -0.15f, 0f), new Vector3(80f, 0.3f, 80f));
        var r = floor.GetComponent<MeshRenderer>()!;
        r.Material.MainTexture = "checker";
        r.Material.TextureScale = new Vector2(40f, 40f);
        // Chips bounce on this; miners float just above it.
        var solid = mine.CreateChild("Floor Collider");
        solid.Layer = MineLayers.RubbleFloor;
        solid.Transform.Position = new Vector3(0f, -0.5f, 0f);
        solid.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        // A quarry rim of boulders and a few pines round the plots.
        var rng = new System.Random(11);
        for (int i = 0; i < 26; i++)
        {
            float a = i / 26f * MathF.PI * 2f;
            float radius = 17f + (float)rng.NextDouble() * 3f;
            var at = new Vector3(MathF.Cos(a) * radius * 1.05f, 0f, MathF.Sin(a) * radius);
            float s = 0.9f + (float)rng.NextDouble() * 1.4f;
            if (i % 3 == 0) Pine(mine, at, s);
            else Part(mine, "Boulder" + i, Shape.Sphere, i % 2 == 0 ? Rock : RockDark, at + new Vector3(0f, s * 0.35f, 0f), new Vector3(s * 1.3f, s * 0.9f, s * 1.1f), new Vector3(0f, a * 57f, 0f));
        }
        // Cart tracks between the plots.
        Flat(mine, "PathX", Shape.Box, Hex("#d9c29a"), new Vector3(0f, 0.01f, 0f), new Vector3(2 * PlotSize + 2.5f, 0.02f, 2.6f));
        Flat(mine, "PathZ", Shape.Box, Hex("#d9c29a"), new Vector3(0f, 0.012f, 0f), new Vector3(1.3f, 0.02f, 2 * PlotSize + 5f));
    }

    private static void Pine(GameObject parent, Vector3 at, float s)
    {
        var tree = parent.CreateChild("Pine");
        tree.Transform.Position = at;
        Part(tree, "Trunk", Shape.Cylinder, Hex("#7a5230"), new Vector3(0f, 0.5f * s, 0f), new Vector3(0.35f * s, 1f * s, 0.35f * s));
        Part(tree, "Low", Shape.Cone, Hex("#3f9a4f"), new Vector3(0f, 0.9f * s, 0f), new Vector3(1.8f * s, 1.6f * s, 1.8f * s));
        Part(tree, "High", Shape.Cone, Hex("#4fb35e"), new Vector3(0f, 1.8f * s, 0f), new Vector3(1.3f * s, 1.3f * s, 1.3f * s));
    }

    /// <summary>One plot with its tile, spawner, cube group, shaft, yard and boards.</summary>
    public static ClickerTile Tile(GameObject mine, TilePlan plan, ClickerControl manager)
    {
        var go = mine.CreateChild(plan.Name);
        go.Transform.Position = new Vector3(plan.Place.X, 0f, plan.Place.Y);

        var tile = go.AddComponent<ClickerTile>();
        tile.tileType = plan.Name;
        tile.purchasePrice = plan.Price;
        tile.isPurchased = plan.Open ? 1 : 0;
        tile.isLevelBased = plan.LevelBased;
        tile.isIncremental = plan.Incremental;
        tile.incrementalModifier = plan.IncrementalModifier;
        tile.upCostModifier = plan.UpCostModifier;
        tile.incomeModifier = plan.IncomeModifier;
        tile.nextXpModifier = plan.NextXpModifier;
        tile.moneyTextRotation = new Vector3(CameraPitch, 0f, 0f);

        var resources = go.AddComponent<ClickerResourceControl>();
        resources.hitMaterialColor = new Gradient(
            new[] { new GradientColorKey(plan.Ore, 0f), new GradientColorKey(Color.Lerp(plan.Ore, RockDark, 0.55f), 0.6f), new GradientColorKey(Hex("#2b2622"), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        resources.collectibleCubes = ChipTemplate(plan.Ore);
        resources.expForce = 80f;

        Plot(go, plan);
        var spawnPoint = go.CreateChild("SpawnPoint");
        spawnPoint.Tag = Tags.SpawnPoint;
        spawnPoint.Transform.LocalPosition = ShaftDoor;
        var door = spawnPoint.AddComponent<BoxCollider>();
        door.IsTrigger = true;
        door.Center = new Vector3(0f, 0.8f, 0f);
        door.Size = new Vector3(0.7f, 1.6f, 0.7f);

        var cubes = go.CreateChild("Cubes");
        foreach (var (radius, angle) in CubeArcs)
        {
            float a = angle * MathF.PI / 180f;
            var at = ShaftDoor + new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            Cube(cubes, at, plan);
        }
        cubes.SetActive(false);

        var spawner = go.AddComponent<ClickerSpawner>();
        spawner.spawnPoint = spawnPoint.Transform;
        spawner.maxWorkerCount = 5;
        spawner.maxCustomerCount = 15;
        spawner.workerPrefabs = new[] { MinerTemplate(plan) };
        spawner.customerPrefabs = Shirts.Select((c, i) => VisitorTemplate(c, i)).ToArray();

        var yard = go.AddComponent<MineYard>();
        for (int side = -1; side <= 1; side += 2)
        {
            for (int row = 0; row < 3; row++)
            {
                for (int col = 0; col < 3; col++)
                {
                    if (yard.spots.Count >= spawner.maxCustomerCount) break;
                    yard.spots.Add(new Vector3(side * (1.45f + col * 0.8f + row * 0.2f), 0f, -3.55f + row * 0.75f));
                }
            }
        }

        var panel = go.AddComponent<TilePanel>();
        panel.tile = tile;
        panel.spawner = spawner;
        panel.cubes = cubes;
        Boards(go, tile, panel, plan);
        return tile;
    }

    private static void Plot(GameObject tile, TilePlan plan)
    {
        float h = PlotSize * 0.5f;
        Flat(tile, "Ground", Shape.Box, plan.Ground, new Vector3(0f, 0.02f, 0f), new Vector3(PlotSize, 0.06f, PlotSize));
        // A low rock rim, open at the front where the board stands.
        Part(tile, "RimBack", Shape.Box, RockDark, new Vector3(0f, 0.2f, h - 0.15f), new Vector3(PlotSize, 0.4f, 0.3f));
        Part(tile, "RimLeft", Shape.Box, Rock, new Vector3(-h + 0.15f, 0.16f, 0f), new Vector3(0.3f, 0.32f, PlotSize));
        Part(tile, "RimRight", Shape.Box, Rock, new Vector3(h - 0.15f, 0.16f, 0f), new Vector3(0.3f, 0.32f, PlotSize));
        // The shaft the miners come out of: a timber frame round a dark mouth.
        var shaft = tile.CreateChild("Shaft");
        shaft.Transform.LocalPosition = ShaftDoor + new Vector3(0f, 0f, -0.9f);
        Part(shaft, "Mound", Shape.Sphere, RockDark, new Vector3(0f, 0.15f, -0.25f), new Vector3(2.3f, 1.5f, 1.2f));
        Part(shaft, "Mouth", Shape.Box, Hex("#1d1a17"), new Vector3(0f, 0.5f, 0.3f), new Vector3(0.95f, 1.0f, 0.1f));
        Part(shaft, "PostL", Shape.Box, Timber, new Vector3(-0.55f, 0.55f, 0.35f), new Vector3(0.16f, 1.1f, 0.16f));
        Part(shaft, "PostR", Shape.Box, Timber, new Vector3(0.55f, 0.55f, 0.35f), new Vector3(0.16f, 1.1f, 0.16f));
        Part(shaft, "Beam", Shape.Box, Timber, new Vector3(0f, 1.12f, 0.35f), new Vector3(1.35f, 0.18f, 0.2f));
        Part(shaft, "Lamp", Shape.Sphere, Hex("#ffd46b"), new Vector3(0f, 1.3f, 0.4f), new Vector3(0.2f, 0.2f, 0.2f));
        // An ore cart beside the shaft, heaped with the plot's ore.
        var cart = tile.CreateChild("Cart");
        cart.Transform.LocalPosition = ShaftDoor + new Vector3(-1.3f, 0f, -0.7f);
        Part(cart, "Tub", Shape.Box, Hex("#6d6f73"), new Vector3(0f, 0.42f, 0f), new Vector3(0.9f, 0.45f, 0.6f));
        Part(cart, "Heap", Shape.Sphere, plan.Ore, new Vector3(0f, 0.66f, 0f), new Vector3(0.75f, 0.3f, 0.5f));
        Part(cart, "WheelL", Shape.Cylinder, Boot, new Vector3(-0.3f, 0.15f, 0f), new Vector3(0.3f, 0.7f, 0.3f), new Vector3(90f, 0f, 0f));
        Part(cart, "WheelR", Shape.Cylinder, Boot, new Vector3(0.3f, 0.15f, 0f), new Vector3(0.3f, 0.7f, 0.3f), new Vector3(90f, 0f, 0f));
    }

    private static void Cube(GameObject cubes, Vector3 at, TilePlan plan)
    {
        var cube = cubes.CreateChild("Ore");
        cube.Tag = Tags.Mineable;
        cube.Transform.LocalPosition = at + new Vector3(0f, 0.55f, 0f);
        cube.Transform.LocalScale = new Vector3(1.1f);
        cube.Transform.LocalEulerAngles = new Vector3(0f, at.X * 23f, 0f);
        var r = cube.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, plan.Ore);
        r.Material.OutlineColor = Hex("#2b2622");
        r.Material.OutlineWidth = 0.03f;
        var trigger = cube.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.45f, 1.6f, 1.45f);
        var ore = cube.AddComponent<ClickerResourceObject>();
        ore.cubeRespawn = plan.Respawn;
        ore.yDepth = 4f;
        ore.riseAmount = 1.6f;
    }

    private static GameObject ChipTemplate(Color ore)
    {
        var chip = GameObject.CreateTemplate("Chip");
        chip.Layer = MineLayers.Chips;
        chip.Transform.LocalScale = new Vector3(0.26f);
        chip.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, ore);
        chip.AddComponent<BoxCollider>();
        var rb = chip.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        return chip;
    }

    private static GameObject HitTemplate(Color ore)
    {
        var fx = GameObject.CreateTemplate("HitDust");
        var dust = fx.AddComponent<ParticleSystem>();
        dust.PlayOnAwake = true;
        dust.Looping = false;
        dust.Duration = 0.3f;
        dust.RateOverTime = 0f;
        dust.Bursts = [new ParticleBurst(0f, 10)];
        dust.StartLifetime = new FloatRange(0.35f, 0.6f);
        dust.StartSpeed = new FloatRange(2f, 4f);
        dust.StartSize = new FloatRange(0.08f, 0.16f);
        dust.StartColor = ore;
        dust.StartColorAlt = Hex("#efe6d8");
        dust.GravityModifier = 1.2f;
        dust.Shape = ParticleShape.Cone;
        dust.ShapeAngle = 50f;
        dust.ShapeRadius = 0.25f;
        fx.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        return fx;
    }

    /// <summary>A miner: a body that triggers see, the miner's animator with its blow events, the worker and its pose.</summary>
    private static GameObject MinerTemplate(TilePlan plan)
    {
        var go = GameObject.CreateTemplate("Miner");
        go.Layer = MineLayers.Miners;
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Center = new Vector3(0f, 0.85f, 0f);
        capsule.Radius = 0.32f;
        capsule.Height = 1.6f;
        capsule.Direction = 1;
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animators.Miner;
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        RoomsContent.Steps(go);
        var worker = go.AddComponent<ClickerWorker>();
        worker.hitParticle = HitTemplate(plan.Ore);
        worker.logSearch = Environment.GetEnvironmentVariable("VARNEL_DEBUG") == "1";

        var model = go.CreateChild("Model");
        var pose = model.AddComponent<MinerPose>();
        pose.animator = animator;
        var body = model.CreateChild("Body");
        pose.body = body.Transform;
        Part(body, "Torso", Shape.Cylinder, Overall, new Vector3(0f, 1.0f, 0f), new Vector3(0.56f, 0.66f, 0.44f));
        Part(body, "Head", Shape.Sphere, Skin, new Vector3(0f, 1.55f, 0f), new Vector3(0.44f, 0.44f, 0.44f));
        Part(body, "Helmet", Shape.Sphere, Helmet, new Vector3(0f, 1.68f, 0f), new Vector3(0.5f, 0.3f, 0.5f));
        Part(body, "Lamp", Shape.Box, Hex("#fff3b0"), new Vector3(0f, 1.7f, 0.24f), new Vector3(0.12f, 0.1f, 0.06f));
        pose.pickArm = Arm(body, "ArmR", new Vector3(0.36f, 1.26f, 0f), pick: true);
        pose.otherArm = Arm(body, "ArmL", new Vector3(-0.36f, 1.26f, 0f), pick: false);
        pose.leftLeg = Leg(model, "LegL", new Vector3(-0.13f, 0.66f, 0f));
        pose.rightLeg = Leg(model, "LegR", new Vector3(0.13f, 0.66f, 0f));
        OneShadow(model, "Torso");
        return go;
    }

    // A character casts one contact shadow, under its body: a blob under every hand and boot would
    // only darken the same spot, and eighty characters' worth of them is most of the shadow pass.
    private static void OneShadow(GameObject model, string caster)
    {
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>(true)) r.CastShadow = r.GameObject.Name == caster;
    }

    private static Transform Arm(GameObject body, string name, Vector3 joint, bool pick)
    {
        var pivot = body.CreateChild(name);
        pivot.Transform.LocalPosition = joint;
        Part(pivot, "Sleeve", Shape.Box, Overall, new Vector3(0f, -0.2f, 0f), new Vector3(0.13f, 0.42f, 0.13f));
        Part(pivot, "Hand", Shape.Sphere, Skin, new Vector3(0f, -0.46f, 0f), new Vector3(0.13f, 0.13f, 0.13f));
        if (pick)
        {
            // The pick's handle runs forward out of the fist, its head across the far end.
            Part(pivot, "Handle", Shape.Box, Timber, new Vector3(0f, -0.48f, 0.3f), new Vector3(0.06f, 0.06f, 0.62f));
            Part(pivot, "PickHead", Shape.Box, Steel, new Vector3(0f, -0.48f, 0.6f), new Vector3(0.07f, 0.46f, 0.08f));
        }
        return pivot.Transform;
    }

    private static Transform Leg(GameObject model, string name, Vector3 joint)
    {
        var pivot = model.CreateChild(name);
        pivot.Transform.LocalPosition = joint;
        Part(pivot, "Trouser", Shape.Box, Overall, new Vector3(0f, -0.28f, 0f), new Vector3(0.17f, 0.56f, 0.17f));
        Part(pivot, "Boot", Shape.Box, Boot, new Vector3(0f, -0.6f, 0.04f), new Vector3(0.18f, 0.1f, 0.26f));
        return pivot.Transform;
    }

    /// <summary>A visitor: a round pawn in a bright shirt, the customer animator, the tile's customer and its stroll.</summary>
    private static GameObject VisitorTemplate(Color shirt, int index)
    {
        var go = GameObject.CreateTemplate("Visitor" + index);
        var animator = go.AddComponent<Animator>();
        animator.Controller = Animators.Customer;
        go.AddComponent<ClickerCustomer>();
        // The walk cycle's footstep events need a receiver.
        go.AddComponent<AudioSource>().PlayOnAwake = false;
        RoomsContent.Steps(go);
        var visitor = go.AddComponent<MineVisitor>();
        var model = go.CreateChild("Model");
        visitor.model = model.Transform;
        Part(model, "Body", Shape.Cylinder, shirt, new Vector3(0f, 0.5f, 0f), new Vector3(0.5f, 1.0f, 0.5f));
        Part(model, "Head", Shape.Sphere, Skin, new Vector3(0f, 1.22f, 0f), new Vector3(0.42f, 0.42f, 0.42f));
        OneShadow(model, "Body");
        return go;
    }

    // The boards in front of a plot: the purchase board while it is locked, the plot's own board once bought.
    private static void Boards(GameObject tile, ClickerTile clicker, TilePanel panel, TilePlan plan)
    {
        var rotation = new Vector3(CameraPitch, 0f, 0f);
        float front = -PlotSize * 0.5f - 1.25f;

        var locked = tile.CreateChild("Locked");
        panel.lockedLook = locked;
        Flat(locked, "Shade", Shape.Box, new Color(0.2f, 0.2f, 0.22f, 0.45f), new Vector3(0f, 0.07f, 0.6f), new Vector3(PlotSize - 0.6f, 0.02f, PlotSize - 1.6f));
        var padlock = locked.CreateChild("Padlock");
        padlock.Transform.LocalPosition = new Vector3(0f, 0f, 1.4f);
        Part(padlock, "Shackle", Shape.Cylinder, Steel, new Vector3(0f, 1.25f, 0f), new Vector3(0.7f, 0.12f, 0.7f), new Vector3(90f, 0f, 0f));
        Part(padlock, "Case", Shape.Box, Helmet, new Vector3(0f, 0.75f, 0f), new Vector3(1.0f, 0.8f, 0.4f));
        Part(padlock, "Keyhole", Shape.Box, Boot, new Vector3(0f, 0.72f, -0.21f), new Vector3(0.12f, 0.3f, 0.02f));

        // Unlock board: name, price and the button, over the middle of the locked plot.
        var unlock = Board(tile, "UnlockCanvas", new Vector3(0f, 1.2f, -1.4f), rotation, new Vector2(700f, 300f));
        clicker.unlockCanvas = unlock;
        var ut = unlock.Transform;
        UiKit.Drop(UiKit.Panel(UiKit.Fill(ut, "Back"), UiKit.HudShade, 60f), 6f, 0.2f);
        clicker.tileNameText = UiKit.LabelAt(ut, "Name", plan.Name, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(660f, 90f), 70f, UiKit.White);
        var buy = UiKit.Button(ut, "UnlockButton", "", new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(560f, 140f), UiKit.Green, UiKit.GreenDeep, clicker.Unlock, 54f);
        var face = buy.Transform.Find("Face")!;
        face.GameObject.GetComponentInChildren<Text>(true)!.GameObject.SetActive(false);
        UiKit.LabelAt(face, "Caption", "UNLOCK", new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(280f, 100f), 58f, UiKit.White);
        clicker.purchasePriceText = UiKit.LabelAt(face, "Price", "", new Vector2(1f, 0.5f), new Vector2(-140f, 0f), new Vector2(280f, 100f), 64f, UiKit.White);

        // The plot's board: name and income on top; the hire button, the level with its bar, and the
        // upgrade button below. Few, big words: on a phone held upright a board is a third of the screen wide.
        var board = Board(tile, "ClickerCanvas", new Vector3(0f, 0.95f, front), rotation, new Vector2(820f, 300f));
        clicker.clickerCanvas = board;
        var bt = board.Transform;
        UiKit.Drop(UiKit.Panel(UiKit.Fill(bt, "Back"), UiKit.HudShade, 50f), 6f, 0.2f);
        var name = UiKit.LabelAt(bt, "Name", plan.Name, new Vector2(0f, 1f), new Vector2(230f, -62f), new Vector2(420f, 90f), 64f, UiKit.White, TextAnchor.MiddleLeft);
        name.RaycastTarget = false;
        panel.incomeText = UiKit.LabelAt(bt, "Income", "", new Vector2(1f, 1f), new Vector2(-180f, -62f), new Vector2(330f, 90f), 52f, UiKit.Gold, TextAnchor.MiddleRight);
        panel.incomeText.RaycastTarget = false;
        var hire = UiKit.Button(bt, "HireButton", "HIRE 0/5", new Vector2(0f, 0f), new Vector2(150f, 88f), new Vector2(270f, 140f), UiKit.Blue, UiKit.BlueDeep, panel.Hire, 52f);
        panel.hireButton = hire;
        panel.hireText = hire.GameObject.GetComponentInChildren<Text>(true);

        var hud = UiKit.Rect(bt, "LevelHUD", new Vector2(0.5f, 0f), new Vector2(-5f, 88f), new Vector2(220f, 140f));
        clicker.levelHUD = hud.GameObject;
        clicker.levelText = UiKit.LabelAt(hud.Transform, "Level", "Level 1", new Vector2(0.5f, 1f), new Vector2(0f, -42f), new Vector2(240f, 80f), 52f, UiKit.White);
        clicker.levelText.RaycastTarget = false;
        var track = UiKit.Box(hud.Transform, "XpTrack", new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(210f, 40f), new Color(1f, 1f, 1f, 0.18f), 20f);
        track.RaycastTarget = false;
        var fill = track.GameObject.AddImage("XpFill", UiKit.Green, 16f);
        fill.RectTransform.Stretch(5f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        clicker.xpSlider = fill;

        if (plan.LevelBased)
        {
            panel.needText = UiKit.LabelAt(bt, "OreWanted", "", new Vector2(1f, 0f), new Vector2(-150f, 88f), new Vector2(270f, 120f), 46f, UiKit.Gold);
            panel.needText.RaycastTarget = false;
        }
        var upgrade = UiKit.Button(bt, "UpgradeButton", "", new Vector2(1f, 0f), new Vector2(-150f, 88f), new Vector2(270f, 140f), UiKit.Orange, UiKit.GoldDeep, clicker.Upgrade, 36f);
        clicker.upgradeBtn = upgrade.GameObject;
        var upFace = upgrade.Transform.Find("Face")!;
        upFace.GameObject.GetComponentInChildren<Text>(true)!.GameObject.SetActive(false);
        UiKit.LabelAt(upFace, "Caption", "UPGRADE", new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(260f, 50f), 36f, UiKit.White);
        clicker.upgradeCostText = UiKit.LabelAt(upFace, "Cost", "", new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 70f), 58f, UiKit.White);
        board.SetActive(false);
    }

    /// <summary>A world board of <paramref name="size"/> canvas units (a hundred to the metre), turned to face the camera.</summary>
    private static GameObject Board(GameObject parent, string name, Vector3 at, Vector3 euler, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.Layer = 5;
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        UIElement.RectOf(go).SizeDelta = size;
        return go;
    }
}
