using Varnel.Modes.Pickups;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Modes.Runner;

/// <summary>
/// The runner's contacts: an obstacle kills it, a collectible adds money with the flying icon, a
/// gate changes the point value. Once the runner is dead or past the finish nothing else counts,
/// so a gate met in the step of a fatal hit changes neither the points nor the lose screen.
/// </summary>
public sealed class RunnerCollisions : Component
{
    public const string ObstacleTag = Tags.Obstacle;
    public const string CollectibleTag = Tags.Collectible;
    public const string GateTag = Tags.Gate;

    /// <summary>Gates closer than this in depth are one row: passing one closes the others.</summary>
    public const float GateRowDepth = 1.5f;

    public SettingsControl? settings;
    public RunnerPlayer? runnerPlayer;

    /// <summary>Obstacles do not stop the runner: the bench times a whole track with it.</summary>
    public bool ghost;

    /// <summary>Floating "+1" and "x2" labels over the track; optional.</summary>
    public GameObject? popupPrefab;

    /// <summary>Raised after every change of the point value, with the gate that made it.</summary>
    public event Action<RunnerGateControl>? GatePassed;

    public event Action<CollectibleControl>? Collected;

    public event Action? Died;

    protected override void Start()
    {
        runnerPlayer = GetComponent<RunnerPlayer>();
        settings = GameSingleton.Shell.Controls;
    }

    private UIControl? UI => settings?.uIControl;

    private AudioControl? Audio => settings?.game?.audioControl;

    private bool RunOver => runnerPlayer == null || runnerPlayer.isDead || runnerPlayer.isFinished;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!ghost && collision.GameObject.CompareTag(ObstacleTag)) Die(collision.GameObject);
    }

    public void Die(GameObject? obstacle)
    {
        if (RunOver) return;
        var runner = runnerPlayer!;
        runner.animator?.SetTrigger("death");
        runner.isDead = true;
        if (runner.deathParticle != null)
        {
            var fx = EngineObject.Instantiate(runner.deathParticle, Transform);
            fx.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            fx.SetActive(true);
            EngineObject.Destroy(fx, 1f);
        }
        GetComponent<RagdollControls>()?.ToggleRagdoll(Transform, false);
        Fling();
        obstacle?.GetComponentInParent<BreakableObstacle>()?.Break(Transform.Position);
        settings?.ShakeCamera(0f, 0.45f);
        UI?.Feedbacks(Audio?.errorSFX, settings?.errorClip);
        settings?.CustomDebug("Game Event : Runner Died");
        Died?.Invoke();
        StartCoroutine(LoseAfterFall());
    }

    // The limbs, now free, are thrown back from the hit and tumble to the ground.
    private void Fling()
    {
        var root = GetComponent<Rigidbody>();
        foreach (var limb in GetComponentsInChildren<Rigidbody>())
        {
            if (limb == root || limb.IsKinematic) continue;
            limb.AddForce(new Vector3(Rng.Range(-1.5f, 1.5f), Rng.Range(2.5f, 4f), Rng.Range(-4f, -2.5f)), ForceMode.VelocityChange);
            limb.AddTorque(new Vector3(Rng.Range(-6f, -3f), Rng.Range(-2f, 2f), Rng.Range(-3f, 3f)), ForceMode.VelocityChange);
        }
    }

    /// <summary>How long the fall shows before the lose panel covers it.</summary>
    public float loseDelay = 1f;

    private System.Collections.IEnumerator LoseAfterFall()
    {
        if (loseDelay > 0f) yield return WaitForSeconds.Of(loseDelay);
        UI?.Lose();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (RunOver) return;
        if (other.GameObject.CompareTag(CollectibleTag))
        {
            var pickup = other.GetComponentInParent<CollectibleControl>();
            if (pickup != null) Collect(pickup);
        }
        else if (other.GameObject.CompareTag(GateTag))
        {
            var gate = other.GetComponentInParent<RunnerGateControl>();
            if (gate != null) PassGate(gate);
        }
    }

    public void Collect(CollectibleControl pickup)
    {
        if (RunOver || !EngineObject.IsAlive(pickup.GameObject)) return;
        var runner = runnerPlayer!;
        var pos = pickup.Transform.Position;
        float money = CollectibleControl.MoneyOf(pickup.collectibleType, pickup.collectibleValue);
        if (runner.gameControl != null) runner.gameControl.playerMoney += money;
        runner.runMoney += money;
        if (pickup.collectibleParticle != null) Effect(pickup.collectibleParticle, pos, 3f);
        var ui = UI;
        if (ui != null) StartCoroutine(ui.UIMoneySpawner(pos, CollectibleControl.IconIndex(pickup.collectibleType)));
        if (money > 0f) Popup(pos, "+" + VarnelTools.CrunchNumbers(money), UiKit.Gold);
        ui?.Feedbacks(Audio?.collect, null);
        Collected?.Invoke(pickup);
        EngineObject.Destroy(pickup.GameObject);
    }

    public void PassGate(RunnerGateControl gate)
    {
        if (RunOver || gate.used) return;
        var runner = runnerPlayer!;
        CloseRow(gate);
        runner.pointValue = RunnerGateControl.Apply(gate.gateType, runner.pointValue, gate.gateValue);
        if (gate.gateParticle != null) Effect(gate.gateParticle, Transform.Position, 2f);
        bool good = RunnerGateControl.IsGood(gate.gateType, gate.gateValue);
        Popup(gate.Transform.Position + new Vector3(0f, 1.5f, 0f), gate.gateModifier, good ? UiKit.Blue : UiKit.Red);
        UI?.Feedbacks(good ? Audio?.powerup : Audio?.errorSFX, settings?.subtle);
        settings?.CustomDebug("Game Event : Gate " + gate.gateModifier + ", Points = " + runner.pointValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        GatePassed?.Invoke(gate);
        EngineObject.Destroy(gate.GameObject, 0.1f);
    }

    // Gates side by side are one choice: brushing the neighbour on the way through must not count twice.
    private static void CloseRow(RunnerGateControl gate)
    {
        gate.used = true;
        float z = gate.Transform.Position.Z;
        foreach (var other in GameObject.FindObjectsByType<RunnerGateControl>())
        {
            if (other != gate && !other.used && MathF.Abs(other.Transform.Position.Z - z) < GateRowDepth) other.used = true;
        }
    }

    private static void Effect(GameObject template, Vector3 position, float scale)
    {
        var fx = EngineObject.Instantiate(template, position, Quaternion.Identity);
        fx.Transform.LocalScale = template.Transform.LocalScale * scale;
        fx.SetActive(true);
        EngineObject.Destroy(fx, 1f);
    }

    private void Popup(Vector3 position, string text, Color colour)
    {
        if (popupPrefab == null) return;
        var popup = EngineObject.Instantiate(popupPrefab, position + new Vector3(0f, 1.2f, 0f), popupPrefab.Transform.Rotation);
        var label = popup.GetComponentInChildren<Text>(true);
        if (label != null)
        {
            label.Value = text;
            label.Color = colour;
        }
        popup.SetActive(true);
    }
}
