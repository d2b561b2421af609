using Varnel.Control;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// Each shop's first loop as a chain of floor markers, in the order a player has to learn it: take
/// goods, stock the free shelf, serve at the checkout (which opens once the shelf is stocked), pick
/// up the cash the customer left, open the next station. Each marker shows only once its step can be
/// done and counts only once its action happened (<see cref="TutorialGate"/>). Completing the chain
/// puts up an "open" sign; a one-shot hint points at the upgrade pad once an upgrade is affordable.
/// Levels past the tutorial ones hide all of it.
/// </summary>
public static class TutorialContent
{
    private static readonly Color Ring = StationParts.Hex("#ffd23f");
    private static readonly Color Ink = StationParts.Hex("#2f3b4a");

    public static void Build(ShellObjects shell)
    {
        foreach (var level in shell.Levels)
        {
            if (level.levelPrefab != null) Shop(level.levelPrefab);
        }
    }

    /// <summary>One step of the chain as authored: what it says, where, and what it waits for.</summary>
    private sealed record Step(string Text, Vector3 At, TutorialGate.Step Gate, StationIdentity? Station, bool Pan = false);

    /// <summary>The chain for one shop template; skips what the shop does not have.</summary>
    public static GameObject? Shop(GameObject level)
    {
        var source = level.GetComponentsInChildren<CollectibleZone>(true).FirstOrDefault(z => z.itemType == ItemModels.FruitCrate);
        var stations = level.GetComponentsInChildren<StationIdentity>(true);
        var shelf = stations.FirstOrDefault(s => s.stationType == "Shelf" && s.itemType == ItemModels.FruitCrate && s.purchasePrice <= 0f);
        var checkout = stations.FirstOrDefault(s => s.stationType == "Checkout");
        // The next station to open: the cheapest one of the shop floor with a price.
        var next = stations.Where(s => s != checkout && s.purchasePrice > 0f && s.GetComponent<PurchaseLogic>()?.purchaseZone != null && InFrontRow(level, s))
            .OrderBy(s => s.purchasePrice).FirstOrDefault();
        var reserve = shelf?.GetComponent<ItemLogic>()?.collectiblePos;
        var cash = checkout?.GetComponent<MoneyLogic>()?.cashSpawnPos;
        var serve = checkout != null ? Tagged(checkout.Transform, "Wait") : null;
        var pad = next?.GetComponent<PurchaseLogic>()?.purchaseZone;
        if (source == null || shelf == null || checkout == null || reserve == null || cash == null || serve == null || pad == null) return null;

        string id = shelf.stationName;
        var root = level.CreateChild("Tutorial");
        root.AddComponent<TutorialChecker>();
        // It goes up as the last step is done, where the player stands: in front of that pad and to the side,
        // in view on both screen shapes (by the fruit crates it showed at the screen's edge or off it).
        var sign = OpenSign(root, OnFloor(level, pad.Transform.Position + SignFromLastPad));
        var steps = new List<Step>
        {
            new("Pick up the fruit", source.Transform.Position, TutorialGate.Step.TakeGoods, null),
            new("Stock the shelf", reserve.Position, TutorialGate.Step.StockShelf, shelf),
        };
        // A shop whose checkout has a price (a later tutorial shop) has it bought before serving is taught there.
        var checkoutPad = checkout.GetComponent<PurchaseLogic>()?.purchaseZone;
        if (checkout.purchasePrice > 0f && checkoutPad != null)
            steps.Add(new("Open the checkout", checkoutPad.Transform.Position, TutorialGate.Step.Buy, checkout, Pan: true));
        steps.Add(new("Serve at the checkout", serve.Position with { Y = 0f }, TutorialGate.Step.Serve, checkout, Pan: true));
        steps.Add(new("Collect your cash", cash.Position with { Y = 0f }, TutorialGate.Step.CollectCash, checkout));
        steps.Add(new("Open the " + Caption(next!), pad.Transform.Position, TutorialGate.Step.Buy, next, Pan: true));
        var markers = new TutorialLogic[steps.Count];
        TutorialLogic? following = null;
        for (int i = steps.Count - 1; i >= 0; i--)
        {
            // Over a price pad the instruction stands higher, clear of the pad's own price; over the goods'
            // pile the arrow and the instruction stand over its top crate.
            float label = steps[i].Gate == TutorialGate.Step.Buy ? OverPadLabelHeight : LabelHeight;
            float arrow = ArrowHeight;
            if (steps[i].Gate == TutorialGate.Step.TakeGoods)
            {
                float lift = PileTop(source) - ArrowHeight + ArrowClearance;
                arrow += MathF.Max(0f, lift);
                label += MathF.Max(0f, lift);
            }
            var marker = Marker(root, id + "-" + i, steps[i].Text, steps[i].At, label, arrow);
            marker.firstTutorial = i == 0;
            marker.delayTime = 0.3f;
            marker.displayTime = 1.4f;
            marker.returnTime = 0.8f;
            marker.nextTutorial = following?.GameObject;
            var gate = marker.GameObject.AddComponent<TutorialGate>();
            gate.step = steps[i].Gate;
            gate.station = steps[i].Station;
            gate.source = source;
            gate.itemType = steps[i].Gate == TutorialGate.Step.TakeGoods || steps[i].Gate == TutorialGate.Step.StockShelf ? source.itemType : -1;
            gate.panWhenShown = steps[i].Pan;
            following = markers[i] = marker;
        }
        // A free checkout waits for the stocked shelf, so no customer queues at it before serving is taught.
        if (checkout.purchasePrice <= 0f) markers[1].unlockables.Add(checkout.GameObject);
        markers[^1].unlockables.Add(sign);
        var upgrade = Tagged(level.Transform, "Upgrade");
        if (upgrade != null) UpgradeHint(root, id + "-UpgradeHint", upgrade.Position, upgrade.Parent?.Find("Label")?.GameObject);
        return root;
    }

    /// <summary>What a player calls a station: its kind, or its name for shelves ("drinks shelf").</summary>
    private static string Caption(StationIdentity s)
    {
        string name = s.stationName;
        int dash = name.LastIndexOf('-');
        if (dash >= 0) name = name[(dash + 1)..];
        return s.stationType == "Shelf" ? name.ToLowerInvariant() + " shelf" : s.stationType.ToLowerInvariant();
    }

    /// <summary>On the shop floor, not behind a room's price pad (whose stations open with the room).</summary>
    private static bool InFrontRow(GameObject level, StationIdentity s)
    {
        for (var t = s.Transform.Parent; t != null && t != level.Transform; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PurchaseZone>() != null || t.GameObject.Name == "Contents") return false;
        }
        return true;
    }

    private static Transform? Tagged(Transform t, string tag)
    {
        if (t.GameObject.CompareTag(tag)) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Tagged(t.GetChild(i), tag);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Metres above the floor of a marker's instruction, and of one over a price pad.</summary>
    public const float LabelHeight = 2.9f;
    public const float OverPadLabelHeight = 3.8f;

    /// <summary>Metres above the floor of a marker's arrow (its middle; it bobs 0.2 either way).</summary>
    public const float ArrowHeight = 2.1f;

    /// <summary>Metres from the top of a full pile up to the arrow's middle: its tip bobs clear of the top crate.</summary>
    public const float ArrowClearance = 0.7f;

    /// <summary>Where the open sign stands from the last step's pad: towards the camera and the shop's middle.</summary>
    public static readonly Vector3 SignFromLastPad = new(-1.6f, 0f, 3.2f);

    /// <summary>Height of the top of <paramref name="source"/>'s pile when full.</summary>
    public static float PileTop(CollectibleZone source)
    {
        float floor = source.collectionZone != null ? source.collectionZone.Position.Y - source.Transform.Position.Y : 0f;
        return floor + source.collectionZoneLimit * source.collectibleSpacing;
    }

    /// <summary>A glowing ring with an arrow and the instruction over it; walking in completes it.</summary>
    public static TutorialLogic Marker(GameObject parent, string id, string text, Vector3 at, float labelHeight = LabelHeight, float arrowHeight = ArrowHeight)
    {
        var go = parent.CreateChild("Marker " + id);
        go.Transform.Position = at;
        StationParts.Flat(go, "Ring", Shape.Cylinder, Ring, new Vector3(0f, 0.05f, 0f), new Vector3(1.9f, 0.04f, 1.9f));
        StationParts.Part(go, "Arrow", Shape.Cone, Ring, new Vector3(0f, arrowHeight, 0f), new Vector3(0.5f, 0.6f, 0.5f), new Vector3(180f, 0f, 0f));
        go.AddComponent<MarkerBob>();
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.Size = new Vector3(1.6f, 1f, 1.6f);
        // Markers stand by the walls too: keep the whole instruction on screen.
        Label(go, text, labelHeight).GameObject.GetComponentInParent<Canvas>()!.GameObject.AddComponent<WorldLabelOnScreen>();
        var marker = go.AddComponent<TutorialLogic>();
        marker.tutorialID = id;
        marker.tutorialText = text;
        return marker;
    }

    /// <summary>
    /// The one-shot hint over the upgrade pad. It waits, hidden, until the player can afford an upgrade
    /// there, and stands in for the pad's own label while it shows.
    /// </summary>
    private static void UpgradeHint(GameObject parent, string id, Vector3 at, GameObject? padLabel)
    {
        var hint = parent.CreateChild("Upgrade Hint");
        hint.Transform.Position = at;
        var gate = hint.AddComponent<ShowWhenAffordable>();
        gate.other = padLabel;
        // The pad sits near the side of the shop: keep the wide pill inside the screen.
        var canvas = Label(hint, "Step here to upgrade", 2.2f).GameObject.GetComponentInParent<Canvas>()!.GameObject;
        canvas.AddComponent<WorldLabelOnScreen>();
        var pad = hint.CreateChild("Touch");
        pad.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
        var box = pad.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1f, 1.6f);
        pad.AddComponent<TutorialArcadeIdle>().index = id;
        gate.label = canvas;
        gate.touch = pad;
    }

    /// <summary>Keeps a point this far inside the level's floor, so nothing authored near a wall ends up outside it.</summary>
    public static Vector3 OnFloor(GameObject level, Vector3 at, float margin = 1.2f)
    {
        var floor = level.Transform.Find("Floor")?.GameObject.GetComponent<MeshRenderer>();
        if (floor == null) return at;
        var b = floor.Bounds;
        return new Vector3(Math.Clamp(at.X, b.Min.X + margin, b.Max.X - margin), at.Y, Math.Clamp(at.Z, b.Min.Z + margin, b.Max.Z - margin));
    }

    private static GameObject OpenSign(GameObject parent, Vector3 at)
    {
        var sign = parent.CreateChild("Open Sign");
        sign.Transform.Position = at;
        StationParts.Part(sign, "Post", Shape.Cylinder, Ink, new Vector3(0f, 0.8f, 0f), new Vector3(0.14f, 1.6f, 0.14f));
        var board = sign.CreateChild("Board");
        board.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        StationParts.Part(board, "Panel", Shape.Box, Ring, Vector3.Zero, new Vector3(2.6f, 1.1f, 0.1f));
        board.AddComponent<BillboardObject>().isLookingAtCamera = true;
        // Written on the board itself: the instruction's dark pill, five times the board's width, hid it.
        var caption = sign.CreateChild("Label");
        caption.Layer = 5;
        caption.Transform.LocalPosition = new Vector3(0f, 2.1f, 0f);
        caption.Transform.LocalScale = new Vector3(0.005f);
        caption.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        caption.AddComponent<WorldLabelFade>();
        UIElement.RectOf(caption).SizeDelta = new Vector2(500f, 200f);
        caption.AddText("Text", "Now open!", 96f, Ink).Bold = true;
        return sign;
    }

    private static Text Label(GameObject parent, string text, float height)
    {
        var go = parent.CreateChild("Label");
        go.Layer = 5;
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        // A little larger than the price labels: the instruction is what a new player reads first.
        go.Transform.LocalScale = new Vector3(0.013f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.AddComponent<WorldLabelFade>();
        UIElement.RectOf(go).SizeDelta = new Vector2(440f, 90f);
        var pill = go.AddImage("Pill", Ink.WithAlpha(0.9f), 45f);
        var label = pill.GameObject.AddText("Text", text, 44f, Color.White);
        label.Bold = true;
        return label;
    }

}
