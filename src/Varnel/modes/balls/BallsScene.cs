/*
 * Assembles the playable ball mode in code: shell, rules, arenas, ball template, floor, camera and
 * upgrade cards. Build is the way in and the order matters, since the money labels and the card
 * row attach to objects that ModeShell.Build creates. Arenas and the ball are made as inactive
 * templates; GameManager later copies one arena and BallManager copies a ball for each release.
 * Wall gives the rim and the obstacles alike the tag that BallLogic checks before it bounces and
 * pays. During play BallsHudLook reads GameManager and the cards to refresh what CardsHud laid
 * out.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using static Varnel.Presentation.UiKit;

namespace Varnel.Modes.Balls;

/// <summary>
/// The ball mode: a random walled arena, balls that earn on every wall hit, a tap for a second of
/// double speed, and two upgrade cards at the bottom (one more ball, a fifth more income).
/// </summary>
public static class BallsScene
{
    /// <summary>Layer of the balls: they pass through one another and only bounce off the arena.</summary>
    public const int BallLayer = 9;

    /// <summary>Inner half-size of every arena, in metres.</summary>
    public const float HalfSize = 28f;

    /// <summary>
    /// Sets the collider, the mesh and the release height together. It also bounds the physics
    /// step: at BallLogic.BoostedSpeed, 100 units a second, and the 0.01 s step of FineSteps a ball
    /// moves 1 unit per step, less than this 1.5. A smaller radius or a higher speed needs that sum
    /// done again.
    /// </summary>
    public const float BallRadius = 1.5f;

    /// <summary>Money a wall hit earns before any income upgrade.</summary>
    public const float StartIncome = 1f;

    /// <summary>
    /// BallTint picks from these at random for each ball, so two balls can share a colour.
    /// </summary>
    private static readonly Color[] BallColors =
    [
        StationParts.Hex("#ff5d5d"), StationParts.Hex("#ffb84d"), StationParts.Hex("#ffe14d"), StationParts.Hex("#6ee06e"),
        StationParts.Hex("#4dc3ff"), StationParts.Hex("#8b7bff"), StationParts.Hex("#ff7bd5"),
    ];

    public static void Build(Scene scene)
    {
        var shell = ModeShell.Build(scene, "TAP ANYWHERE TO BOOST", hintLift: 300f, hintOnTopWhenWide: true);
        // Must follow ModeShell.Build, which creates the AddMoney overlay this call searches for.
        // Run earlier it would find nothing, return quietly and leave the labels at their smaller
        // size.
        ModeShell.ReadableMoneyLabels();
        LayerMask.SetLayerName(BallLayer, "Balls");
        // BallManager releases the balls from one point on successive frames, so a new ball can
        // still overlap the one before it. Without this rule they would collide right there.
        Physics.IgnoreLayerCollision(BallLayer, BallLayer);
        Look();

        var managers = new GameObject("Ball Game");
        managers.AddComponent<FineSteps>();
        var game = managers.AddComponent<GameManager>();
        // Serves as the fallback when GameManager.Start reads the stored income: a stored 3 wins
        // over this 1, and with nothing stored a hit earns 1.
        game.baseIncome = StartIncome;
        // All three arenas are built up front but stay inactive. GameManager.Start copies one at
        // random and switches the copy on; with an empty list no arena would appear.
        game.randomArea.AddRange([Arena("Arena Pillars", Pillars), Arena("Arena Diamonds", Diamonds), Arena("Arena Bumpers", Bumpers)]);
        var balls = managers.AddComponent<BallManager>();
        balls.ballPrefab = BallTemplate();
        var spawn = managers.CreateChild("Release Point");
        // At a height of one radius the ball just touches the floor's top face at y = 0.
        // KeepInArena records this height when the ball starts and holds the ball to it, so moving
        // the point up or down moves the plane of play.
        spawn.Transform.Position = new Vector3(0f, BallRadius, 0f);
        balls.spawnPos = spawn.Transform;
        Floor();

        // Aim returns the camera it has just placed, and FitCamera needs that reference, so this
        // comes before the fit is set up.
        var cam = ModeShell.Aim(shell, new Vector3(0f, 60f, -30f), Vector3.Zero, 50f);
        var fit = shell.CameraRig.AddComponent<FitCamera>();
        fit.cam = cam;
        fit.focus = new Vector3(0f, 0f, 1f);
        // Wider than the arena: its near corners, closer to the camera, spread further on screen.
        fit.halfSize = new Vector2(HalfSize + 11f, HalfSize + 5f);
        fit.topBand = 170f;
        fit.bottomBand = 360f;

        CardsHud(shell.UI);
    }

    private static void Look()
    {
        RenderSettings.SkyTopColor = StationParts.Hex("#2b3a67");
        RenderSettings.SkyBottomColor = StationParts.Hex("#5a6fb0");
        RenderSettings.AmbientSkyColor = new Color(0.55f, 0.57f, 0.66f);
        RenderSettings.AmbientGroundColor = new Color(0.36f, 0.34f, 0.36f);
        RenderSettings.Fog = false;
    }

    private static void Floor()
    {
        var floor = new GameObject("Arena Floor");
        // Half the 0.5 thickness below zero puts the top face at y = 0. The slab is 28 * 2 + 10 =
        // 66 wide and reaches 33 from the middle, just past the outer wall faces at 32. It has no
        // collider: balls stay level through zero gravity and KeepInArena.
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.Transform.LocalScale = new Vector3(HalfSize * 2f + 10f, 0.5f, HalfSize * 2f + 10f);
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveType.Cube;
        r.CastShadow = false;
        r.Material = new Material { Name = "Arena Floor", Color = StationParts.Hex("#e9ecf5"), MainTexture = "checker", TextureScale = new Vector2(16f, 16f) };
    }

    private static GameObject BallTemplate()
    {
        var ball = GameObject.CreateTemplate("Ball");
        ball.Layer = BallLayer;
        ball.AddComponent<SphereCollider>().Radius = BallRadius;
        var rb = ball.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Friction = 0f;
        // BallLogic.OnCollisionEnter works out the reflected velocity and sets it itself. Bounce
        // or friction from the solver would add a second, competing change to the heading.
        rb.Bounciness = 0f;
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        // No frozen axes: nothing pushes a ball up or spins it (no gravity, no friction), and the
        // physics layer reports no wall hits for a body with frozen axes.
        var look = ball.CreateChild("Ball Mesh");
        // Scaled to the diameter, 1.5 * 2 = 3, so that the visible ball matches its collider. The
        // scale sits on this child and leaves the collider's radius alone.
        look.Transform.LocalScale = new Vector3(BallRadius * 2f);
        look.AddComponent<MeshRenderer>().Mesh = PrimitiveType.Sphere;
        var logic = ball.AddComponent<BallLogic>();
        var fire = ball.CreateChild("Fire");
        logic.fireBall.Add(Fire(fire));
        ball.AddComponent<BallTint>().palette = BallColors;
        ball.AddComponent<KeepInArena>();
        // The template itself must not play. BallManager.AddBall activates each copy, and only
        // then does BallLogic.Start give it a heading and speed.
        ball.SetActive(false);
        return ball;
    }

    private static ParticleSystem Fire(GameObject go)
    {
        var fx = go.AddComponent<ParticleSystem>();
        fx.Looping = true;
        // BallLogic.Update starts and stops the flame as the boost comes and goes, so it must not
        // start by itself.
        fx.PlayOnAwake = false;
        // Particles stay where they were emitted, so a moving ball leaves them behind as a trail.
        fx.SimulationSpace = ParticleSimulationSpace.World;
        fx.Shape = ParticleShape.Sphere;
        fx.ShapeRadius = BallRadius * 0.6f;
        fx.RateOverTime = 28f;
        fx.StartLifetime = new FloatRange(0.18f, 0.32f);
        fx.StartSpeed = new FloatRange(0.5f, 2f);
        fx.StartSize = new FloatRange(BallRadius * 1.2f, BallRadius * 2f);
        fx.StartColor = StationParts.Hex("#ffd23f");
        fx.StartColorAlt = StationParts.Hex("#ff7a1a");
        fx.SizeOverLifetime = Curve.Linear(1f, 0.2f);
        fx.ColorOverLifetime = new Gradient(
            [new GradientColorKey(new Color(1f, 0.95f, 0.6f), 0f), new GradientColorKey(new Color(1f, 0.45f, 0.1f), 0.5f), new GradientColorKey(new Color(0.8f, 0.15f, 0.05f), 1f)],
            [new GradientAlphaKey(0.95f, 0f), new GradientAlphaKey(0.7f, 0.5f), new GradientAlphaKey(0f, 1f)]);
        // At 28 a second and at most 0.32 s of life about 9 particles are alive at once, so this
        // cap leaves a little room. Raise it along with the rate or the lifetime, or emission will
        // be cut short.
        fx.MaxParticles = 12;
        return fx;
    }

    // Arenas: a wall all round and obstacles that leave the middle free for the release point.
    private delegate void Obstacles(GameObject arena);

    /// <summary>
    /// Builds the rim so that its inner faces lie at HalfSize, then lets the callback add the
    /// obstacles. With T = 4 the north wall is centred at 30 and spans 28 to 32. North and south
    /// are 64 long and cover the corners; east and west are 56 long and fit between them.
    /// KeepInArena counts a ball as lost at 34, beyond the outer faces, so a thicker rim calls for
    /// a look at that limit.
    /// </summary>
    private static GameObject Arena(string name, Obstacles obstacles)
    {
        var arena = GameObject.CreateTemplate(name);
        const float T = 4f;
        var rim = StationParts.Hex("#3d4a7a");
        Wall(arena, "Wall North", new Vector3(0f, 1.5f, HalfSize + T / 2f), new Vector3(HalfSize * 2f + 2f * T, 3f, T), 0f, rim);
        Wall(arena, "Wall South", new Vector3(0f, 1.5f, -HalfSize - T / 2f), new Vector3(HalfSize * 2f + 2f * T, 3f, T), 0f, rim);
        Wall(arena, "Wall East", new Vector3(HalfSize + T / 2f, 1.5f, 0f), new Vector3(T, 3f, HalfSize * 2f), 0f, rim);
        Wall(arena, "Wall West", new Vector3(-HalfSize - T / 2f, 1.5f, 0f), new Vector3(T, 3f, HalfSize * 2f), 0f, rim);
        obstacles(arena);
        arena.SetActive(false);
        return arena;
    }

    private static void Pillars(GameObject arena)
    {
        var c = StationParts.Hex("#ff8a5b");
        // 28 * 0.5 = 14, which puts the pillars well away from the release point at the middle.
        float d = HalfSize * 0.5f;
        foreach (var (x, z) in new[] { (-d, -d), (d, -d), (-d, d), (d, d) }) Wall(arena, "Pillar", new Vector3(x, 1.5f, z), new Vector3(5f, 3f, 5f), 45f, c);
    }

    private static void Diamonds(GameObject arena)
    {
        var c = StationParts.Hex("#58c99b");
        float d = HalfSize * 0.55f;
        foreach (var (x, z) in new[] { (0f, d), (0f, -d), (d, 0f), (-d, 0f) }) Wall(arena, "Diamond", new Vector3(x, 1.5f, z), new Vector3(6f, 3f, 6f), 45f, c);
        float e = HalfSize - 3f;
        // Neighbouring corners take opposite yaw signs, which makes the four blocks mirror images
        // of one another.
        foreach (var (x, z, yaw) in new[] { (-e, -e, 45f), (e, -e, -45f), (-e, e, -45f), (e, e, 45f) }) Wall(arena, "Corner", new Vector3(x, 1.5f, z), new Vector3(10f, 3f, 3f), yaw, c);
    }

    private static void Bumpers(GameObject arena)
    {
        var c = StationParts.Hex("#f2c14e");
        // 28 * 0.6 = 16.8. The bars end 7 from the axis and the turned posts begin about 14.3 from
        // it, so the gaps of roughly 7 let a ball 3 wide pass.
        float d = HalfSize * 0.6f;
        Wall(arena, "Bar", new Vector3(-d, 1.5f, 0f), new Vector3(3f, 3f, 14f), 0f, c);
        Wall(arena, "Bar", new Vector3(d, 1.5f, 0f), new Vector3(3f, 3f, 14f), 0f, c);
        Wall(arena, "Bar", new Vector3(0f, 1.5f, d), new Vector3(14f, 3f, 3f), 0f, c);
        Wall(arena, "Bar", new Vector3(0f, 1.5f, -d), new Vector3(14f, 3f, 3f), 0f, c);
        foreach (var (x, z) in new[] { (-d, -d), (d, -d), (-d, d), (d, d) }) Wall(arena, "Post", new Vector3(x, 1.5f, z), new Vector3(3.5f, 3f, 3.5f), 45f, StationParts.Hex("#ff6f91"));
    }

    private static void Wall(GameObject arena, string name, Vector3 at, Vector3 size, float yaw, Color color)
    {
        var wall = arena.CreateChild(name);
        // BallLogic ignores collisions with anything that lacks this tag: no reflection and no
        // money.
        wall.Tag = Tags.Wall;
        wall.Transform.LocalPosition = at;
        wall.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        // The size goes on the collider and, separately, on the mesh child's scale, while the wall
        // object keeps a scale of one. Scaling the wall itself would apply the size twice.
        wall.AddComponent<BoxCollider>().Size = size;
        var look = wall.CreateChild("Mesh");
        look.Transform.LocalScale = size;
        look.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, color);
    }

    /// <summary>The two cards at the bottom of the screen, side by side in either orientation.</summary>
    private static void CardsHud(UIControl ui)
    {
        // The in-game panel must exist by now; without it the build fails here.
        var hud = ui.inGamePanel!.Transform;
        var row = Rect(hud, "BallsPanel", new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(900f, 280f));
        ui.ballsPanel = row.GameObject;
        var kinds = new List<CardTypeInfos>
        {
            new() { cardName = "+1 BALL" },
            new() { cardName = "INCOME" },
            new() { cardName = "NEXT" },
        };
        var look = row.GameObject.AddComponent<BallsHudLook>();
        // Cards 420 wide at offsets of 225 either way leave a gap of 30 and take up 870 of the
        // row's 900.
        var add = Card(row.Transform, "AddBallCard", new Vector2(-225f, 0f), Cards.CardType.add, kinds, "ball", basePrice: 25, extra: 1, multiplier: 1.5f, Blue, BlueDeep, "+");
        var income = Card(row.Transform, "IncomeCard", new Vector2(225f, 0f), Cards.CardType.income, kinds, "income", basePrice: 40, extra: 2, multiplier: 2f, Green, GreenDeep, "$");
        foreach (var card in new[] { add, income })
        {
            var face = card.Transform.Find("Face")!;
            var level = LabelAt(face, "Level", "LV 1", new Vector2(0f, 1f), new Vector2(270f, -128f), new Vector2(260f, 44f), 32f, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleLeft);
            level.RaycastTarget = false;
            look.levels.Add((card, level));
            // BallsHudLook remembers the colour a face has when it first sees it and returns to
            // that whenever the card is for sale, so the face must already have its final colour.
            look.faces.Add((card, face.GameObject.GetComponent<Image>()!));
        }

        // The boost badge over the cards: on while the balls are fast, its bar running down.
        var badge = Drop(Box(row.Transform, "BoostBadge", new Vector2(0.5f, 1f), new Vector2(0f, 70f), new Vector2(420f, 90f), StationParts.Hex("#ff7a1a"), 45f), 5f, 0.2f);
        badge.RaycastTarget = false;
        LabelAt(badge.Transform, "Caption", "BOOST x2", new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(400f, 60f), 44f, White).RaycastTarget = false;
        look.boostLeft = Bar(badge.Transform, "TimeLeft", new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(320f, 14f), new Color(0f, 0f, 0f, 0.25f), White, 3f);
        look.boostBadge = badge.GameObject;
        // Starts hidden; BallsHudLook shows it while GameManager.fast is set and fills the bar
        // from the boost time left.
        badge.GameObject.SetActive(false);
        // On a wide screen the arena comes down to the cards: the badge goes beside them instead.
        var layout = ui.inGamePanel.Transform.Parent?.GameObject.GetComponent<OrientationLayout>();
        // The third argument repeats the tall-screen offset given to the badge above, and the last
        // is used on a wide screen. There the badge, 420 wide and centred 700 to the side, begins
        // at 490, clear of the row's edge at 450. With no layout on the parent the tall placement
        // stays.
        layout?.Add(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 70f), new Vector2(700f, -140f));
    }

    private static UpgradeCard Card(Transform row, string name, Vector2 offset, Cards.CardType kind, List<CardTypeInfos> kinds, string id, int basePrice, int extra, float multiplier, Color face, Color lip, string glyph)
    {
        // Declared before the button because the click handler captures the variable, not its
        // value. The component lives on the button's own object and can only be added afterwards;
        // until then a press does nothing.
        UpgradeCard? logic = null;
        var button = Button(row, name, "", new Vector2(0.5f, 0.5f), offset, new Vector2(420f, 260f), face, lip, () => logic?.ButtonPress());
        button.Colors = button.Colors with { DisabledColor = new Color(0.72f, 0.74f, 0.78f, 1f) };
        var f = button.Transform.Find("Face")!;
        var icon = Edge(Circle(f, "Icon", new Vector2(0f, 1f), new Vector2(80f, -80f), 110f, White), new Color(1f, 1f, 1f, 0.5f), 3f);
        icon.RaycastTarget = false;
        if (kind == Cards.CardType.add)
        {
            // A ball with a plus on it.
            var ball = Circle(icon.Transform, "Ball", new Vector2(0.5f, 0.5f), Vector2.Zero, 70f, StationParts.Hex("#ff5d5d"));
            ball.RaycastTarget = false;
            LabelAt(ball.Transform, "Glyph", glyph, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(70f, 70f), 58f, White).RaycastTarget = false;
        }
        else Label(icon.Transform, "Glyph", glyph, 70f, lip).RaycastTarget = false;
        var title = LabelAt(f, "Name", "", new Vector2(0f, 1f), new Vector2(270f, -72f), new Vector2(260f, 70f), 46f, White, TextAnchor.MiddleLeft);
        title.RaycastTarget = false;
        var pill = Box(f, "PricePill", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(340f, 84f), new Color(0f, 0f, 0f, 0.22f), 42f);
        pill.RaycastTarget = false;
        var coin = Circle(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(46f, 0f), 58f, Gold);
        coin.RaycastTarget = false;
        LabelAt(coin.Transform, "Sign", "$", new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(58f, 58f), 38f, GoldDeep).RaycastTarget = false;
        var price = LabelAt(pill.Transform, "Price", "", new Vector2(0.5f, 0.5f), new Vector2(24f, 2f), new Vector2(260f, 80f), 50f, White);
        price.RaycastTarget = false;

        logic = button.GameObject.AddComponent<UpgradeCard>();
        // Hands over the price, name and icon elements built above, which is why the two labels
        // are created with empty text. The list of kinds is one object shared by both cards, so a
        // change to it shows in both.
        logic.card = new Cards
        {
            cardId = id,
            cardType = kind,
            cardList = kinds,
            cardPriceText = price,
            cardNameText = title,
            cardImage = icon,
            baseUpgradePrice = basePrice,
            extraPrice = extra,
            priceIncrementModifier = multiplier,
        };
        return logic;
    }

    /// <summary>Gives each released ball one colour of the palette.</summary>
    public sealed class BallTint : Component
    {
        public Color[] palette = [];

        protected override void Start()
        {
            var r = GetComponentInChildren<MeshRenderer>();
            // With no renderer below the ball or an empty palette the ball keeps the colour it
            // has.
            if (r != null && palette.Length > 0) r.Material.Color = palette[Rng.Range(0, palette.Length)];
        }
    }
}
