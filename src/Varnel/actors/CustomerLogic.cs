using System.Collections;
using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Actors;

/// <summary>
/// One customer from its creation at a door until it walks out: walks to its station's customer
/// point, waits (waving, or losing patience) until the station can serve it, cheers, grants
/// experience, takes what the station offers, leaves cash and walks to its exit, where a
/// "Spawner" trigger removes it. Path customers follow their chain of points first.
/// </summary>
public sealed class CustomerLogic : Component
{
    /// <summary>Real-time pause between taking the item and leaving the cash.</summary>
    public const float PayDelay = 0.4f;

    /// <summary>Patience used before the display appears.</summary>
    public const float PatienceShownAfter = 0.5f;

    /// <summary>Within this distance of its target the customer reacts to station and path triggers.</summary>
    public const float ReachDistance = 2f;

    private static readonly WaitForSecondsRealtime PayWait = new(PayDelay);

    public bool isCarryingObject;

    public bool isCheering = true;

    public bool frustrationEnabled;

    public int xpAmount = 10;

    /// <summary>Base walking speed; the tuning value replaces it on start.</summary>
    public float speed = 4f;

    /// <summary>Real-time pause after paying, before walking away.</summary>
    public float waitTime = 2f;

    public bool canMove = true;

    /// <summary>Set once leaving; only then does a "Spawner" trigger remove the customer.</summary>
    public bool destroyable;

    public Vector3 endPos;

    public Vector3 exitPos;

    public float frustrationTime = 10f;

    /// <summary>Its fill shows the patience used.</summary>
    public Image? frustrationImage;

    public Sprite? frustrateEmoji;

    /// <summary>The drawn face of the emoji, shown with it; hosts without picture files still show a face.</summary>
    public GameObject? frustrateFace;

    public GameObject? frustrateCanvas;

    public float frustrateElapsed;

    public bool canCollide;

    public bool canOverride;

    /// <summary>Anchor of a carried item.</summary>
    public Transform? spawnPoint;

    public GameObject? pathway;

    public List<Transform> paths = new();

    public int pathCount;

    public Animator? animator;

    public AudioControl? audioControl;

    public SettingsControl? settings;

    public AudioSource? audioSource;

    public StatsManager? statsManager;

    public RemoteControl? remoteManager;

    public NavMeshAgent? navMeshAgent;

    /// <summary>The station of the visit in progress, if any.</summary>
    public StationIdentity? CurrentStation { get; private set; }

    /// <summary>True from the cheer on; false for a customer that gave up.</summary>
    public bool IsServed { get; private set; }

    public bool IsFrustrated { get; private set; }

    [NonCloned] private WaitForSecondsRealtime? leaveWait;

    protected override void Start() => InitializeReferences();

    protected override void Update()
    {
        Move();
        FrustrateCheck();
    }

    public void InitializeReferences()
    {
        var settingsObject = GameSingleton.Shell.Settings;
        settings = settingsObject?.GetComponent<SettingsControl>();
        statsManager = settingsObject?.GetComponentInChildren<StatsManager>(true);
        remoteManager = settingsObject?.GetComponentInChildren<RemoteControl>(true);
        audioControl = settingsObject?.GetComponentInChildren<AudioControl>(true);
        audioSource = GetComponent<AudioSource>();
        animator = GetComponent<Animator>();
        navMeshAgent = GetComponent<NavMeshAgent>();
        statsManager?.currentVis.Add(GameObject);
        if (remoteManager != null) speed = remoteManager.customerSpeed;
        if (navMeshAgent != null) navMeshAgent.Speed = Rng.Range(speed - 1f, speed + 1f);
        if (pathway != null) FindPaths();
        leaveWait = WaitForSecondsRealtime.Of(waitTime);
    }

    public void FindPaths()
    {
        var root = pathway!.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name != pathway.Name) paths.Add(child);
        }
    }

    public void Move()
    {
        float d = Vector3.Distance(Transform.Position, endPos);
        if (d < ReachDistance) canCollide = true;
        else if (canOverride) canCollide = false;

        if (canMove)
        {
            // Re-planning to the same point each frame changes nothing but costs a search.
            if (navMeshAgent != null && (!navMeshAgent.HasPath || navMeshAgent.Destination != endPos)) navMeshAgent.SetDestination(endPos);
            animator?.SetBool("canMove", true);
        }
        else
        {
            animator?.SetBool("canMove", false);
        }
    }

    public void FrustrateCheck()
    {
        if (frustrateCanvas == null) return;
        bool show = frustrateElapsed >= PatienceShownAfter;
        if (frustrateCanvas.ActiveSelf != show) frustrateCanvas.SetActive(show);
        if (show)
        {
            var cam = Camera.Main;
            if (cam != null) frustrateCanvas.Transform.Rotation = Rotations.LookRotation(cam.Transform.Forward, cam.Transform.Up);
        }
        if (frustrationImage != null) frustrationImage.FillAmount = frustrationTime > 0f ? frustrateElapsed / frustrationTime : 1f;
    }

    protected override void OnTriggerEnter(Collider other) => Touch(other.GameObject);

    /// <summary>The reaction to a trigger the customer starts touching.</summary>
    public void Touch(GameObject touched)
    {
        string tag = touched.Tag;
        if (tag == "Interact" && canCollide)
        {
            var station = touched.GetComponentInParent<StationIdentity>();
            if (station != null && CurrentStation == null && !destroyable)
            {
                canMove = false;
                station.isOccupied = true;
                station.isInbound = true;
                if (station.waitingEnabled && station.waitingLogic != null) station.waitingLogic.isOnPoint = true;
                CurrentStation = station;
                RunSequence(InteractLogic(station));
            }
        }
        if (tag == "Interact_PathWay" && canCollide && paths.Count > 0)
        {
            endPos = paths[pathCount].Position;
            pathCount++;
            if (pathCount >= paths.Count)
            {
                pathCount = 0;
                endPos = exitPos;
                if (navMeshAgent != null) navMeshAgent.Speed = Rng.Range(speed - 1f, speed + 1f);
            }
        }
        if (tag == "Spawner" && destroyable) Leave();
    }

    /// <summary>
    /// Removes the customer. Its collider goes first: left to the body's removal it would be bound
    /// as a static one for a moment, which makes the walkable grid bake again.
    /// </summary>
    private void Leave()
    {
        var body = GetComponent<Collider>();
        if (body != null) body.Enabled = false;
        EngineObject.Destroy(GameObject);
    }

    /// <summary>The visit; its first step runs inside the trigger handling.</summary>
    public IEnumerator InteractLogic(StationIdentity stationID)
    {
        // Every customer visits, so the steps live in one object the customer keeps from visit to visit.
        if (visit is not { Busy: false }) visit = new Visit(this);
        visit.Begin(stationID);
        return visit;
    }

    // Kept when a pooled customer is made new again: each visit starts it over from its first step.
    [KeptOnReuse] private Visit? visit;

    /// <summary>
    /// The visit's steps: wave while the station is not ready (or give up once patience runs out), then be
    /// served, pay after <see cref="PayDelay"/> of real time and leave after <see cref="waitTime"/>.
    /// </summary>
    private sealed class Visit(CustomerLogic customer) : IEnumerator
    {
        private StationIdentity station = null!;
        private int step;

        public bool Busy { get; private set; }

        public object? Current { get; private set; }

        public void Begin(StationIdentity at)
        {
            station = at;
            step = 0;
            Current = null;
            Busy = true;
        }

        public bool MoveNext()
        {
            var c = customer;
            switch (step)
            {
                case 0:
                    c.canCollide = false;
                    station.isInbound = false;
                    step = 1;
                    goto case 1;
                case 1:
                    if (!IsReady(station))
                    {
                        if (c.frustrationEnabled)
                        {
                            c.frustrateElapsed += Time.DeltaTime;
                            if (c.frustrateElapsed >= c.frustrationTime)
                            {
                                c.Frustrated(station);
                                return Finish();
                            }
                            c.animator?.SetBool("wave", true);
                        }
                        else
                        {
                            c.frustrateElapsed = 0f;
                            c.animator?.SetBool("wave", true);
                            c.FacePlayer();
                        }
                        Current = null;
                        return true;
                    }
                    c.animator?.SetBool("wave", false);
                    c.IsServed = true;
                    c.VisualFeedbacks();
                    Consume(station);
                    Current = PayWait;
                    step = 2;
                    return true;
                case 2:
                    c.canOverride = true;
                    c.animator?.SetBool("canMove", false);
                    // A station without a cash module serves for experience alone.
                    if (station != null && station.moneyLogic != null) station.moneyLogic.AddMoney();
                    Current = c.leaveWait ??= WaitForSecondsRealtime.Of(c.waitTime);
                    step = 3;
                    return true;
                case 3:
                    if (c.isCarryingObject && station != null)
                    {
                        c.animator?.SetBool("carry", true);
                        var factory = ItemControl.Instance;
                        if (factory != null) factory.SpawnedItem(station.itemType, c.spawnPoint ?? c.Transform, false);
                    }
                    if (c.statsManager != null)
                    {
                        c.statsManager.satisfiedVisitors += 1f;
                        c.statsManager.CheckAchievements();
                    }
                    c.ChangeMovementTargets(station!);
                    return Finish();
                default:
                    return false;
            }
        }

        private bool Finish()
        {
            step = 4;
            Current = null;
            station = null!;
            Busy = false;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Gives up the visit: no experience, no payment, the station left as it was.</summary>
    public void Frustrated(StationIdentity stationID)
    {
        animator?.SetBool("wave", false);
        ChangeMovementTargets(stationID);
        IsFrustrated = true;
        if (frustrationImage != null)
        {
            frustrationImage.Sprite = frustrateEmoji;
            frustrationImage.Color = new Color(1f, 1f, 1f, 1f);
        }
        frustrateFace?.SetActive(true);
        if (statsManager != null) statsManager.frustratedVisitors += 1f;
    }

    /// <summary>Releases the station and sends the customer out.</summary>
    public void ChangeMovementTargets(StationIdentity stationID)
    {
        canCollide = false;
        endPos = exitPos;
        canMove = true;
        if (stationID != null)
        {
            stationID.isOccupied = false;
            if (stationID.waitingEnabled && stationID.waitingLogic != null) stationID.waitingLogic.filled = 0;
        }
        CurrentStation = null;
        destroyable = true;
    }

    /// <summary>Cheer and experience.</summary>
    public void VisualFeedbacks()
    {
        if (isCheering)
        {
            animator?.SetTrigger("cheer");
            if (audioSource != null)
            {
                var slider = settings?.uIControl?.sfxSlider;
                if (slider != null) audioSource.Volume = slider.Value;
                var clips = audioControl?.exclamations;
                if (clips != null && clips.Length > 0) audioSource.PlayOneShot(clips[CosmeticRng.Range(0, clips.Length)]);
            }
        }
        var level = GameSingleton.Shell.Level;
        level?.AddXP(xpAmount);
    }

    /// <summary>Receives the walking animation's footstep events; customers make no footstep sound.</summary>
    public void Step()
    {
    }

    /// <summary>Readiness by the station's modules, first match: filling, waiting, then the item display.</summary>
    public static bool IsReady(StationIdentity station)
    {
        if (station.fillingEnabled && station.fillingLogic != null) return station.fillingLogic.filled != 0;
        if (station.waitingEnabled && station.waitingLogic != null) return station.waitingLogic.filled != 0;
        // A station with nothing to wait for serves at once.
        if (station.itemLogic == null) return true;
        return !station.itemLogic.canRefill;
    }

    private static void Consume(StationIdentity station)
    {
        if (station.fillingEnabled && station.fillingLogic != null) station.fillingLogic.CheckFilled();
        else if (station.waitingEnabled && station.waitingLogic != null) station.waitingLogic.isOnPoint = false;
        else if (station.itemLogic != null) ItemControl.Instance?.Remove(station.itemLogic.filledItems);
    }

    private void FacePlayer()
    {
        var player = settings?.game?.player;
        if (player == null) return;
        var to = player.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() < 1e-6f) return;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(to));
    }
}
