/*
 * Checks what a room does to its meshes, roof and camera when the player goes in or out, and how
 * footsteps sound. The RoomControl test builds a room with two door triggers and moves the player
 * through them with Cross, so the whole path from contact to camera is covered. The RoomLogic test
 * calls CheckRendererCamera directly with a framing index. Camera values change gradually, so both
 * tests run the host for a little over a second before comparing them.
 */
using Varnel.Actors;
using Varnel.Control;
using Varnel.Tests.Control;

namespace Varnel.Tests.Actors;

/// <summary>
/// The camera tests read CameraFollower, which CameraFixture.Rig puts into the scene, so the rig
/// has to be built along with the room.
/// </summary>
public class RoomTests
{
    private static MeshRenderer Mesh(GameObject parent, string name, int layer = 0)
    {
        var go = parent.CreateChild(name);
        go.Layer = layer;
        return go.AddComponent<MeshRenderer>();
    }

    // A room with a lamp, a rug, an excluded wall and a mesh on an object that starts inactive.
    private static HeadlessHost Room(bool withShell)
    {
        return HeadlessHost.With(_ =>
        {
            CameraFixture.Rig();
            var player = CameraFixture.Player(new Vector3(0f, 0f, -10f));
            // The collider lets a door trigger notice the player, and the kinematic body is not
            // pushed by physics, so a test can place it by position alone.
            player.AddComponent<SphereCollider>().Radius = 0.3f;
            player.AddComponent<Rigidbody>().IsKinematic = true;
            var roomObject = new GameObject("Room");
            Mesh(roomObject, "Lamp");
            Mesh(roomObject, "Rug");
            Mesh(roomObject, "Wall", LayerMask.Exclude);
            Mesh(roomObject, "Stored").GameObject.SetActive(false);
            var room = roomObject.AddComponent<RoomControl>();
            room.insideCamOffset = new Vector3(6f, -8f, 0f);
            room.insideFov = 40f;
            room.outsideCamOffset = new Vector3(12f, -14f, 0f);
            room.outsideFov = 55f;
            // The roof and outside fields stay null in the other case, which makes the same walk
            // prove that a room works without them.
            if (withShell)
            {
                room.roof = new GameObject("Roof");
                room.outside = new GameObject("Shell");
            }
            // The two doors lie 10 units apart on X, so the player touches one at a time. Each
            // door tells the room through its inside flag which way the player went.
            foreach (var (name, inside, x) in new[] { ("Enter", true, 5f), ("Leave", false, -5f) })
            {
                var t = roomObject.CreateChild(name);
                t.Transform.Position = new Vector3(x, 0f, 0f);
                t.AddComponent<BoxCollider>().IsTrigger = true;
                var door = t.AddComponent<MeshRenderControl>();
                door.room = room;
                door.inside = inside;
            }
        });
    }

    /// <summary>
    /// Puts the player in the door at the given x for two frames, then back at z = -10, clear of
    /// both doors. Leaving the trigger makes the next crossing count as a new entry.
    /// </summary>
    private static void Cross(HeadlessHost host, float x)
    {
        host.FindObject("Player").Transform.Position = new Vector3(x, 0f, 0f);
        host.Step(2);
        host.FindObject("Player").Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WalkingInShowsTheInsideAndGlidesTheCameraAndWalkingOutReversesIt(bool withShell)
    {
        using var host = Room(withShell);
        host.Step();
        var room = host.Find<RoomControl>();
        var follower = host.Find<CameraFollower>();
        // Wall is left out for its layer and Stored for being inactive, so the room controls two
        // of its four meshes.
        Assert.Equal(new[] { "Lamp", "Rug" }, room.renderers.Select(r => r.GameObject.Name));
        // The meshes start hidden, so finding them enabled after the entry can only be the door's
        // work.
        room.ToggleRenderers(false);

        Cross(host, 5f);
        host.RunFor(1.05f);
        Assert.All(room.renderers, r => Assert.True(r.Enabled));
        Assert.Equal(6f, follower.offset.X, 3);
        Assert.Equal(-8f, follower.offset.Y, 3);
        Assert.Equal(40f, follower.cameraFoV, 3);
        // The follower's lead is turned off inside and comes back to 1 outside.
        Assert.Equal(0f, follower.leadWeight, 3);
        if (withShell)
        {
            Assert.False(host.FindObject("Roof").ActiveSelf);
            Assert.False(host.FindObject("Shell").ActiveSelf);
        }

        Cross(host, -5f);
        host.RunFor(1.05f);
        Assert.All(room.renderers, r => Assert.False(r.Enabled));
        Assert.Equal(12f, follower.offset.X, 3);
        Assert.Equal(55f, follower.cameraFoV, 3);
        Assert.Equal(1f, follower.leadWeight, 3);
        if (withShell)
        {
            Assert.True(host.FindObject("Roof").ActiveSelf);
            Assert.True(host.FindObject("Shell").ActiveSelf);
        }
        // The excluded wall and the mesh that was stored away were never touched.
        Assert.True(host.FindObject("Wall").GetComponent<MeshRenderer>()!.Enabled);
    }

    /// <summary>
    /// The first case leaves renderChanger off and uses index 1: offset X 9, field of view 65, and
    /// the mesh stays enabled although false is passed. The second turns it on and uses index 0:
    /// offset X 3, field of view 35, and the mesh is switched off.
    /// </summary>
    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, false)]
    public void AnIndexedRoomFramesByTheTriggersIndexAndSwitchesMeshesOnlyWhenAsked(bool renderChanger, int index, bool expectEnabled)
    {
        using var host = HeadlessHost.With(_ =>
        {
            CameraFixture.Rig();
            var roomObject = new GameObject("Room");
            Mesh(roomObject, "Counter");
            var room = roomObject.AddComponent<RoomLogic>();
            room.renderChanger = renderChanger;
            room.cameraOffsets = [new Vector3(3f, -4f, 0f), new Vector3(9f, -9f, 0f)];
            room.cameraFovs = [35f, 65f];
            room.roof = roomObject.CreateChild("Roof");
        });
        var room = host.Find<RoomLogic>();
        var follower = host.Find<CameraFollower>();
        // The first argument is the state asked for the meshes and the second says whether to hide
        // the roof, which stays visible here.
        room.CheckRendererCamera(false, false, index);
        host.RunFor(1.05f);
        Assert.Equal(room.cameraOffsets[index].X, follower.offset.X, 3);
        Assert.Equal(room.cameraFovs[index], follower.cameraFoV, 3);
        Assert.Equal(expectEnabled, room.renderers[0].Enabled);
        Assert.True(host.FindObject("Roof").ActiveSelf);
        // Only two framings exist, so index 7 is out of range. The call must skip the camera
        // without throwing and still hide the roof.
        room.CheckRendererCamera(false, true, 7); // no such framing: the rest still applies
        Assert.False(host.FindObject("Roof").ActiveSelf);
    }

    [Fact]
    public void FootstepsPlayAtVaryingPitchAndJoinTheEffectSources()
    {
        using var host = HeadlessHost.With(_ =>
        {
            // The audio control sits under an object tagged Settings, and the walker's source is
            // expected to turn up in its otherSFX list without the test adding it.
            var settings = new GameObject("Settings") { Tag = "Settings" };
            settings.CreateChild("Audio").AddComponent<Varnel.Presentation.AudioControl>();
            var walker = new GameObject("Walker");
            var steps = walker.AddComponent<Footsteps>();
            steps.audioSource = walker.AddComponent<AudioSource>();
            steps.clip = [AudioClip.Silent("a", 1f), AudioClip.Silent("b", 1f)];
        });
        var feet = host.Find<Footsteps>();
        Assert.Contains(feet.audioSource!, host.Find<Varnel.Presentation.AudioControl>().otherSFX);
        var pitches = new HashSet<float>();
        for (int i = 0; i < 12; i++)
        {
            feet.Step();
            Assert.InRange(feet.audioSource!.Pitch, 0.8f, 1.2f);
            pitches.Add(feet.audioSource.Pitch);
        }
        // Pitch is picked anew for each step, so repeats are possible. Seven different values in
        // twelve steps are enough to show that it varies.
        Assert.True(pitches.Count > 6);
        // Each step plays exactly one clip as a one-shot, so twelve steps leave twelve entries.
        Assert.Equal(12, feet.audioSource!.OneShots.Count);
    }
}
