using Varnel.Control;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Content;

/// <summary>
/// The main camera rig of the shipped scene: a three-quarter top-down view looking along +X (so up on
/// the stick is up on the screen), the shake on the camera itself, and a shake on every unlock.
/// </summary>
public static class CameraContent
{
    /// <summary>Follow framing: the rig sits this much behind (−X) and above the player; x and y are what rooms blend.</summary>
    public static readonly Vector3 FollowOffset = new(13f, -16f, 0f);

    public const float FollowFov = 60f;

    /// <summary>
    /// The lens across the short side: long enough that a stack at the side edge of a wide screen leans
    /// under 20°, with the rig backed off so the follow framing still shows the same floor.
    /// </summary>
    public const float LensFov = 16f;

    /// <summary>
    /// Share of its height a wide screen aims ahead of the player: on the first screen the back row of
    /// pads and their prices then stand below the top bar, which takes a larger share of a low screen.
    /// </summary>
    public const float WideScreenLead = 0.145f;

    /// <summary>The same on a tall screen: enough that the second back-row price clears the minimap.</summary>
    public const float TallScreenLead = 0.07f;

    private const float ShakeAngle = 5f;

    /// <summary>How far the shipped lens backs the rig off behind where the follow framing would put it.</summary>
    public static float LensPullBackDistance(float framingFov) => FollowOffset.Length() * (CameraFollower.PullBackFor(framingFov, LensFov) - 1f);

    /// <summary>Takes over the shell's rig and camera: follow values, pose, and the level's field of view as the goal.</summary>
    public static CameraFollower Rig(GameObject rig, GameObject cam)
    {
        var follower = rig.GetComponent<CameraFollower>() ?? rig.AddComponent<CameraFollower>();
        // The player starts at the level origin; the rig starts on its goal there.
        Frame(follower, Vector3.Zero);
        // The camera sits on the rig's pivot: the rig's own turn aims it, the shake moves it locally.
        cam.Transform.LocalPosition = Vector3.Zero;
        cam.Transform.LocalRotation = Quaternion.Identity;
        (cam.GetComponent<Camera>() ?? cam.AddComponent<Camera>()).FieldOfView = FollowFov;
        var shake = cam.GetComponent<CameraShakeReciever>() ?? cam.AddComponent<CameraShakeReciever>();
        // A long lens magnifies a turn: the same jolt on screen takes a smaller angle.
        shake.MaximumAngularShake = new Vector3(ShakeAngle, ShakeAngle, ShakeAngle) * (LensFov / FollowFov);
        if (rig.GetComponent<LevelFov>() == null) rig.AddComponent<LevelFov>();
        return follower;
    }

    /// <summary>The scene's camera content once the shell and the levels exist.</summary>
    public static void Build(ShellObjects shell)
    {
        shell.CameraRig.AddComponent<UnlockShake>();
    }

    /// <summary>Sets the follow values and puts the rig on its goal, already facing the player, so the first frame does not glide in.</summary>
    public static void Frame(CameraFollower follower, Vector3 playerPosition)
    {
        follower.offset = FollowOffset;
        follower.cameraFoV = FollowFov;
        // Rigid from the start (as after a tutorial pan): a lagging rig that keeps turning toward the
        // player swings the view on every small step.
        follower.lerpSpeed = 1f;
        // A phone held upright sees as much of the floor across as one held sideways.
        follower.fitShortSide = true;
        follower.panFoV = FollowFov + LevelFov.PanWidening;
        follower.lensFoV = LensFov;
        follower.wideScreenLead = WideScreenLead;
        follower.tallScreenLead = TallScreenLead;
        follower.leadWeight = 1f;
        follower.SetFramingNow(FollowFov);
        follower.Transform.Position = playerPosition + follower.Lead - FollowOffset * follower.PullBack;
        follower.Transform.Rotation = Rotations.LookRotation(FollowOffset, Vector3.UnitY);
    }

}
