using System.Collections;
using Varnel.Shell;

namespace Varnel.Modes.Clicker;

/// <summary>
/// A miner: claims the nearest free cube of its group, walks there, mines it with the blows its
/// animation calls ("Strike"), and walks back to its spawner's spawn point to look for the next one.
/// </summary>
public sealed class ClickerWorker : Component
{
    public const float BlowDamage = 25f;

    /// <summary>The frame time the walking factor was tuned at: 300 × 1/60 s is 5 units per second.</summary>
    public const float ReferenceFrameTime = 1f / 60f;

    /// <summary>Seconds an idle worker waits before it looks for a free cube again.</summary>
    public const float IdleRetry = 1f;

    public Animator? animator;
    public Transform? destination;
    public float customerMoveSpeed = 300f;
    public Rigidbody? rb;
    public bool isMining;
    public GameObject? hitParticle;
    public ClickerResourceControl? clickerResourceControl;
    public ClickerSpawner? clickerSpawner;
    public ClickerResourceObject? resourceObject;
    public bool canMove = true;

    /// <summary>Writes the search's diagnostic lines to the developer log (testers' switch: they are many).</summary>
    public bool logSearch;

    /// <summary>Blows struck so far, for the chips and the tests.</summary>
    public int strikes;

    /// <summary>Raised when one of this worker's blows finishes a cube.</summary>
    public event Action<ClickerWorker, ClickerResourceObject>? Finished;

    private float idleElapsed;
    private bool searching;

    /// <summary>Walking speed in units per second.</summary>
    public float WalkSpeed => customerMoveSpeed * ReferenceFrameTime;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        animator = GetComponentInChildren<Animator>();
        clickerResourceControl = GetComponentInParent<ClickerResourceControl>();
        clickerSpawner = GetComponentInParent<ClickerSpawner>();
        StartCoroutine(CheckMine());
    }

    protected override void Update()
    {
        if (rb == null) return;
        animator?.SetBool("run", rb.Velocity.Length() > 0.1f);
        if (destination == null)
        {
            // Without a cube the worker stays where it is, and looks again now and then: cubes come back.
            if (canMove) rb.Velocity = Vector3.Zero;
            RetryWhenIdle();
            return;
        }
        if (!canMove) return;
        var target = destination.Position;
        var own = Transform.Position;
        var flat = new Vector3(target.X, own.Y, target.Z);
        if ((flat - own).LengthSquared() > 1e-8f) Transform.LookAt(flat);
        // Only the z distance decides arrival.
        // The speed is per second, so a slow frame rate does not make the miners run faster.
        rb.Velocity = MathF.Abs(own.Z - target.Z) >= 0.1f ? Transform.Forward * WalkSpeed : Vector3.Zero;
    }

    private void RetryWhenIdle()
    {
        if (searching || !canMove || resourceObject != null) return;
        idleElapsed += Time.DeltaTime;
        if (idleElapsed < IdleRetry) return;
        idleElapsed = 0f;
        StartCoroutine(CheckMine());
    }

    public IEnumerator CheckMine()
    {
        searching = true;
        try
        {
            float best = 0f;
            while (true)
            {
                if (destination != null)
                {
                    yield return null;
                    yield break;
                }
                var list = clickerResourceControl?.resources;
                if (list == null || list.Count == 0)
                {
                    yield return null;
                    continue;
                }
                int index = -1;
                var own = Transform.Position;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    float d = Vector3.Distance(c.Transform.Position, own);
                    if ((best == 0f || d < best) && !c.isDead && !c.isOccupied)
                    {
                        best = d;
                        resourceObject = c;
                        index = i;
                        if (logSearch) DevLog.Info("set" + c.Name + best.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    }
                }
                if (logSearch) DevLog.Info("aq / " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (index >= 0)
                {
                    resourceObject!.isOccupied = true;
                    destination = resourceObject.Transform;
                }
                else
                {
                    resourceObject = null;
                }
                idleElapsed = 0f;
                yield break;
            }
        }
        finally
        {
            searching = false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Mineable)) Mine(other);
        // Leaving home with a cube already claimed is not coming home.
        else if (other.CompareTag(Tags.SpawnPoint) && resourceObject == null)
        {
            destination = null;
            StartCoroutine(CheckMine());
        }
    }

    public void Mine(Collider other)
    {
        var cube = other.GetComponentInParent<ClickerResourceObject>();
        if (cube == null || cube != resourceObject) return;
        canMove = false;
        if (rb != null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        animator?.SetBool("isMining", true);
        isMining = true;
        var own = Transform.Position;
        var at = other.Transform.Position;
        var flat = new Vector3(at.X, own.Y, at.Z);
        if ((flat - own).LengthSquared() > 1e-8f) Transform.LookAt(flat);
    }

    public void Strike()
    {
        var cube = resourceObject;
        if (cube == null) return;
        strikes++;
        if (hitParticle != null)
        {
            var effect = Instantiate(hitParticle, cube.Transform.Position + new Vector3(0f, cube.Transform.LocalScale.Y * 0.5f, 0f), Quaternion.Identity);
            effect.SetActive(true);
            cube.Transform.Position -= new Vector3(0f, 0.25f, 0f);
            Destroy(effect, 1f);
        }
        bool wasDead = cube.isDead;
        float before = cube.cubeHealth;
        cube.cubeHealth -= BlowDamage;
        if (!wasDead && before > 0f)
        {
            if (cube.cubeHealth <= 0f)
            {
                cube.tile?.CubeMined(cube.Transform.Position);
                Finished?.Invoke(this, cube);
            }
            else clickerResourceControl?.SpawnCube(cube.Transform, Transform);
        }
        if (!wasDead) return;
        resourceObject = null;
        destination = clickerSpawner?.spawnPoint;
        canMove = true;
        isMining = false;
        animator?.SetBool("isMining", false);
    }
}
