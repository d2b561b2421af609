using Varnel.Actors;
using Varnel.Stations;
using Shape = Varnel.Content.StationParts.Shape;

namespace Varnel.Content;

/// <summary>
/// Each shop's back room gets a roof, an awning over its doorway, lamps that only show inside, and
/// doorway triggers that switch them and bring the camera in closer; the player gets footsteps.
/// </summary>
public static class RoomsContent
{
    public static readonly Vector3 InsideOffset = new(8f, -11f, 0f);

    private static readonly Material BaristaApron = new(Shader.Find(Shader.StandardName)) { Name = "Barista Apron", Color = StationParts.Hex("#6f4e37") };

    public static void Build(ShellObjects shell)
    {
        foreach (var level in shell.Levels)
        {
            if (level.levelPrefab == null) continue;
            foreach (var zone in level.levelPrefab.GetComponentsInChildren<PurchaseZone>(true))
            {
                // Other price pads (the staff desk) are zones too, but open no room to roof over.
                if (zone.Transform.Parent != null && zone.objectID.EndsWith(ZonesContent.BackRoomId, StringComparison.Ordinal))
                    BackRoom(zone.Transform.Parent.GameObject, level.fov);
            }
        }
        Steps(shell.Player);
    }

    /// <summary>Builds the room in the doorway frame of a back room: local +X points inside, the room is 10 deep and 12 wide.</summary>
    public static RoomControl BackRoom(GameObject frame, float fov)
    {
        var roof = StationParts.Part(frame, "Roof", Shape.Box, StationParts.Hex("#b35c44"), new Vector3(5f, 2.4f, 0f), new Vector3(10.6f, 0.25f, 12.6f));
        var awning = StationParts.Part(frame, "Awning", Shape.Box, StationParts.Hex("#e8503a"), new Vector3(-0.7f, 2.6f, 0f), new Vector3(1.2f, 0.12f, 3.6f));
        var roomObject = frame.CreateChild("Room");
        for (int i = 0; i < 2; i++)
        {
            StationParts.Part(roomObject, "Lamp " + i, Shape.Sphere, StationParts.Hex("#fff2b3"), new Vector3(3f + 4f * i, 1.9f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        }
        StationParts.Flat(roomObject, "Rug", Shape.Box, StationParts.Hex("#6d9eeb"), new Vector3(5f, 0.01f, 0f), new Vector3(4f, 0.02f, 3f));
        var room = roomObject.AddComponent<RoomControl>();
        room.roof = roof;
        room.outside = awning;
        room.insideCamOffset = InsideOffset;
        room.insideFov = fov - 6f;
        room.outsideCamOffset = CameraContent.FollowOffset;
        room.outsideFov = fov;
        // Roasting is a barista's job: the shopkeeper's apron turns coffee-brown in here, and stays so.
        room.changeCostume = true;
        room.costume = BaristaApron;
        Door(roomObject, room, "Enter", true, new Vector3(1.1f, 0.9f, 0f));
        Door(roomObject, room, "Leave", false, new Vector3(-0.6f, 0.9f, 0f));
        // The inside meshes start hidden: the player starts outside.
        foreach (var r in roomObject.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = false;
        return room;
    }

    private static void Door(GameObject room, RoomControl control, string name, bool inside, Vector3 at)
    {
        var t = room.CreateChild(name);
        t.Transform.LocalPosition = at;
        var box = t.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.6f, 1.8f, 3f);
        var door = t.AddComponent<MeshRenderControl>();
        door.room = control;
        door.inside = inside;
    }

    /// <summary>Step sounds on the player's own source, at the walk animation's "Step" events.</summary>
    public static Footsteps? Steps(GameObject player)
    {
        var source = player.GetComponent<AudioSource>();
        if (source == null) return null;
        var steps = player.GetComponent<Footsteps>() ?? player.AddComponent<Footsteps>();
        steps.audioSource = source;
        steps.clip = Sounds.Footsteps;
        return steps;
    }
}
