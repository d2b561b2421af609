/*
 * Builds a demo yard and switches it between four camera setups. Build makes the moving subjects
 * first, because the cameras take their transforms or positions, then creates the cameras switched
 * off and wires them into GalleryControl. Hud adds the caption, the gate picture and the buttons
 * to that same component. From Start on, keys and buttons go through Select, which turns on one
 * mode's camera and behaviour and turns the others off. LoopDriver and Stroll keep the cart and
 * the walker moving whichever mode is chosen.
 */
using Varnel.Content;
using Varnel.Control;
using Varnel.Shell;
using static Varnel.Content.StationParts;

namespace Varnel.Debugging;

/// <summary>
/// A small yard that shows the side cameras the levels can use: a chase camera behind a cart, the
/// rig on an anchor above a walker, a side view scrolled by dragging, and a gate camera drawn a few
/// times a second into a picture on screen. Keys 1 to 4 or the buttons switch between them.
/// </summary>
public static class CameraGallery
{
    private static readonly Color Grass = Color.FromBytes(0x8C, 0xD4, 0x6A);
    private static readonly Color Track = Color.FromBytes(0xC9, 0xB2, 0x8A);
    private static readonly Color Ink = Color.FromBytes(0x23, 0x2B, 0x3A);
    private static readonly Color Wood = Color.FromBytes(0xB7, 0x7B, 0x45);
    /// <summary>
    /// Floor indexes this directly for its five crates, so it needs at least five entries; Street
    /// wraps round with a remainder. Entry 3 is also the idle button colour, used by both Hud and
    /// Select.
    /// </summary>
    private static readonly Color[] Paint =
    {
        Color.FromBytes(0xF2, 0x6B, 0x5B),
        Color.FromBytes(0xF7, 0xB5, 0x3C),
        Color.FromBytes(0x4F, 0xB7, 0x8E),
        Color.FromBytes(0x5B, 0x8D, 0xEF),
        Color.FromBytes(0xB0, 0x7C, 0xE8),
    };

    /// <summary>Where the cart's loop is centred, and its half lengths.</summary>
    public static readonly Vector3 LoopCentre = new(6f, 0f, 0f);

    /// <summary>
    /// Half lengths of the cart's path, which spans 14 by 8. Floor derives the track's scale of 16
    /// by 10 and the infield's 12 by 6 from the same numbers, so the path stays midway along the
    /// strip when these change.
    /// </summary>
    public const float LoopX = 7f;
    public const float LoopZ = 4f;

    /// <summary>
    /// Leaves the yard's cameras disabled; GalleryControl.Start picks the first. A piece left
    /// unwired here is passed over by Select's null checks without an error, so a new camera has to
    /// be added in both places.
    /// </summary>
    public static void Build(Scene scene)
    {
        var yard = new GameObject("Yard");
        Floor(yard);
        var cart = Cart(yard);
        var walker = Walker(yard);
        Street(yard);
        var sign = Sign(yard);

        var chase = CameraObject("Chase Camera", new Vector3(LoopCentre.X, 4f, LoopCentre.Z - 12f));
        chase.Transform.LookAt(LoopCentre);
        var follow = chase.AddComponent<SmoothCameraFollow>();
        follow.target = cart.Transform;
        follow.distance = 7f;
        follow.height = 3.5f;
        // Yaw and height are damped while the flat distance is held exactly. At a 0.02 s frame the
        // yaw closes 3 × 0.02 = 6% of its gap and the height 2 × 0.02 = 4%.
        follow.rotationDamping = 3f;
        follow.heightDamping = 2f;

        var rig = new GameObject("Camera Rig");
        var anchored = CameraObject("Anchored Camera", Vector3.Zero);
        // False keeps the camera's local pose, so it sits at the rig's own origin and takes its
        // place and aim from the rig.
        anchored.Transform.SetParent(rig.Transform, false);
        var follower = rig.AddComponent<CameraFollower>();
        follower.offset = new Vector3(0f, -8f, 8f);
        follower.cameraFoV = 50f;
        follower.lerpSpeed = 0.08f;
        // The offset points from the rig to what it frames, so it is subtracted: (22, 0, 0) − (0,
        // −8, 8) puts the rig at (22, 8, −8). Looking along the offset then tilts the view 45
        // degrees down.
        rig.Transform.Position = walker.Transform.Position - follower.offset;
        rig.Transform.Rotation = Rotations.LookRotation(follower.offset, Vector3.UnitY);
        // The anchor keeps its start point as the offset from the walker: the rig frames a spot above the head.
        var anchor = new GameObject("Camera Anchor");
        anchor.Transform.Position = new Vector3(0f, 1.5f, 0f);
        anchor.AddComponent<CameraAttacher>();
        // The anchor stays inactive until Select reaches the anchored mode, which activates it
        // after that mode's camera is on.
        anchor.SetActive(false);

        // Tilted about its x axis only, so the pointer's world x (what the scroll reads) is the flat one.
        var side = CameraObject("Scroll Camera", new Vector3(2f, 8f, -8f));
        side.Transform.EulerAngles = new Vector3(30f, 0f, 0f);
        var sideCam = side.GetComponent<Camera>()!;
        // An orthographic view gives a pointer the same world x at any depth, which suits the
        // fixed depth of 0 that ScrollCamera passes.
        sideCam.Orthographic = true;
        sideCam.OrthographicSize = 5f;
        var scroll = side.AddComponent<ScrollCamera>();
        // ScrollCamera clamps all three axes, so equal y and z in both corners pin the height and
        // depth while x runs from 0 to 30. Moving the camera up or back means changing both
        // corners too.
        scroll.boundariesMin = new Vector3(0f, 8f, -8f);
        scroll.boundariesMax = new Vector3(30f, 8f, -8f);

        // The gate camera draws into a texture, so its mode needs this separate camera to fill the
        // screen.
        var overview = CameraObject("Overview Camera", new Vector3(LoopCentre.X, 16f, LoopCentre.Z - 16f));
        overview.Transform.LookAt(LoopCentre + new Vector3(0f, 0f, 1f));

        var gate = new GameObject("Gate Camera");
        // Comes to (15.5, 3, −6.5), outside the cart's loop, which reaches x = 13 and z = −4. The
        // post is 3 long and centred 1.5 below this point, so it ends at the ground.
        gate.Transform.Position = LoopCentre + new Vector3(LoopX + 2.5f, 3f, -LoopZ - 2.5f);
        StationParts.Part(gate, "Post", Shape.Cylinder, Ink, new Vector3(0f, -1.5f, 0f), new Vector3(0.15f, 3f, 0.15f));
        StationParts.Part(gate, "Body", Shape.Box, Color.FromBytes(0xE8, 0xEC, 0xF2), new Vector3(0f, 0f, -0.15f), new Vector3(0.35f, 0.3f, 0.6f));
        var gateCam = gate.AddComponent<Camera>();
        gateCam.FieldOfView = 40f;
        // Drawn only when the limiter asks, into the picture the panel shows.
        gateCam.TargetTexture = new RenderTexture(480, 300, "Gate Camera");
        gateCam.Enabled = false;
        var limiter = gate.AddComponent<CameraFPSLimiter>();
        limiter.fps = 5;
        // The billboard sits on the camera's own object, so turning that object towards the cart
        // aims the lens, and the post and body turn along.
        gate.AddComponent<BillboardObject>().anotherObject = cart.Transform;

        Light();
        var control = yard.AddComponent<GalleryControl>();
        control.chase = follow;
        control.rig = follower;
        control.anchoredCamera = anchored.GetComponent<Camera>();
        control.anchor = anchor.GetComponent<CameraAttacher>();
        control.scroll = scroll;
        control.overview = overview.GetComponent<Camera>();
        control.limiter = limiter;
        control.sign = sign.GetComponent<BillboardObject>();
        // Comes after the texture exists, and fills in the texts, picture and buttons that Select
        // writes to.
        Hud(control, gateCam.TargetTexture);
    }

    /// <summary>
    /// Makes a camera that can fill the screen. The gate camera is built without this helper and
    /// gets no main tag, so a search by that tag does not pick it.
    /// </summary>
    private static GameObject CameraObject(string name, Vector3 at)
    {
        // Only the mode's camera is switched on, so it is the one the tag finds.
        var go = new GameObject(name) { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Enabled = false;
        return go;
    }

    private static void Floor(GameObject yard)
    {
        var floor = yard.CreateChild("Floor");
        // Half the 0.2 thickness above −0.1 puts the top at y = 0, where the cart, walker and
        // houses stand. The floor runs from x = −10 to 38, past the last house at x = 34.
        floor.Transform.Position = new Vector3(14f, -0.1f, 0f);
        floor.Transform.LocalScale = new Vector3(48f, 0.2f, 30f);
        var r = floor.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveType.Cube;
        r.CastShadow = false;
        // 24 by 15 repeats over 48 by 30 units make each repeat 2 units square; scale both
        // together to keep the checks square.
        r.Material = new Material { Name = "Yard Grass", Color = Grass, MainTexture = "checker", TextureScale = new Vector2(24f, 15f) };

        var track = yard.CreateChild("Track");
        track.Transform.Position = LoopCentre + new Vector3(0f, 0.01f, 0f);
        track.Transform.LocalScale = new Vector3(LoopX * 2f + 2f, 0.02f, LoopZ * 2f + 2f);
        var t = track.AddComponent<MeshRenderer>().Set(PrimitiveType.Cylinder, Track);
        t.CastShadow = false;
        var infield = yard.CreateChild("Infield");
        // The infield is as thick as the track but 0.01 higher, so its top covers the middle of
        // the track instead of sharing one height with it.
        infield.Transform.Position = LoopCentre + new Vector3(0f, 0.02f, 0f);
        infield.Transform.LocalScale = new Vector3(LoopX * 2f - 2f, 0.02f, LoopZ * 2f - 2f);
        infield.AddComponent<MeshRenderer>().Set(PrimitiveType.Cylinder, Grass).CastShadow = false;

        for (int i = 0; i < 5; i++)
        {
            var crate = yard.CreateChild("Crate " + i);
            // The crates stand 1.5 apart, from x = 3 to 9. A turning 0.8 crate sweeps about 1.13
            // across its corners, so neighbours do not touch.
            crate.Transform.Position = LoopCentre + new Vector3(-3f + 1.5f * i, 0.4f, 0f);
            crate.Transform.LocalScale = new Vector3(0.8f);
            crate.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, Paint[i]);
            crate.AddComponent<Spin>().speed = 25f + 15f * i;
        }
    }

    private static GameObject Cart(GameObject yard)
    {
        var cart = yard.CreateChild("Cart");
        StationParts.Part(cart, "Bed", Shape.Box, Paint[0], new Vector3(0f, 0.55f, 0f), new Vector3(1f, 0.5f, 1.6f));
        StationParts.Part(cart, "Load", Shape.Box, Paint[1], new Vector3(0f, 0.95f, -0.2f), new Vector3(0.7f, 0.35f, 0.7f));
        for (int i = 0; i < 4; i++)
        {
            // An odd or even index picks the side and the half of the range picks the end: 0 and 1
            // are the rear pair, 2 and 3 the front, as the cart faces +z. Turning the cylinder 90
            // degrees about z lays its axis across the cart.
            float x = i % 2 == 0 ? -0.55f : 0.55f, z = i < 2 ? -0.55f : 0.55f;
            StationParts.Part(cart, "Wheel " + i, Shape.Cylinder, Ink, new Vector3(x, 0.25f, z), new Vector3(0.5f, 0.1f, 0.5f), new Vector3(0f, 0f, 90f));
        }
        cart.AddComponent<LoopDriver>();
        return cart;
    }

    private static GameObject Walker(GameObject yard)
    {
        var walker = yard.CreateChild("Walker");
        // Build hands the walker to no camera component, so this tag is what marks it as the one
        // to follow.
        walker.Tag = Tags.Player;
        walker.Transform.Position = new Vector3(22f, 0f, 0f);
        StationParts.Part(walker, "Body", Shape.Cylinder, Paint[3], new Vector3(0f, 0.6f, 0f), new Vector3(0.6f, 1.2f, 0.6f));
        StationParts.Part(walker, "Head", Shape.Sphere, Color.FromBytes(0xF4, 0xD1, 0xAE), new Vector3(0f, 1.45f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        StationParts.Part(walker, "Nose", Shape.Box, Ink, new Vector3(0f, 1.4f, 0.3f), new Vector3(0.2f, 0.12f, 0.2f));
        var stroll = walker.AddComponent<Stroll>();
        // Stroll's path passes through its centre at phase 0, so giving it the walker's own
        // position avoids a jump on the first step.
        stroll.centre = new Vector3(22f, 0f, 0f);
        return walker;
    }

    /// <summary>A row of houses along the back of the yard: what the side view scrolls along.</summary>
    private static void Street(GameObject yard)
    {
        for (int i = 0; i < 9; i++)
        {
            var house = yard.CreateChild("House " + i);
            // i * 7 % 5 runs 0, 2, 4, 1, 3 and then repeats, giving heights of 1.6, 2.6, 3.6, 2.1
            // and 3.1: mixed, yet the same on each run.
            float h = 1.6f + (i * 7 % 5) * 0.5f;
            house.Transform.Position = new Vector3(-2f + 4.5f * i, 0f, 9f);
            StationParts.Part(house, "Walls", Shape.Box, Paint[i % Paint.Length], new Vector3(0f, h * 0.5f, 0f), new Vector3(3f, h, 2.5f));
            StationParts.Part(house, "Roof", Shape.Cone, Wood, new Vector3(0f, h + 0.6f, 0f), new Vector3(3.4f, 1.2f, 3f));
            // The front wall is at z = −1.25, so a 0.05 deep door centred at −1.26 stands 0.035
            // proud of it and stays visible.
            StationParts.Part(house, "Door", Shape.Box, Ink, new Vector3(0f, 0.55f, -1.26f), new Vector3(0.7f, 1.1f, 0.05f));
        }
    }

    /// <summary>
    /// Returns the board, not the sign, because the billboard is on the board and Build looks for
    /// it there. The label is a child of the board and turns with it, while the post stays still.
    /// </summary>
    private static GameObject Sign(GameObject yard)
    {
        var sign = yard.CreateChild("Sign");
        sign.Transform.Position = new Vector3(13.5f, 0f, 3.5f);
        StationParts.Part(sign, "Post", Shape.Cylinder, Ink, new Vector3(0f, 0.9f, 0f), new Vector3(0.14f, 1.8f, 0.14f));
        var board = sign.CreateChild("Board");
        board.Transform.LocalPosition = new Vector3(0f, 2.2f, 0f);
        StationParts.Part(board, "Panel", Shape.Box, Paint[1], Vector3.Zero, new Vector3(2.2f, 0.9f, 0.08f));
        board.AddComponent<BillboardObject>().isLookingAtCamera = true;
        var label = UIElement.CreateWorldCanvas("Sign Label", board.Transform.Position, new Vector2(400f, 110f), 0.01f, board.Transform);
        var text = label.GameObject.AddText("Text", "CAMERA YARD", 52f, Ink);
        text.Bold = true;
        return board;
    }

    private static void Light()
    {
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1f;
        // These settings are static rather than part of the yard, so building the gallery replaces
        // whatever sky and ambient colours were set before.
        RenderSettings.SkyTopColor = Color.FromBytes(0x7F, 0xB8, 0xF0);
        RenderSettings.SkyBottomColor = Color.FromBytes(0xD8, 0xEC, 0xFA);
        RenderSettings.AmbientSkyColor = new Color(0.50f, 0.53f, 0.60f);
        RenderSettings.AmbientGroundColor = new Color(0.36f, 0.34f, 0.32f);
    }

    private static void Hud(GalleryControl control, RenderTexture gatePicture)
    {
        var canvas = UIElement.CreateCanvas("Gallery HUD");
        var root = canvas.GameObject;

        var top = root.AddImage("Caption Panel", Ink.WithAlpha(0.85f), 36f);
        top.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(1000f, 230f), new Vector2(0.5f, 1f));
        top.RaycastTarget = false;
        var title = top.GameObject.AddText("Camera Name", "", 56f, Color.White);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(940f, 80f), new Vector2(0.5f, 1f));
        var how = top.GameObject.AddText("Camera Help", "", 36f, new Color(0.85f, 0.9f, 1f));
        how.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f), new Vector2(940f, 110f), new Vector2(0.5f, 0f));
        control.title = title;
        control.help = how;

        var picture = root.CreateElement("Gate Picture Frame");
        // 760 by 475 has the same 1.6 ratio as the 480 by 300 gate texture; change the two
        // together or the picture is distorted.
        picture.Place(new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(760f, 475f), new Vector2(0.5f, 0f));
        var frame = picture.GameObject.AddComponent<Image>();
        frame.Color = Color.White;
        frame.CornerRadius = 12f;
        frame.RaycastTarget = false;
        var raw = picture.GameObject.CreateChild("Gate Picture").AddComponent<RawImage>();
        raw.RectTransform.Stretch(10f);
        raw.Texture = gatePicture;
        raw.RaycastTarget = false;
        control.picture = picture.GameObject;

        // The order must follow the mode numbers, since button i selects mode i + 1 and Select
        // highlights by the same index.
        string[] captions = { "1 CHASE", "2 ANCHOR", "3 SCROLL", "4 GATE" };
        control.buttons = new Image[captions.Length];
        for (int i = 0; i < captions.Length; i++)
        {
            // A fresh local for each pass gives each click handler its own number. Capturing i
            // instead would leave all of them with its final value, 4, and i + 1 = 5 is a mode
            // that Select ignores.
            int mode = i + 1;
            var button = root.AddButton("Mode " + mode, captions[i], Paint[3], () => control.Select(mode));
            // Centres fall at −390, −130, 130 and 390, so the row is centred and 240 wide buttons
            // leave gaps of 20. A fifth button needs a new start value.
            button.RectTransform().Place(new Vector2(0.5f, 0f), new Vector2(-390f + 260f * i, 60f), new Vector2(240f, 140f), new Vector2(0.5f, 0f));
            button.GetComponentInChildren<Text>()!.FontSize = 38f;
            control.buttons[i] = button.GetComponent<Image>()!;
        }
    }

    /// <summary>Switches the yard between its four cameras and keeps the caption, the buttons and the sign in step.</summary>
    public sealed class GalleryControl : Component
    {
        /// <summary>
        /// The modes must stay consecutive from 1: Select checks the range by the first and last,
        /// and captions and buttons are looked up at mode − 1.
        /// </summary>
        public const int Chase = 1;
        public const int Anchored = 2;
        public const int Scroll = 3;
        public const int Limited = 4;

        public SmoothCameraFollow? chase;
        public CameraFollower? rig;
        public Camera? anchoredCamera;
        public CameraAttacher? anchor;
        public ScrollCamera? scroll;
        public Camera? overview;
        public CameraFPSLimiter? limiter;
        public BillboardObject? sign;
        public Text? title;
        public Text? help;
        public GameObject? picture;
        public Image[] buttons = [];

        /// <summary>Sideways scroll per wheel notch, in world units.</summary>
        public float wheelStep = 1.5f;

        public int mode;

        /// <summary>
        /// Indexed by mode − 1. The texts quote the anchor's 1.5 height and the limiter's rate of
        /// 5, both set in Build, so they have to be edited by hand when those change.
        /// </summary>
        private static readonly (string Name, string Help)[] Captions =
        {
            ("Chase camera", "Trails the cart at a set distance and height, turning and rising with damping."),
            ("Anchored camera", "The rig follows an anchor held 1.5 m above the walker; the two offsets add."),
            ("Scroll camera", "Drag sideways or turn the mouse wheel to scroll along the street; it stops at the ends."),
            ("Frame-limited camera", "The gate camera tracks the cart but draws only 5 frames a second into the picture."),
        };

        protected override void Start() => Select(Chase);

        protected override void Update()
        {
            // The chain takes one key a frame; if several go down together, the lowest number
            // wins.
            if (Input.GetKeyDown(Key.Alpha1) || Input.GetKeyDown(Key.Keypad1)) Select(Chase);
            else if (Input.GetKeyDown(Key.Alpha2) || Input.GetKeyDown(Key.Keypad2)) Select(Anchored);
            else if (Input.GetKeyDown(Key.Alpha3) || Input.GetKeyDown(Key.Keypad3)) Select(Scroll);
            else if (Input.GetKeyDown(Key.Alpha4) || Input.GetKeyDown(Key.Keypad4)) Select(Limited);

            if (mode == Scroll && scroll != null && Input.ScrollDelta != 0f)
            {
                // The wheel is the desktop's drag: one notch moves a fixed step, inside the same limits.
                var p = scroll.Transform.Position;
                // With a delta of 2 at x = 29 the sum is 32, and the clamp brings it back to 30.
                p.X += Input.ScrollDelta * wheelStep;
                scroll.Transform.Position = Vector3.Clamp(p, scroll.boundariesMin, scroll.boundariesMax);
                // Drops any coasting left from a drag, which ScrollCamera would otherwise add to
                // this step in its LateUpdate.
                scroll.magnitude = 0f;
            }
        }

        /// <summary>The camera that draws the screen in this mode.</summary>
        public Camera? ScreenCamera => mode switch
        {
            Chase => chase?.GetComponent<Camera>(),
            Anchored => anchoredCamera,
            Scroll => scroll?.GetComponent<Camera>(),
            Limited => overview,
            _ => null,
        };

        /// <summary>The behaviour this mode shows.</summary>
        public Component? ActiveBehaviour => mode switch
        {
            Chase => chase,
            Anchored => anchor,
            Scroll => scroll,
            Limited => limiter,
            _ => null,
        };

        /// <summary>
        /// Can be called again for the current mode, which simply applies the same state. A number
        /// outside 1 to 4 changes nothing, and the check also guards the caption lookup below.
        /// </summary>
        public void Select(int next)
        {
            if (next < Chase || next > Limited) return;
            // Set before the rest because ScreenCamera, read further down to aim the sign, depends
            // on it.
            mode = next;
            // The screen camera goes on before the anchor wakes: the anchor finds the rig from the main camera.
            SetCamera(chase?.GetComponent<Camera>(), next == Chase);
            SetCamera(anchoredCamera, next == Anchored);
            SetCamera(scroll?.GetComponent<Camera>(), next == Scroll);
            SetCamera(overview, next == Limited);
            // While off, the chase camera keeps its last pose. SmoothCameraFollow reads yaw and
            // height from its own transform, so on return it swings round from there rather than
            // starting afresh.
            if (chase != null) chase.Enabled = next == Chase;
            if (rig != null)
            {
                // The rig looks its camera up by tag when it wakes, which may find another of the yard's cameras.
                rig.cam = anchoredCamera;
                rig.Enabled = next == Anchored;
            }
            anchor?.GameObject.SetActive(next == Anchored);
            if (scroll != null)
            {
                scroll.Enabled = next == Scroll;
                // Cleared on entering and on leaving, so a drag cut short by a mode change does
                // not carry on when the scroll view returns.
                scroll.magnitude = 0f;
            }
            // The gate camera's own Enabled stays false in this mode too; the limiter is what gets
            // switched.
            if (limiter != null) limiter.Enabled = next == Limited;
            picture?.SetActive(next == Limited);
            // The board turns to whichever camera now fills the screen. If that camera is missing,
            // the sign keeps its former target.
            if (sign != null && ScreenCamera is { } screen) sign.target = screen.Transform;
            var (name, text) = Captions[next - 1];
            if (title != null) title.Value = $"{next}  {name}";
            if (help != null) help.Value = text;
            for (int i = 0; i < buttons.Length; i++)
            {
                buttons[i].Color = i == next - 1 ? Color.FromBytes(0xF5, 0x9E, 0x0B) : Paint[3];
            }
            DevLog.Info($"Camera gallery: {name}");
        }

        private static void SetCamera(Camera? cam, bool on)
        {
            if (cam != null) cam.Enabled = on;
        }
    }

    /// <summary>Drives the cart round the oval track, facing where it goes.</summary>
    public sealed class LoopDriver : Component
    {
        /// <summary>
        /// Radians per second, so a lap takes 2π / 0.45, about 14 s. On the oval that is 1.8 units
        /// a second at the two ends and 3.15 along the middle of the long sides.
        /// </summary>
        public float speed = 0.45f;
        public float phase;

        /// <summary>
        /// Puts the cart on the track at its starting phase before the first step, rather than
        /// leaving it where it was created.
        /// </summary>
        protected override void Start() => Place();

        protected override void Update()
        {
            phase += speed * Time.DeltaTime;
            Place();
        }

        private void Place()
        {
            var (s, c) = MathF.SinCos(phase);
            Transform.Position = LoopCentre + new Vector3(c * LoopX, 0f, s * LoopZ);
            // The derivative of the position by phase, so it points along the path. At phase 0 the
            // cart is at (13, 0, 0) and this is (0, 0, 4), facing +z. Sine and cosine are not zero
            // together, so there is a direction to look along at any phase.
            var ahead = new Vector3(-s * LoopX, 0f, c * LoopZ);
            Transform.Rotation = Rotations.LookRotation(ahead, Vector3.UnitY);
        }
    }

    /// <summary>Walks a slow figure of eight so the anchored view has something to follow.</summary>
    public sealed class Stroll : Component
    {
        public Vector3 centre;
        public float speed = 0.35f;
        private float phase;

        protected override void Update()
        {
            phase += speed * Time.DeltaTime;
            var (s, c) = MathF.SinCos(phase);
            // Since s × c is half the sine of twice the phase, z swings twice for each swing of x,
            // which draws the eight. It reaches 4 either way in x and 1.5 in z; at phase π/4 the
            // offset is about (2.83, 0, 1.5).
            var p = centre + new Vector3(s * 4f, 0f, s * c * 3f);
            var d = p - Transform.Position;
            Transform.Position = p;
            // The heading comes from the step just taken. A frame with no time passed gives a zero
            // step with no direction, so steps of 0.0001 or less keep the last heading.
            if (d.LengthSquared() > 1e-8f) Transform.Rotation = Rotations.LookRotation(d, Vector3.UnitY);
        }
    }

    private sealed class Spin : Component
    {
        public float speed;

        protected override void Update() => Transform.Rotate(new Vector3(0f, speed * Time.DeltaTime, 0f));
    }
}
