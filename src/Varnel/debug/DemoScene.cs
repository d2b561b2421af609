/*
 * Populates a scene from code: a checkered floor, four spinning boxes, a small physics course, a
 * camera with light and fog, and an interface. Build runs the helpers in sequence, and some
 * objects are looked up again by name, so AddPhysicsShowcase must precede DressPhysicsShowcase and
 * the name strings must stay in step. Private components then carry the behaviour frame by frame:
 * OccupancyPad counts what is on the pad and PadTint turns that count into a colour. The speed
 * slider reaches the boxes through the static Spinner.Multiplier.
 */
using Varnel.Content;
using Varnel.Shell;

namespace Varnel.Debugging;

/// <summary>A floor and a few boxes: enough to see the loop run until the shop scene replaces it.</summary>
public static class DemoScene
{
    /// <summary>
    /// Build indexes this directly by box number, so it needs at least four entries; the recolour
    /// button wraps round its length.
    /// </summary>
    private static readonly Color[] BoxColors =
    {
        Color.FromBytes(0xF2, 0x6B, 0x5B),
        Color.FromBytes(0xF7, 0xB5, 0x3C),
        Color.FromBytes(0x4F, 0xB7, 0x8E),
        Color.FromBytes(0x5B, 0x8D, 0xEF),
    };

    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = PrimitiveType.Cube;
        floorRenderer.CastShadow = false;
        floorRenderer.Material = new Material { Name = "Grass", Color = Color.FromBytes(0x8C, 0xD4, 0x6A), MainTexture = "checker", TextureScale = new Vector2(10f, 10f) };
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);

        // Boxes stand at x = -3, -1, 1 and 3 with speeds 30, 50, 70 and 90. The recolour handler
        // repeats this count and the "Box " names.
        for (int i = 0; i < 4; i++)
        {
            var box = new GameObject("Box " + i);
            box.Transform.Position = new Vector3(-3f + 2f * i, 0.5f, 0f);
            box.AddComponent<Spinner>().speed = 30f + 20f * i;
            box.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, BoxColors[i]);
        }
        AddPhysicsShowcase();
        DressPhysicsShowcase();
        BuildCameraAndLight();
        BuildHud();
        BuildBoxLabel();
    }

    /// <summary>A crate that drops onto a solid floor and a trigger pad that tints while something is on it.</summary>
    private static void AddPhysicsShowcase()
    {
        var ground = new GameObject("Physics Ground");
        // Same centre and size as the visible floor: 0.2 thick and centred at -0.1, so the top
        // surface is at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 0.2f, 20f);

        var crate = new GameObject("Falling Crate");
        // Starts straight above the trigger pad, which is also at x = 0, z = 3, so the fall ends
        // in its zone.
        crate.Transform.Position = new Vector3(0f, 4f, 3f);
        crate.Transform.EulerAngles = new Vector3(20f, 30f, 10f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
        crate.AddComponent<Rigidbody>().Mass = 2f;

        var pad = new GameObject("Trigger Pad");
        pad.Transform.Position = new Vector3(0f, 0.25f, 3f);
        var zone = pad.AddComponent<BoxCollider>();
        // Centred at y = 0.25 and 0.5 high, the zone reaches from the ground up to 0.5.
        zone.Size = new Vector3(2f, 0.5f, 2f);
        zone.IsTrigger = true;
        pad.AddComponent<OccupancyPad>();

        var pillar = new GameObject("Pillar");
        pillar.Transform.Position = new Vector3(0f, 1f, -3f);
        pillar.AddComponent<BoxCollider>().Size = new Vector3(3f, 2f, 0.5f);

        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(-4f, 0f, -5f);
        var body = walker.AddComponent<CapsuleCollider>();
        // Half the height of 1.8, which puts the capsule's lowest point at the object's origin, on
        // the ground.
        body.Center = new Vector3(0f, 0.9f, 0f);
        body.Radius = 0.3f;
        body.Height = 1.8f;
        // Kinematic, so the agent moves the walker and forces do not.
        walker.AddComponent<Rigidbody>().IsKinematic = true;
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 2.5f;
        agent.StoppingDistance = 0.2f;
        var patrol = walker.AddComponent<Patrol>();
        // The second point is the pad's centre. The straight line from the last point back to the
        // first crosses (0, 0, -3), the pillar's centre, so that leg needs a detour.
        patrol.points = new[] { new Vector3(4f, 0f, -5f), new Vector3(0f, 0f, 3f), new Vector3(-4f, 0f, -1f) };
    }

    /// <summary>Walks between points around the pillar and across the trigger pad.</summary>
    private sealed class Patrol : Component
    {
        public Vector3[] points = Array.Empty<Vector3>();
        /// <summary>
        /// Index of the point to send next, not the one being walked to.
        /// </summary>
        private int next;

        protected override void Update()
        {
            var agent = GetComponent<NavMeshAgent>()!;
            // Waits while a walk is under way. The empty check also protects the indexing and the
            // remainder by Length below.
            if (points.Length == 0 || (agent.HasPath && !agent.HasArrived)) return;
            agent.SetDestination(points[next]);
            next = (next + 1) % points.Length;
        }
    }

    private sealed class OccupancyPad : Component
    {
        /// <summary>
        /// A count, not a flag: if the crate and the walker are both inside and one leaves, 2
        /// becomes 1 and the pad stays busy.
        /// </summary>
        public int occupants;

        protected override void OnTriggerEnter(Collider other)
        {
            occupants++;
            DevLog.Info($"Trigger Pad: {other.Name} entered");
        }

        /// <summary>
        /// Held at zero, because a negative count would swallow the next entry and leave the pad
        /// looking idle.
        /// </summary>
        protected override void OnTriggerExit(Collider other) => occupants = Math.Max(0, occupants - 1);
    }

    /// <summary>Meshes for the crate and the pad, so the physics showcase can be seen; the pad lights up while occupied.</summary>
    private static void DressPhysicsShowcase()
    {
        var crate = GameObject.Find("Falling Crate");
        if (crate != null)
        {
            // The mesh goes on a child so that its scale does not touch the crate's own collider,
            // while it still follows the crate as it falls.
            var look = crate.CreateChild("Crate Mesh");
            look.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.8f);
            look.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, Color.FromBytes(0xB7, 0x7B, 0x45));
        }
        var pad = GameObject.Find("Trigger Pad");
        if (pad != null)
        {
            var look = pad.CreateChild("Pad Mesh");
            // The pad's centre is at 0.25, so this puts the mesh at y = 0.03; at 0.06 thick it
            // rests on the ground.
            look.Transform.LocalPosition = new Vector3(0f, -0.22f, 0f);
            look.Transform.LocalScale = new Vector3(2f, 0.06f, 2f);
            var r = look.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, PadTint.Idle);
            r.CastShadow = false;
            pad.AddComponent<PadTint>().target = r;
        }
    }

    private sealed class PadTint : Component
    {
        public static readonly Color Idle = Color.FromBytes(0x6F, 0xA8, 0xF5);
        public static readonly Color Busy = Color.FromBytes(0xFF, 0xD1, 0x4D);
        public MeshRenderer? target;

        protected override void Update()
        {
            var pad = GetComponent<OccupancyPad>();
            // Polls the count on the same object each frame, so the pad needs no event from
            // OccupancyPad.
            if (target != null && pad != null) target.Material.Color = pad.occupants > 0 ? Busy : Idle;
        }
    }

    private static void BuildCameraAndLight()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        cam.Transform.Position = new Vector3(0f, 12f, -10f);
        // Comes after the position is set, since the direction depends on where the camera stands.
        cam.Transform.LookAt(new Vector3(0f, 0f, 1.2f));
        cam.AddComponent<PostProcessLayer>();
        cam.AddComponent<PostProcessVolume>().Profile = PostProcessProfile.CreateDefault();

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;

        RenderSettings.SkyTopColor = Color.FromBytes(0x7F, 0xB8, 0xF0);
        RenderSettings.SkyBottomColor = Color.FromBytes(0xD8, 0xEC, 0xFA);
        RenderSettings.AmbientSkyColor = new Color(0.50f, 0.53f, 0.60f);
        RenderSettings.AmbientGroundColor = new Color(0.36f, 0.34f, 0.32f);
        RenderSettings.Fog = true;
        // Equal to SkyBottomColor, so distant ground fades into the horizon without a visible
        // edge.
        RenderSettings.FogColor = Color.FromBytes(0xD8, 0xEC, 0xFA);
        RenderSettings.FogStartDistance = 25f;
        RenderSettings.FogEndDistance = 60f;
    }

    private static void BuildHud()
    {
        var canvas = UIElement.CreateCanvas("HUD");
        var root = canvas.GameObject;

        var title = root.AddText("Title", "Varnel", 64f, Color.White);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900f, 110f), new Vector2(0.5f, 1f));
        title.GameObject.AddComponent<Shadow>();

        var panel = root.AddImage("Panel", new Color(1f, 1f, 1f, 0.96f), 40f);
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(960f, 300f), new Vector2(0.5f, 0f));
        panel.GameObject.AddComponent<Shadow>();

        var label = panel.GameObject.AddText("Speed Label", "Spin speed 100%", 40f, Color.FromBytes(0x33, 0x3A, 0x4A));
        label.Alignment = TextAnchor.MiddleLeft;
        label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(50f, -30f), new Vector2(520f, 60f), new Vector2(0f, 1f));

        var slider = panel.GameObject.AddSlider("Speed Slider", Color.FromBytes(0xE3, 0xE7, 0xEE), Color.FromBytes(0x4F, 0x9B, 0xF5), Color.White);
        slider.RectTransform().Place(new Vector2(0f, 0f), new Vector2(50f, 60f), new Vector2(500f, 70f), new Vector2(0f, 0f));
        slider.MinValue = 0f;
        slider.MaxValue = 2f;
        // The label already reads 100% and Multiplier starts at 1, so the starting value needs no
        // notification.
        slider.SetValueWithoutNotify(1f);
        slider.OnValueChanged.AddListener(v =>
        {
            // The slider's 0 to 2 reads as 0% to 200%; 1.25 shows 125%.
            label.Value = $"Spin speed {Mathf.RoundToInt(v * 100f)}%";
            Spinner.Multiplier = v;
        });

        // On to the next scene in build order, the camera yard.
        var loader = root.AddComponent<LoadNextScene>();
        var next = root.AddButton("Next Button", "NEXT SCENE", Color.FromBytes(0x4F, 0x9B, 0xF5));
        next.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(0f, 400f), new Vector2(420f, 110f), new Vector2(0.5f, 0f));
        next.OnClick.AddListener(loader.LoadScene);

        var button = panel.GameObject.AddButton("Recolour Button", "RECOLOUR", Color.FromBytes(0xF5, 0x9E, 0x0B));
        button.RectTransform().Place(new Vector2(1f, 0.5f), new Vector2(-50f, 0f), new Vector2(330f, 130f), new Vector2(1f, 0.5f));
        // Captured by the handler below, so it keeps counting from click to click.
        int shift = 0;
        button.OnClick.AddListener(() =>
        {
            shift++;
            for (int i = 0; i < 4; i++)
            {
                // Looked up afresh on each click; a box that is gone is skipped.
                var box = GameObject.Find("Box " + i);
                var r = box?.GetComponent<MeshRenderer>();
                // After one click box 0 takes colour 1, and box 3 wraps to colour 0, as (3 + 1) %
                // 4 = 0.
                if (r != null) r.Material.Color = BoxColors[(i + shift) % BoxColors.Length];
            }
        });
    }

    private static void BuildBoxLabel()
    {
        // Hangs over "Box 1", which stands at x = -1.
        var canvas = UIElement.CreateWorldCanvas("Box Label", new Vector3(-1f, 1.6f, 0f), new Vector2(180f, 64f), 0.01f);
        var pill = canvas.GameObject.AddImage("Pill", new Color(0.1f, 0.12f, 0.16f, 0.75f), 32f);
        // Keeps the label from catching pointer input meant for what lies behind it.
        pill.RaycastTarget = false;
        var text = pill.GameObject.AddText("Price", "$250", 40f, Color.White);
        text.RectTransform.Stretch(4f);
    }

    private sealed class Spinner : Component
    {
        /// <summary>
        /// Static, so one slider setting drives all the boxes while each keeps its own speed.
        /// </summary>
        public static float Multiplier { get; set; } = 1f;

        public float speed;

        /// <summary>
        /// A static value outlives the boxes, so it has to be put back to 1 to agree with a newly
        /// built slider and label.
        /// </summary>
        [ResetOnNewSession]
        private static void ResetMultiplier() => Multiplier = 1f;

        /// <summary>
        /// Scaled by frame time to keep the rate independent of frame rate: speed 50 at multiplier
        /// 2 over 0.02 s turns by 2. A multiplier of 0 stops the box.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, speed * Multiplier * Time.DeltaTime, 0f));
    }
}
