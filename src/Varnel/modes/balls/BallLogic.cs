using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Modes.Balls;

/// <summary>
/// One ball: it keeps a constant velocity (re-imposed every frame, doubled while the boost lasts),
/// bounces off walls by reflecting its last velocity, earns the base income on every wall hit and
/// breaks out of runs that hug an axis.
/// </summary>
public sealed class BallLogic : Component
{
    public const float Speed = 50f;
    public const float BoostedSpeed = 100f;

    /// <summary>Below this speed across an axis the ball counts as moving along it.</summary>
    public const float AxisMargin = 15f;

    /// <summary>Seconds along an axis before the ball is sent off on a new heading.</summary>
    public const float AxisPatience = 1.5f;

    public AddMoney? addMoney;
    public GameManager? gameManager;
    public Rigidbody? rb;
    public bool isItBoosted;
    public List<ParticleSystem> fireBall = new();
    public Vector3 startSpeed;
    public Vector3 lastVelocity;
    public float monotoneTimer;

    protected override void Start()
    {
        addMoney = GameObject.FindFirstObjectByType<AddMoney>();
        gameManager = GameObject.FindFirstObjectByType<GameManager>();
        rb = GetComponent<Rigidbody>();
        if (rb == null) return;
        Transform.Rotation = RandomYaw();
        rb.Rotation = Transform.Rotation;
        rb.Velocity = Transform.Forward * Speed;
        rb.AngularVelocity = Vector3.Zero;
        rb.UseGravity = false;
    }

    private static Quaternion RandomYaw() => Rotations.Euler(0f, Rng.Range(0f, 360f), 0f);

    protected override void Update()
    {
        if (rb == null) return;
        if (startSpeed.LengthSquared() < 1e-10f)
        {
            startSpeed = rb.Velocity;
            return;
        }
        CheckAxis();
        foreach (var fx in fireBall)
        {
            if (fx == null) continue;
            if (isItBoosted && !fx.IsEmitting) fx.Play();
            else if (!isItBoosted && fx.IsEmitting) fx.Stop();
        }
        bool fast = gameManager != null && gameManager.fast;
        if (fast)
        {
            if (!isItBoosted) startSpeed *= 2f;
            rb.Velocity = startSpeed;
            isItBoosted = true;
        }
        else
        {
            if (isItBoosted) startSpeed *= 0.5f;
            rb.Velocity = startSpeed;
            isItBoosted = false;
        }
        lastVelocity = rb.Velocity;
    }

    /// <summary>
    /// A ball that keeps running nearly along x or z (bouncing between two facing walls) is pushed
    /// onto a new random heading. The push turns the held velocity itself, at the ball's own
    /// speed: a push on the body alone would be undone by the next frame's re-imposed velocity.
    /// </summary>
    private void CheckAxis()
    {
        var v = rb!.Velocity;
        if (MathF.Abs(v.X) >= AxisMargin && MathF.Abs(v.Z) >= AxisMargin) return;
        monotoneTimer += Time.DeltaTime;
        if (monotoneTimer <= AxisPatience) return;
        monotoneTimer = 0f;
        Transform.Rotation = RandomYaw();
        rb.Rotation = Transform.Rotation;
        var push = Transform.Forward * Speed;
        float speed = startSpeed.Length();
        var turned = startSpeed + push;
        turned.Y = 0f;
        startSpeed = (turned.LengthSquared() > 1e-6f ? Vector3.Normalize(turned) : Transform.Forward) * speed;
        rb.Velocity = startSpeed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag(Tags.Wall) || rb == null) return;
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        if (addMoney != null && gameManager != null) StartCoroutine(addMoney.ShootMoney(contact.Point, gameManager.baseIncome));
        float length = lastVelocity.Length();
        var d = length > 1e-5f ? lastVelocity / length : Vector3.Zero;
        var n = contact.Normal;
        var bounced = d - 2f * Vector3.Dot(d, n) * n;
        // Walls stand upright, but a contact normal can carry a hair of tilt: keep the ball level.
        bounced.Y = 0f;
        if (bounced.LengthSquared() > 1e-10f) bounced = Vector3.Normalize(bounced) * d.Length();
        bool fast = gameManager != null && gameManager.fast;
        rb.Velocity = bounced * (fast ? BoostedSpeed : Speed);
        startSpeed = rb.Velocity;
    }
}
