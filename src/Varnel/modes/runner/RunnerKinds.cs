/*
 * Builds the templates a runner track is filled with: pickups, gates and obstacles, along with the
 * particle bursts, debris and floating label they use. Build makes the bursts first, because the
 * coin, cash and gates hold references to them, then hands everything over in one object. Tag and
 * collider kind decide what RunnerCollisions does with a copy: tagged triggers are collected or
 * passed, while solid tagged obstacles kill. Spinning shapes hang on a child, so the root that
 * carries the tag and collider stays still. Only colours are kept in static fields, so each call
 * to Build makes a new set.
 */
using Varnel.Content;
using Varnel.Modes.Pickups;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Modes.Runner;

/// <summary>
/// The templates of what fills a pickup area's cells: the beneficial kinds (coins, cash, good gates)
/// and the detrimental ones (barriers, spike balls, bad gates), with their bursts and the floating label.
/// </summary>
public sealed class RunnerKinds
{
    /// <summary>
    /// The half alpha is for the see-through panel only; Gate raises it to 1 for the top bar and
    /// the label's plate.
    /// </summary>
    public static readonly Color GoodGate = new(0.24f, 0.60f, 0.98f, 0.5f);
    public static readonly Color BadGate = new(0.93f, 0.30f, 0.30f, 0.5f);
    private static readonly Color CoinGold = StationParts.Hex("#ffc531");
    private static readonly Color CoinEdge = StationParts.Hex("#e58e0b");
    private static readonly Color CashGreen = StationParts.Hex("#4fb96a");
    private static readonly Color Stripe = StationParts.Hex("#ff5a4e");
    private static readonly Color Steel = StationParts.Hex("#5a6475");

    /// <summary>
    /// Holds gates and cash but not the coin, which has its own property, so code that wants coins
    /// must take them from Coin.
    /// </summary>
    public required GameObject[] Benefits { get; init; }
    public required GameObject[] Detriments { get; init; }
    public required GameObject Coin { get; init; }
    public required GameObject Popup { get; init; }

    /// <summary>
    /// A gate's colour follows from RunnerGateControl.IsGood, but its list and its burst are picked
    /// here by hand, so all three must agree. Divide by 2 fails IsGood (2 is above 1) and so turns
    /// red, which is why it sits with the detriments and takes gateBad.
    /// </summary>
    public static RunnerKinds Build()
    {
        // One burst template serves both coin and cash, and the gates of each colour share theirs
        // too. RunnerCollisions plays copies, so a change to a template's settings shows on every
        // kind that uses it.
        var sparkle = Burst("CollectParticle", new Color(1f, 0.85f, 0.3f), new Color(1f, 1f, 0.8f), 14, 0.12f);
        var gateGood = Burst("GateParticle", new Color(0.4f, 0.75f, 1f), White, 24, 0.16f);
        var gateBad = Burst("GateParticle", new Color(1f, 0.4f, 0.35f), White, 24, 0.16f);
        var coin = CoinTemplate(sparkle);
        return new RunnerKinds
        {
            Coin = coin,
            Benefits =
            [
                Gate(GateType.multiply, 2f, gateGood),
                Gate(GateType.add, 5f, gateGood),
                Gate(GateType.add, 10f, gateGood),
                Cash(sparkle),
            ],
            Detriments =
            [
                Barrier(),
                SpikeBall(),
                Gate(GateType.divide, 2f, gateBad),
                Gate(GateType.subtract, 3f, gateBad),
            ],
            Popup = PopupTemplate(),
        };
    }

    private static Color White => new(1f, 1f, 1f, 1f);

    /// <summary>A spinning gold coin worth 1.</summary>
    public static GameObject CoinTemplate(GameObject? particle)
    {
        var coin = GameObject.CreateTemplate("Coin");
        // The tag goes on the same object as the collider, since RunnerCollisions compares the tag
        // of the object whose collider was touched. On the Face child it would not be seen.
        coin.Tag = RunnerCollisions.CollectibleTag;
        var face = coin.CreateChild("Face");
        face.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        // A quarter turn about X lays the cylinder's upright axis along the track, so the round
        // faces look at the runner. The disc is narrower than the rim but thicker (0.16 against
        // 0.12), so the gold stands out on both sides inside the darker edge.
        StationParts.Part(face, "Rim", Shape.Cylinder, CoinEdge, Vector3.Zero, new Vector3(0.7f, 0.12f, 0.7f), new Vector3(90f, 0f, 0f));
        StationParts.Part(face, "Disc", Shape.Cylinder, CoinGold, Vector3.Zero, new Vector3(0.56f, 0.16f, 0.56f), new Vector3(90f, 0f, 0f));
        face.AddComponent<Spinner>();
        var trigger = coin.AddComponent<SphereCollider>();
        trigger.Center = new Vector3(0f, 0.9f, 0f);
        trigger.Radius = 0.55f;
        trigger.IsTrigger = true;
        var control = coin.AddComponent<CollectibleControl>();
        control.collectibleType = CollectibleControl.Coin;
        control.collectibleValue = 1f;
        // May be null: Collect then pays the money without a burst.
        control.collectibleParticle = particle;
        return coin;
    }

    private static GameObject Cash(GameObject particle)
    {
        var cash = GameObject.CreateTemplate("Cash");
        cash.Tag = RunnerCollisions.CollectibleTag;
        var stack = cash.CreateChild("Stack");
        stack.Transform.LocalPosition = new Vector3(0f, 0.7f, 0f);
        for (int i = 0; i < 3; i++)
        {
            // Bills 0.12 thick at steps of 0.14 leave a gap of 0.02, and each is turned 12 degrees
            // further than the one below: 0, 12, 24.
            StationParts.Part(stack, "Bill" + i, Shape.Box, CashGreen, new Vector3(0f, i * 0.14f, 0f), new Vector3(0.9f, 0.12f, 0.5f), new Vector3(0f, i * 12f, 0f));
        }
        // The stack spans -0.06 to 0.34 in height. A band 0.42 tall centred on 0.14 spans -0.07 to
        // 0.35, so it just wraps all three bills; another bill needs a taller band.
        StationParts.Part(stack, "Band", Shape.Box, White, new Vector3(0f, 0.14f, 0f), new Vector3(0.16f, 0.42f, 0.52f));
        stack.AddComponent<Spinner>().degreesPerSecond = 90f;
        var trigger = cash.AddComponent<SphereCollider>();
        trigger.Center = new Vector3(0f, 0.8f, 0f);
        trigger.Radius = 0.6f;
        trigger.IsTrigger = true;
        var control = cash.AddComponent<CollectibleControl>();
        control.collectibleType = CollectibleControl.Money;
        control.collectibleValue = 5f;
        control.collectibleParticle = particle;
        return cash;
    }

    /// <summary>A gate across one lane: two posts and a see-through panel in the gate's colour, its label above.</summary>
    public static GameObject Gate(GateType type, float value, GameObject? particle)
    {
        bool good = RunnerGateControl.IsGood(type, value);
        var gate = GameObject.CreateTemplate("Gate " + RunnerGateControl.Label(type, value));
        gate.Tag = RunnerCollisions.GateTag;
        var panelColour = good ? GoodGate : BadGate;
        var solid = panelColour with { A = 1f };
        StationParts.Part(gate, "PostL", Shape.Cylinder, White, new Vector3(-1.1f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f));
        StationParts.Part(gate, "PostR", Shape.Cylinder, White, new Vector3(1.1f, 1.1f, 0f), new Vector3(0.16f, 2.2f, 0.16f));
        var panel = StationParts.Part(gate, "Panel", Shape.Box, panelColour, new Vector3(0f, 1.05f, 0f), new Vector3(2.1f, 1.9f, 0.06f));
        panel.GetComponent<MeshRenderer>()!.CastShadow = false;
        StationParts.Part(gate, "Top", Shape.Box, solid, new Vector3(0f, 2.15f, 0f), new Vector3(2.36f, 0.22f, 0.2f));
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.Center = new Vector3(0f, 1f, 0f);
        // As wide as the distance between the post centres (-1.1 to 1.1).
        trigger.Size = new Vector3(2.2f, 2f, 0.4f);
        trigger.IsTrigger = true;

        // The label faces the runner: the first image (the picture) stays hidden without a sprite.
        var canvas = UIElement.CreateWorldCanvas("Label", new Vector3(0f, 1.35f, -0.06f), new Vector2(200f, 110f), 0.01f, gate.Transform);
        // The panel is 0.06 deep, so its near face lies at -0.03; at -0.06 the label stands clear
        // of it on the side the runner comes from.
        canvas.Transform.LocalPosition = new Vector3(0f, 1.35f, -0.06f);
        canvas.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        // Picture must be added before Plate: RunnerGateControl.Start takes the first image it
        // finds and hides it when there is no sprite. In the other order the coloured plate would
        // vanish.
        var picture = canvas.GameObject.AddImage("Picture", White);
        picture.RaycastTarget = false;
        var plate = canvas.GameObject.AddImage("Plate", solid, 28f);
        plate.RaycastTarget = false;
        var text = canvas.GameObject.AddText("Text", RunnerGateControl.Label(type, value), 78f, White);
        text.Bold = true;

        var control = gate.AddComponent<RunnerGateControl>();
        // Start rebuilds the label from this type and value, so they must be the pair used for the
        // text above, or the sign would change when the gate starts.
        control.gateType = type;
        control.gateValue = value;
        control.gateParticle = particle;
        return gate;
    }

    private static GameObject Barrier()
    {
        var barrier = GameObject.CreateTemplate("Barrier");
        barrier.Tag = RunnerCollisions.ObstacleTag;
        for (int i = 0; i < 4; i++)
        {
            var colour = i % 2 == 0 ? Stripe : White;
            // Blocks 0.56 wide, centred at -0.84, -0.28, 0.28 and 0.84, touch edge to edge and
            // fill -1.12 to 1.12, the 2.24 width of the collider below.
            StationParts.Part(barrier, "Block" + i, Shape.Box, colour, new Vector3(-0.84f + i * 0.56f, 0.55f, 0f), new Vector3(0.56f, 1.1f, 0.5f));
        }
        StationParts.Part(barrier, "Cap", Shape.Box, Steel, new Vector3(0f, 1.15f, 0f), new Vector3(2.3f, 0.12f, 0.56f));
        // Left solid, not a trigger: RunnerCollisions kills in OnCollisionEnter, and its trigger
        // handler ignores the obstacle tag.
        var box = barrier.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.6f, 0f);
        box.Size = new Vector3(2.24f, 1.2f, 0.5f);
        barrier.AddComponent<BreakableObstacle>().piecesPrefab = Pieces("Barrier Pieces", [Stripe, White], new Vector3(2.2f, 1.1f, 0.5f));
        return barrier;
    }

    private static GameObject SpikeBall()
    {
        var spike = GameObject.CreateTemplate("Spike Ball");
        spike.Tag = RunnerCollisions.ObstacleTag;
        var ball = spike.CreateChild("Ball");
        ball.Transform.LocalPosition = new Vector3(0f, 0.85f, 0f);
        StationParts.Part(ball, "Core", Shape.Sphere, Steel, Vector3.Zero, new Vector3(1.1f, 1.1f, 1.1f));
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        // Paired by index with dirs: each turn swings the cone's tip from +Y to that direction, so
        // -90 about Z points it along +X. A new direction needs its turn at the same place.
        Vector3[] turns = [new(0f, 0f, -90f), new(0f, 0f, 90f), Vector3.Zero, new(180f, 0f, 0f), new(90f, 0f, 0f), new(-90f, 0f, 0f)];
        for (int i = 0; i < dirs.Length; i++)
        {
            StationParts.Part(ball, "Spike" + i, Shape.Cone, Stripe, dirs[i] * 0.68f, new Vector3(0.3f, 0.4f, 0.3f), turns[i]);
        }
        ball.AddComponent<Spinner>().axis = new Vector3(1f, 0f, 0f);
        // A sphere centred on the ball covers the same space however the ball spins, so the root's
        // collider need not turn with it.
        var col = spike.AddComponent<SphereCollider>();
        col.Center = new Vector3(0f, 0.85f, 0f);
        col.Radius = 0.7f;
        spike.AddComponent<BreakableObstacle>().piecesPrefab = Pieces("Spike Pieces", [Steel, Stripe], new Vector3(1.1f, 1.1f, 1.1f));
        return spike;
    }

    /// <summary>The bits an obstacle bursts into: light bodies pushed along their own facing, gone after three seconds.</summary>
    private static GameObject Pieces(string name, Color[] colours, Vector3 extent)
    {
        var root = GameObject.CreateTemplate(name);
        const int Count = 10;
        for (int i = 0; i < Count; i++)
        {
            // A fixed scatter, so every crash looks alike but no two pieces sit on each other.
            float fx = (i % 4 + 0.5f) / 4f - 0.5f, fy = (i / 4 + 0.5f) / 3f;
            var piece = root.CreateChild("Piece" + i);
            piece.Layer = RunnerLayers.Debris;
            piece.Transform.LocalPosition = new Vector3(fx * extent.X, fy * extent.Y, 0f);
            // These angles also set where each piece flies, as it is pushed along its facing.
            // Pitch runs from -25 to -88 degrees; an eleventh piece would reach -95 and tip past
            // the vertical.
            piece.Transform.LocalEulerAngles = new Vector3(-25f - i * 7f, i * 37f % 360f - 180f, i * 23f);
            piece.Transform.LocalScale = new Vector3(0.3f, 0.3f, 0.3f);
            piece.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, colours[i % colours.Length]);
            piece.AddComponent<BoxCollider>();
            var body = piece.AddComponent<Rigidbody>();
            body.Mass = 0.02f;
            body.Bounciness = 0.3f;
        }
        var destroy = root.AddComponent<AutoDestroyObj>();
        destroy.destroyTime = 3f;
        destroy.isExploded = true;
        return root;
    }

    /// <summary>A label that rises and fades out of the way: "+1" over a coin, "x2" over a gate.</summary>
    private static GameObject PopupTemplate()
    {
        var popup = GameObject.CreateTemplate("Popup");
        var canvas = UIElement.CreateWorldCanvas("Canvas", Vector3.Zero, new Vector2(240f, 100f), 0.012f, popup.Transform);
        canvas.Transform.LocalPosition = Vector3.Zero;
        canvas.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        // "+1" in white is only a starting value: RunnerCollisions.Popup writes the real text and
        // colour into the first Text it finds, so a second Text must not come before this one.
        var text = canvas.GameObject.AddText("Text", "+1", 80f, White);
        text.Bold = true;
        var rise = popup.AddComponent<FloatObject>();
        rise.floatRate = 2.2f;
        rise.direction = new Vector3(0f, 1f, 0f);
        var destroy = popup.AddComponent<AutoDestroyObj>();
        destroy.isExploded = false;
        destroy.destroyTime = 0.7f;
        return popup;
    }

    private static GameObject Burst(string name, Color a, Color b, int count, float size)
    {
        var fx = GameObject.CreateTemplate(name);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Looping = false;
        ps.Duration = 0.4f;
        // With no steady rate and no looping, all the particles come from the single burst at time
        // 0.
        ps.RateOverTime = 0f;
        ps.Bursts = [new ParticleBurst(0f, count)];
        // The longest life, 0.6 seconds, must stay under the 1 second after which RunnerCollisions
        // destroys the copy, or particles would be cut off in view.
        ps.StartLifetime = new FloatRange(0.3f, 0.6f);
        ps.StartSpeed = new FloatRange(1.2f, 2.6f);
        ps.StartSize = new FloatRange(size * 0.6f, size);
        ps.StartColor = a;
        ps.StartColorAlt = b;
        ps.GravityModifier = 0.3f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.2f;
        fx.Transform.Position = new Vector3(0f, 0.9f, 0f);
        return fx;
    }
}
