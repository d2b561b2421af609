/*
 * Builds the objects shared by the camera tests; call Rig and Player inside a host's setup
 * callback.
 */
using Varnel.Control;

namespace Varnel.Tests.Control;

/// <summary>A rig with the main camera under it, and optionally a player the rig follows.</summary>
internal static class CameraFixture
{
    public static CameraFollower Rig(Vector3 at = default)
    {
        var rig = new GameObject("Rig");
        rig.Transform.Position = at;
        var follower = rig.AddComponent<CameraFollower>();
        var cam = rig.CreateChild("Main Camera");
        cam.Tag = "MainCamera";
        cam.AddComponent<Camera>().FieldOfView = 60f;
        return follower;
    }

    /// <summary>
    /// Pass joystick as false to get a player without a movement switch, which the tutorial pan
    /// must cope with.
    /// </summary>
    public static GameObject Player(Vector3 at = default, bool joystick = true)
    {
        var player = new GameObject("Player") { Tag = "Player" };
        player.Transform.Position = at;
        if (joystick) player.AddComponent<JoystickControl>();
        return player;
    }

    /// <summary>
    /// The bound is inclusive, and the default tolerance absorbs rounding in float positions.
    /// </summary>
    public static bool Near(Vector3 a, Vector3 b, float eps = 1e-4f) => Vector3.Distance(a, b) <= eps;
}
