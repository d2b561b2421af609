using Varnel.Control;

namespace Varnel.Modes.Runner;

/// <summary>
/// The shell's follow rig framed for running: behind and above the runner, looking down the track
/// ahead of it, following half of its sideways moves; set back further on a portrait screen, where
/// the view is narrow.
/// </summary>
public sealed class RunnerCamera : Component
{
    public CameraFollower? follower;
    public Vector3 portraitOffset = new(0f, -10.5f, 11f);
    public Vector3 landscapeOffset = new(0f, -7f, 9.5f);
    public float portraitFov = 62f;
    public float landscapeFov = 52f;
    public Vector3 lookAhead = new(0f, 0f, 7f);

    /// <summary>Past the fog's end nothing shows, so nothing there is drawn.</summary>
    public float farClip = 150f;

    public bool Landscape => Screen.Width > Screen.Height;

    protected override void Start()
    {
        follower ??= GetComponent<CameraFollower>();
        if (follower == null) return;
        Apply();
        // Start on the goal, facing the runner, so the first frame does not glide in.
        var target = follower.target?.Position ?? Vector3.Zero;
        var goal = target - follower.offset;
        follower.Transform.Position = new Vector3(goal.X / follower.cameraXMoveModifier, goal.Y, goal.Z);
        follower.Transform.Rotation = Rotations.LookRotation(target + lookAhead - follower.Transform.Position, Vector3.UnitY);
        if (follower.cam != null)
        {
            follower.cam.FieldOfView = follower.cameraFoV;
            follower.cam.FarClip = farClip;
        }
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (follower == null) return;
        bool land = Landscape;
        follower.offset = land ? landscapeOffset : portraitOffset;
        follower.cameraFoV = land ? landscapeFov : portraitFov;
        follower.tutorialOffset = lookAhead;
        follower.cameraXMoveModifier = 2f;
        follower.lerpSpeed = 0.2f;
        // The chase view is framed by its own angles, without the shop's long lens.
        follower.lensFoV = 0f;
    }
}
