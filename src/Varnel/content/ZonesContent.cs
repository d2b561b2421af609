using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// Each shop's floor areas that are not stations: a source mat per item type, a back room locked
/// behind doors and a price pad, the trash bin, the upgrade pad, and the walls that close the
/// floor so the player stays on it.
/// </summary>
public static class ZonesContent
{
    private static readonly Color Pad = StationParts.Hex("#2f3b4a");
    private static readonly Color PadFill = StationParts.Hex("#ffd23f");
    private static readonly Color UpgradeInk = StationParts.Hex("#4a1f63");
    private static readonly Color DoorWood = StationParts.Hex("#8b5a33");
    private static readonly Color[] SourceColors = { StationParts.Hex("#e0433a"), StationParts.Hex("#3fae6a"), StationParts.Hex("#e0a450"), StationParts.Hex("#7a4b2a") };

    /// <summary>Vertical gap between stacked items of each type (their heights).</summary>
    private static readonly float[] ItemSpacing = { 0.36f, 0.54f, 0.26f, 0.42f };

    /// <summary>The back room's frame name and the end of its zone id; the rooms' content builds only there.</summary>
    public const string BackRoomId = "BackRoom";

    /// <summary>
    /// The locked room: a partition with a doorway held shut by two leaves, a price pad before it,
    /// and behind it the coffee source and a coffee shelf, shown once the room is bought. Built in
    /// the doorway's frame: local +X points into the room.
    /// </summary>
    /// <summary>How far the back room reaches behind its doorway, and how wide it is.</summary>
    public const float BackRoomDepth = 10f;
    public const float BackRoomWidth = 12f;

    public static PurchaseZone BackRoom(GameObject parent, string prefix, Vector3 doorway, float yaw, float partitionLength, float price)
    {
        var frame = parent.CreateChild(BackRoomId);
        frame.Transform.LocalPosition = doorway;
        frame.Transform.LocalRotation = Rotations.Euler(0f, yaw, 0f);
        const float gap = 3f;
        const float depth = BackRoomDepth;
        const float width = BackRoomWidth;
        float side = (partitionLength - gap) * 0.5f;
        Wall(frame, "Partition A", new Vector3(0f, 1f, -(gap * 0.5f + side * 0.5f)), new Vector3(0.4f, 2f, side));
        Wall(frame, "Partition B", new Vector3(0f, 1f, gap * 0.5f + side * 0.5f), new Vector3(0.4f, 2f, side));
        StationParts.Part(frame, "Lintel", Shape.Box, StationParts.Hex("#7f8c99"), new Vector3(0f, 2.15f, 0f), new Vector3(0.5f, 0.3f, gap + 0.4f));
        StationParts.Flat(frame, "Room Floor", Shape.Box, StationParts.Hex("#d5c4a1"), new Vector3(depth * 0.5f, -0.1f, 0f), new Vector3(depth, 0.2f, width));
        Wall(frame, "Room Back", new Vector3(depth, 1f, 0f), new Vector3(0.4f, 2f, width + 0.4f));
        Wall(frame, "Room Side A", new Vector3(depth * 0.5f, 1f, -width * 0.5f), new Vector3(depth, 2f, 0.4f));
        Wall(frame, "Room Side B", new Vector3(depth * 0.5f, 1f, width * 0.5f), new Vector3(depth, 2f, 0.4f));

        var zoneObject = frame.CreateChild("Purchase");
        var zone = zoneObject.AddComponent<PurchaseZone>();
        zone.objectID = prefix + BackRoomId;
        zone.objectIndex = "0";
        zone.purchasePrice = price;
        // Hinged just inside the room so the open leaves lie along the room's side of the partition.
        zone.doors.Add(Door(frame, "Door A", new Vector3(0.35f, 0f, -gap * 0.5f), 1f, gap * 0.5f));
        zone.doors.Add(Door(frame, "Door B", new Vector3(0.35f, 0f, gap * 0.5f), -1f, gap * 0.5f));

        var design = frame.CreateChild("Contents");
        zone.design = design;
        Source(design, prefix + "Coffee", ItemModels.CoffeeBag, new Vector3(depth * 0.5f, 0f, width * 0.25f));
        var shelf = StationsContent.Shelf(design, prefix + "Pantry", new Vector3(depth * 0.6f, 0f, -width * 0.2f), ItemModels.CoffeeBag,
            price: 0f, fillAtStart: 0, reward: 35f * price / 350f);
        shelf.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);

        var pad = zoneObject.CreateChild("PricePad"); // under the zone, so the pay area finds it as its parent
        pad.Transform.LocalPosition = new Vector3(-1.8f, 0f, 0f);
        zone.purchaseObj = pad;
        StationParts.Flat(pad, "Pad", Shape.Box, Pad, new Vector3(0f, 0.02f, 0f), new Vector3(1.8f, 0.04f, 1.8f));
        StationParts.Part(pad, "Arrow", Shape.Cone, PadFill, new Vector3(0.55f, 0.06f, 0f), new Vector3(0.35f, 0.04f, 0.35f), new Vector3(0f, 0f, -90f));
        var label = StationsLabel(pad, "PriceLabel", new Vector3(0f, 1.3f, 0f), new Vector2(300f, 110f));
        var pill = label.AddImage("Pill", Pad.WithAlpha(0.92f), 55f);
        zone.filler = StationParts.PriceCoin(pill.GameObject, 80f, 15f);
        var text = pill.GameObject.AddText("Price", "", 60f, Color.White);
        text.RectTransform.OffsetMin = new Vector2(100f, 0f);
        text.Bold = true;
        zone.purchaseText = text;
        Trigger(pad, "PayArea", "Purchase_Zone", new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.6f));
        return zone;
    }

    /// <summary>A source mat: the "Collect" trigger and the zone on one object, the pile on the mat's centre.</summary>
    public static CollectibleZone Source(GameObject parent, string id, int itemType, Vector3 at, int limit = 6)
    {
        var go = parent.CreateChild(id + " Source");
        go.Tag = Tags.Collect;
        go.Transform.LocalPosition = at;
        var color = SourceColors[itemType % SourceColors.Length];
        StationParts.Flat(go, "Mat", Shape.Box, color.WithAlpha(1f), new Vector3(0f, 0.02f, 0f), new Vector3(1.7f, 0.04f, 1.7f));
        StationParts.Flat(go, "Inset", Shape.Box, StationParts.Hex("#f4f1ea"), new Vector3(0f, 0.025f, 0f), new Vector3(1.3f, 0.04f, 1.3f));
        var trigger = go.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 0.5f, 0f);
        trigger.Size = new Vector3(1.9f, 1f, 1.9f);
        var pile = go.CreateChild("Pile");
        pile.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
        var zone = go.AddComponent<CollectibleZone>();
        zone.zoneID = id;
        zone.itemType = itemType;
        zone.collectionZone = pile.Transform;
        zone.collectibleSpacing = itemType < ItemSpacing.Length ? ItemSpacing[itemType] : 0.4f;
        zone.canSpawnOnInterval = true;
        zone.spawnInterval = 0.8f;
        zone.spawnElapsed = zone.spawnInterval;
        zone.collectionZoneLimit = limit;
        return zone;
    }

    /// <summary>The bin that empties the carried stack.</summary>
    public static GameObject Trash(GameObject parent, Vector3 at)
    {
        var bin = parent.CreateChild("Trash");
        bin.Transform.LocalPosition = at;
        StationParts.Flat(bin, "Mat", Shape.Box, StationParts.Hex("#c0392b"), new Vector3(0f, 0.02f, 0f), new Vector3(1.7f, 0.04f, 1.7f));
        var can = StationParts.Part(bin, "Bin", Shape.Cylinder, StationParts.Hex("#7f8c99"), new Vector3(0f, 0.45f, 0.55f), new Vector3(0.7f, 0.9f, 0.7f));
        can.AddComponent<BoxCollider>();
        StationParts.Part(bin, "Lid", Shape.Cylinder, StationParts.Hex("#5d6d7e"), new Vector3(0f, 0.93f, 0.55f), new Vector3(0.76f, 0.06f, 0.76f));
        Trigger(bin, "TrashArea", "Destroy_Items", new Vector3(0f, 0.5f, -0.2f), new Vector3(1.6f, 1f, 1.2f));
        return bin;
    }

    /// <summary>The pad that opens the upgrade panel while the player stands on it.</summary>
    public static GameObject Upgrade(GameObject parent, Vector3 at)
    {
        var pad = parent.CreateChild("Upgrade Pad");
        pad.Transform.LocalPosition = at;
        StationParts.Flat(pad, "Pad", Shape.Box, StationParts.Hex("#8e44ad"), new Vector3(0f, 0.02f, 0f), new Vector3(1.8f, 0.04f, 1.8f));
        StationParts.Part(pad, "Arrow", Shape.Cone, PadFill, new Vector3(0f, 0.35f, 0f), new Vector3(0.6f, 0.5f, 0.6f));
        var label = StationsLabel(pad, "Label", new Vector3(0f, 1.4f, 0f), new Vector2(300f, 90f));
        // A deep purple pill and a dark rim: white on the bare floor alone washes out in the sun.
        var pill = label.AddImage("Pill", UpgradeInk.WithAlpha(0.92f), 45f);
        var caption = pill.GameObject.AddText("Caption", "UPGRADE", 52f, Color.White);
        caption.Bold = true;
        var rim = caption.GameObject.AddComponent<Outline>();
        rim.EffectColor = new Color(0.12f, 0.04f, 0.18f, 0.8f);
        rim.EffectDistance = new Vector2(2f, 2f);
        Trigger(pad, "UpgradeArea", "Upgrade", new Vector3(0f, 0.5f, 0f), new Vector3(1.6f, 1f, 1.6f));
        return pad;
    }

    /// <summary>A door leaf hinged at <paramref name="hinge"/>, reaching <paramref name="length"/> along ±Z to close half the doorway.</summary>
    private static Rigidbody Door(GameObject frame, string name, Vector3 hinge, float opensTowards, float length)
    {
        var door = frame.CreateChild(name);
        door.Transform.LocalPosition = hinge;
        // The leaf starts a little off its hinge so it turns clear of the partition's end.
        var leaf = StationParts.Part(door, "Leaf", Shape.Box, DoorWood, new Vector3(0f, 1f, opensTowards * (length * 0.5f + 0.06f)), new Vector3(0.14f, 2f, length - 0.16f));
        leaf.AddComponent<BoxCollider>();
        StationParts.Part(door, "Handle", Shape.Sphere, PadFill, new Vector3(-0.12f, 1f, opensTowards * (length - 0.25f)), new Vector3(0.1f));
        var rb = door.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        rb.Mass = 3f;
        rb.AngularDrag = 2f;
        rb.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Turning +Z towards +X (into the room) is a positive turn about the up axis.
        door.AddComponent<SwingDoor>().direction = opensTowards;
        return rb;
    }

    private static GameObject Wall(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        var wall = StationParts.Part(parent, name, Shape.Box, StationParts.Hex("#b4c7d9"), position, size);
        wall.Tag = Tags.Wall;
        wall.AddComponent<BoxCollider>();
        return wall;
    }

    private static GameObject Trigger(GameObject parent, string name, string tag, Vector3 center, Vector3 size)
    {
        var t = parent.CreateChild(name);
        t.Tag = tag;
        t.Transform.LocalPosition = center;
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return t;
    }

    private static GameObject StationsLabel(GameObject parent, string name, Vector3 at, Vector2 size)
    {
        var go = parent.CreateChild(name);
        go.Layer = 5;
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(0.01f);
        go.AddComponent<Canvas>().RenderMode = RenderMode.WorldSpace;
        go.AddComponent<WorldLabelMinimumSize>();
        go.AddComponent<WorldLabelFade>();
        UIElement.RectOf(go).SizeDelta = size;
        return go;
    }

    /// <summary>Walls of the floor plan stop the player: give every "Wall" part without one its box.</summary>
    private static void Solidify(Transform t)
    {
        if (t.GameObject.Tag == Tags.Wall && t.GameObject.GetComponent<Collider>() == null && t.GameObject.GetComponent<Rigidbody>() == null)
            t.GameObject.AddComponent<BoxCollider>();
        for (int i = 0; i < t.ChildCount; i++) Solidify(t.GetChild(i));
    }
}
