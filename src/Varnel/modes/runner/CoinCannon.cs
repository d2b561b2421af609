using Varnel.Modes.Pickups;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// A cannon beside the track that lobs coins onto the lanes ahead of the runner as it comes near; the
/// arc of the next shot is drawn in advance, so the player can see where the coin will land.
/// </summary>
public sealed class CoinCannon : Component
{
    public GameObject? projectile;
    public Transform? muzzle;
    public ArcThrowTrajectory? trajectory;

    /// <summary>Where the shots come down, in the cannon's own space, one after the other.</summary>
    public Vector3[] landings = Array.Empty<Vector3>();

    public float upSpeed = 6f;
    public float interval = 0.7f;

    /// <summary>The cannon fires while the runner is between these distances before it.</summary>
    public float range = 45f;
    public float cutoff = 2f;

    public int fired;
    private float elapsed;
    private Transform? player;

    protected override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player)?.Transform;
        Preview();
    }

    protected override void Update()
    {
        if (player == null || projectile == null || muzzle == null || fired >= landings.Length) return;
        float ahead = Transform.Position.Z - player.Position.Z;
        if (ahead > range || ahead < cutoff) return;
        elapsed += Time.DeltaTime;
        if (elapsed < interval) return;
        elapsed = 0f;
        Fire();
    }

    /// <summary>The force that gives a body of <paramref name="mass"/> this shot's velocity over one physics step.</summary>
    public Vector3 ShotForce(int shot, float mass, float multiplier)
    {
        var target = Transform.TransformPoint(landings[shot]);
        var from = muzzle!.Position;
        float g = -Physics.Gravity.Y;
        float drop = from.Y - target.Y;
        // Up at upSpeed, then down to the landing height: the time of flight solves the fall.
        float t = (upSpeed + MathF.Sqrt(upSpeed * upSpeed + 2f * g * MathF.Max(0f, drop))) / MathF.Max(0.01f, g);
        var v = new Vector3((target.X - from.X) / t, upSpeed, (target.Z - from.Z) / t);
        return v * mass / Time.FixedDeltaTime / MathF.Max(0.0001f, multiplier);
    }

    public void Fire()
    {
        var shot = EngineObject.Instantiate(projectile!, muzzle!.Position, Quaternion.Identity);
        shot.SetActive(true);
        var arc = shot.GetComponent<ArcThrow>();
        var body = shot.GetComponent<Rigidbody>();
        if (arc != null && body != null)
        {
            arc.throwTrajectory = trajectory;
            arc.trajectoryPrefab = trajectory?.GameObject;
            arc.Throw(ShotForce(fired, body.Mass, arc.forceMultiplier));
        }
        fired++;
        Preview();
    }

    // The next shot's arc, before it is fired.
    private void Preview()
    {
        if (trajectory == null || muzzle == null || projectile == null || fired >= landings.Length)
        {
            trajectory?.trajectoryRenderer?.GameObject.SetActive(false);
            return;
        }
        var body = projectile.GetComponent<Rigidbody>();
        var arc = projectile.GetComponent<ArcThrow>();
        if (body == null || arc == null) return;
        trajectory.UpdateTrajectory(ShotForce(fired, body.Mass, arc.forceMultiplier) * arc.forceMultiplier, body, muzzle.Position);
    }
}
