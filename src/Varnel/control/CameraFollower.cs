using System.Collections;
using Varnel.Shell;

namespace Varnel.Control;

/// <summary>
/// The camera rig: the parent of the main camera. After every frame's updates it eases the field of
/// view, optionally clamps its yaw, moves toward its target less <see cref="offset"/> and turns toward
/// the target. Per-frame fractions are deliberately not scaled by the frame time; blends and the
/// turn are, so a paused game still settles the rig onto its goal but freezes the blends.
/// </summary>
public sealed class CameraFollower : Component
{
    public Camera? cam;
    public Transform? target;
    public Transform? lookAtTarget;
    public float lerpSpeed = 0.125f;
    public Vector3 offset = new(0f, -10f, 15f);
    public Vector3 tutorialOffset = Vector3.Zero;
    public float cameraXMoveModifier = 1f;
    public float yRotationClamp;
    public float cameraFoV = 90f;
    public bool indieRotation;
    public bool staticCam;
    public Vector3 currPos;
    public Vector3 targetPos;
    public Vector3 lerpPos;
    public float rotY;
    public GameObject? player;

    /// <summary>Field of view the tutorial pan widens to while it shows its spot.</summary>
    public float panFoV = 90f;

    /// <summary>
    /// When set, <see cref="cameraFoV"/> spans the shorter side of the screen: a portrait screen gets the
    /// taller view its narrow width needs to show as much of the floor across as a landscape one.
    /// </summary>
    public bool fitShortSide;

    /// <summary>
    /// The lens: when above zero the camera keeps this narrower angle (across the same side as
    /// <see cref="cameraFoV"/>) and the rig backs off along its line of sight until the floor around
    /// the target fills the frame as <see cref="cameraFoV"/> would. Verticals near the side edges then
    /// stay nearly upright; zero lets the camera's own angle do the framing.
    /// </summary>
    public float lensFoV;

    /// <summary>
    /// Share of the screen's height the view aims ahead of its target on a screen wider than tall, so the
    /// player sits that much lower and the floor ahead of them shows below the top bar instead of under it.
    /// </summary>
    public float wideScreenLead;

    /// <summary>The same on a screen taller than wide, where the bar takes a smaller share.</summary>
    public float tallScreenLead;

    /// <summary>How much of the lead applies, 0..1: rooms blend it to nothing inside, where the view is close and the room shallow.</summary>
    public float leadWeight = 1f;

    // The framing angle the view shows now, eased toward cameraFoV; NaN until the first frame.
    private float framing = float.NaN;

    // Pans in progress that hold the player still; a rig switched off mid-pan gives movement back.
    private int panHolds;
    private JoystickControl? heldJoystick;

    protected override void Awake()
    {
        cam = GameObject.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>() ?? GetComponentInChildren<Camera>();
        player = GameObject.FindWithTag(Tags.Player);
        if (player != null) target = player.Transform;
    }

    protected override void LateUpdate()
    {
        float k = Mathf.Clamp01(lerpSpeed);
        if (cam != null && lensFoV > 0f)
        {
            framing = float.IsNaN(framing) ? cameraFoV : framing + (cameraFoV - framing) * k;
            cam.FieldOfView = Fitted(MathF.Min(lensFoV, framing));
        }
        else if (cam != null)
        {
            float f = cam.FieldOfView;
            float goal = Fitted(cameraFoV);
            cam.FieldOfView = f + (goal - f) * k;
        }
        if (indieRotation) ClampYaw();
        // A destroyed target stops the rig where it is.
        if (target == null || target.GameObject == null) return;
        MoveTowards(target);
        if (!staticCam) SmoothTurn();
        else if (lookAtTarget != null && lookAtTarget.GameObject != null) Transform.LookAt(lookAtTarget.Position, Vector3.UnitY);
    }

    /// <summary>Where the view aims beyond its target this frame, along the floor: <see cref="wideScreenLead"/> or <see cref="tallScreenLead"/> of the screen's height, times <see cref="leadWeight"/>.</summary>
    public Vector3 Lead
    {
        get
        {
            if (staticCam || cam == null) return Vector3.Zero;
            float share = (cam.Aspect > 1f ? wideScreenLead : tallScreenLead) * leadWeight;
            if (share == 0f) return Vector3.Zero;
            var ahead = new Vector3(offset.X, 0f, offset.Z);
            float across = ahead.Length(), drop = MathF.Abs(offset.Y);
            if (across < 0.001f || drop < 0.001f) return Vector3.Zero;
            // The screen's height spans this much at the target, square to the line of sight; a step
            // along the floor shows foreshortened by the angle the view looks down at.
            float distance = offset.Length() * PullBack;
            float height = 2f * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad) * distance;
            float floor = share * height * offset.Length() / drop;
            return ahead * (floor / across);
        }
    }

    /// <summary>The framing angle the view shows now: the camera's own angle when there is no lens.</summary>
    public float Framing => lensFoV > 0f ? (float.IsNaN(framing) ? cameraFoV : framing) : cam?.FieldOfView ?? cameraFoV;

    /// <summary>How many times farther than <see cref="offset"/> the lens puts the rig from its target.</summary>
    public float PullBack => PullBackFor(Framing, lensFoV);

    /// <summary>Distance factor that makes a <paramref name="lens"/> frame what <paramref name="framingFov"/> frames (1 without a lens or for a narrower framing).</summary>
    public static float PullBackFor(float framingFov, float lens)
    {
        if (lens <= 0f || framingFov <= lens) return 1f;
        return MathF.Tan(framingFov * 0.5f * Mathf.Deg2Rad) / MathF.Tan(lens * 0.5f * Mathf.Deg2Rad);
    }

    /// <summary>Jumps the view to the framing <paramref name="fov"/> without easing, for a fresh level or start.</summary>
    public void SetFramingNow(float fov)
    {
        cameraFoV = fov;
        framing = fov;
        if (cam != null) cam.FieldOfView = Fitted(lensFoV > 0f ? MathF.Min(lensFoV, fov) : fov);
    }

    private float Fitted(float fov) => fitShortSide && cam != null ? ShortSideFov(fov, cam.Aspect) : fov;

    /// <summary>The vertical field of view that makes <paramref name="fov"/> the angle across the shorter side.</summary>
    public static float ShortSideFov(float fov, float aspect)
    {
        if (aspect >= 1f || aspect <= 0f) return fov;
        float half = MathF.Tan(fov * 0.5f * Mathf.Deg2Rad) / aspect;
        return 2f * MathF.Atan(half) * Mathf.Rad2Deg;
    }

    protected override void OnDisable()
    {
        if (panHolds == 0) return;
        panHolds = 0;
        if (heldJoystick != null) heldJoystick.canMove = true;
        heldJoystick = null;
    }

    private void ClampYaw()
    {
        float y = Transform.LocalEulerAngles.Y;
        if (y > 180f) y -= 360f;
        rotY = Math.Clamp(y, -yRotationClamp, yRotationClamp);
        var world = Transform.EulerAngles;
        Transform.Rotation = Rotations.Euler(world.X, rotY, world.Z);
    }

    private void MoveTowards(Transform t)
    {
        currPos = Transform.Position;
        var p = t.Position;
        if (!staticCam) p += Lead - offset * PullBack;
        targetPos = new Vector3(p.X / cameraXMoveModifier, p.Y, p.Z);
        lerpPos = currPos + (targetPos - currPos) * Mathf.Clamp01(lerpSpeed);
        Transform.Position = lerpPos;
    }

    private void SmoothTurn()
    {
        var d = target!.Position + Lead + tutorialOffset - Transform.Position;
        d = d.Length() > 0.00001f ? Vector3.Normalize(d) : Vector3.Zero;
        var q = Rotations.LookRotation(d, Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, q, Mathf.Clamp01(Time.DeltaTime * 3f));
    }

    /// <summary>Shows <paramref name="t"/> for <paramref name="displayTime"/> real seconds, then brings the view back to the player.</summary>
    public void PanCameraForTutorial(Transform t, float displayTime, float returnTime)
        => StartCoroutine(TutorialMovement(t, displayTime, returnTime));

    /// <summary>Blends the horizontal and vertical offset and the field of view together, each on its own.</summary>
    public void SmoothCamTrans(float x, float y, float fov, float waitTime)
    {
        RunSequence(SmoothCameraX(x, waitTime));
        RunSequence(SmoothCameraY(y, waitTime));
        RunSequence(SmoothCameraFoV(fov, waitTime));
    }

    /// <summary>As <see cref="SmoothCamTrans(float, float, float, float)"/>, blending the lead's weight too.</summary>
    public void SmoothCamTrans(float x, float y, float fov, float waitTime, float leadWeight)
    {
        SmoothCamTrans(x, y, fov, waitTime);
        RunSequence(Blend(Blended.Lead, leadWeight, waitTime));
    }

    public IEnumerator SmoothCameraX(float x, float waitTime) => Blend(Blended.X, x, waitTime);

    public IEnumerator SmoothCameraY(float x, float waitTime) => Blend(Blended.Y, x, waitTime);

    public IEnumerator SmoothCameraFoV(float x, float waitTime) => Blend(Blended.FoV, x, waitTime);

    private enum Blended : byte
    {
        X,
        Y,
        FoV,
        Lead,
    }

    private float Read(Blended what) => what switch
    {
        Blended.X => offset.X,
        Blended.Y => offset.Y,
        Blended.FoV => cameraFoV,
        _ => leadWeight,
    };

    private void Write(Blended what, float v)
    {
        switch (what)
        {
            case Blended.X: offset.X = v; break;
            case Blended.Y: offset.Y = v; break;
            case Blended.FoV: cameraFoV = v; break;
            default: leadWeight = v; break;
        }
    }

    // Every walk through a doorway blends four values: finished blends wait here for the next.
    private readonly Stack<Blending> idleBlends = new();

    private IEnumerator Blend(Blended what, float x, float waitTime)
    {
        var b = idleBlends.Count > 0 ? idleBlends.Pop() : new Blending(this);
        b.Begin(what, x, waitTime);
        return b;
    }

    // Each step closes the fraction elapsed/waitTime of what is left, so the motion front-loads and
    // lands exactly on the goal when the time is up.
    private sealed class Blending(CameraFollower rig) : IEnumerator
    {
        private Blended what;
        private float x, waitTime, elapsed;

        public object? Current => null;

        public void Begin(Blended value, float goal, float seconds)
        {
            what = value;
            x = goal;
            waitTime = seconds;
            elapsed = 0f;
        }

        public bool MoveNext()
        {
            if (!(elapsed >= waitTime) && rig.Read(what) != x)
            {
                elapsed += Time.DeltaTime;
                float v = rig.Read(what);
                rig.Write(what, v + (x - v) * Mathf.Clamp01(elapsed / waitTime));
                return true;
            }
            rig.idleBlends.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public IEnumerator TutorialMovement(Transform t, float displayTime, float returnTime)
    {
        // The player may have come after this rig was created (a scene built around the rig).
        if (player == null) player = GameObject.FindWithTag(Tags.Player);
        var joystick = player != null ? player.GetComponent<JoystickControl>() : null;
        var previousTarget = target;
        // A fitted camera's own angle is the goal after fitting; the goal to come back to is the unfitted one.
        float storedFov = cam != null && !fitShortSide && lensFoV <= 0f ? cam.FieldOfView : cameraFoV;
        tutorialOffset = new Vector3(100f, -100f, 0f);
        RunSequence(SmoothCameraFoV(panFoV, 1f));
        // Without a movement switch the pan still shows the spot; the player just keeps walking.
        if (joystick != null)
        {
            joystick.canMove = false;
            heldJoystick = joystick;
            panHolds++;
        }
        lerpSpeed = 0.025f;
        target = t;
        yield return WaitForSecondsRealtime.Of(displayTime);
        tutorialOffset = offset;
        target = player != null ? player.Transform : previousTarget;
        if (joystick != null)
        {
            joystick.canMove = true;
            panHolds = Math.Max(0, panHolds - 1);
        }
        RunSequence(SmoothCameraFoV(storedFov, 1f));
        yield return WaitForSecondsRealtime.Of(returnTime);
        // Deliberately not the earlier speed: after a pan the rig follows the player rigidly.
        lerpSpeed = 1f;
    }
}
