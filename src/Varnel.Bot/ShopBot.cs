using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Bot;

/// <summary>
/// A scripted player. It reads the shop the way a person looks at it (what the guide points at,
/// which shelf is empty, where cash lies, who waits at the checkout) and plays only through the
/// movement keys, queued into the runtime's input like the keyboard's own: it walks the navigation
/// grid's path to the spot and stands there while the game does the rest (collecting, stocking,
/// paying in, serving, filling).
/// </summary>
public sealed class ShopBot : Component
{
    private enum Job
    {
        None,
        Tutorial,
        Buy,
        Serve,
        Fill,
        Cash,
        Fetch,
        Stock,
        Trash,

        /// <summary>A trip that achieves nothing: the slow player's wrong turns.</summary>
        Wander,
    }

    public BotJournal? journal;

    private ShopCompletion? completion;

    /// <summary>Cash bundles on one pile worth a detour even with other work waiting.</summary>
    public int cashDetour = 4;

    /// <summary>Factor on the shopkeeper's walking speed: a slower player than the bot walks at half.</summary>
    public float walkFactor = 1f;

    /// <summary>Every this many trips one goes nowhere useful (0: never); 3 wastes a third of them.</summary>
    public int wasteEvery;

    private int trips;
    private Random? wander;

    private readonly List<Vector3> corners = new();
    private readonly bool[] held = new bool[4];
    private static readonly Key[] Keys = [Key.W, Key.S, Key.A, Key.D];

    private GameControl? game;
    private Transform? player;
    private CarryObjects? carry;
    private GuideArrow? guide;

    private Job job;
    private Vector3 spot;
    private Component? subject;
    private int fetchType;
    private float jobElapsed;
    private float jobLimit;
    private float standElapsed;
    private float pathElapsed;
    private int corner;
    private float lastProgress;
    private Vector3 lastPosition;
    private float stuckElapsed;
    private float escapeElapsed;
    private float escapeSide = 1f;
    private Vector3 escapeFrom;

    public string Doing => FormattableString.Invariant($"{job} to {spot.X:0.0},{spot.Z:0.0} corner {corner}/{corners.Count}");

    /// <summary>Adds a bot to the loaded scene; <paramref name="journal"/> collects what it achieves.</summary>
    public static ShopBot Attach(BotJournal? journal = null, bool slow = false)
    {
        var bot = new GameObject("Bot").AddComponent<ShopBot>();
        bot.journal = journal;
        if (slow) bot.PlaySlowly();
        return bot;
    }

    /// <summary>The same scenes, with a bot playing the shop scene.</summary>
    public static SceneRegistry Wrap(SceneRegistry scenes, BotJournal? journal = null, bool slow = false)
        => scenes.WithAfterBuild(_ => Attach(journal, slow), GameScenes.ArcadeIdle);

    /// <summary>A first-time player rather than a bot: half the walking speed, a third of the trips wasted.</summary>
    public void PlaySlowly()
    {
        walkFactor = 0.5f;
        wasteEvery = 3;
    }

    protected override void Start()
    {
        game = GameSingleton.Shell.Game;
        var p = GameObject.FindWithTag(Tags.Player);
        player = p?.Transform;
        carry = p?.GetComponent<CarryObjects>();
        // Scales the walking speed whether or not the motor has multiplied it for its body yet.
        var control = p?.GetComponent<Varnel.Control.JoystickControl>();
        if (control != null) control.moveSpeed *= walkFactor;
        // Its own stream of wrong turns, so the game's random draws stay those of a plain run.
        wander = new Random(1234);
        guide = GameObject.FindFirstObjectByType<GuideArrow>();
        journal?.Prime();
    }

    protected override void OnDisable() => Steer(Vector3.Zero);

    protected override void Update()
    {
        if (player == null || game == null) return;
        float dt = Time.DeltaTime;
        journal?.Record(dt);
        if (journal != null && journal.WonAt == null)
        {
            // Found once: a search every frame was a good part of a headless run's time.
            if (completion == null) completion = GameObject.FindFirstObjectByType<ShopCompletion>();
            if (completion != null && completion.isComplete) journal.WonAt = journal.Time;
        }

        jobElapsed += dt;
        if (job == Job.None || Finished() || jobElapsed > jobLimit) Pick();
        Walk(dt);
    }

    // ---- choosing what to do ------------------------------------------------------------------

    private void Pick()
    {
        PickUseful();
        if (wasteEvery <= 0 || job == Job.None || ++trips % wasteEvery != 0) return;
        Set(Job.Wander, WanderSpot(), null, 10f);
    }

    /// <summary>Somewhere on the shop floor, drawn from the bot's own stream.</summary>
    private Vector3 WanderSpot()
    {
        wander ??= new Random(1234);
        float x = (float)(wander.NextDouble() * 20.0 - 10.0);
        float z = (float)(wander.NextDouble() * 20.0 - 10.0);
        return new Vector3(x, 0f, z);
    }

    private void PickUseful()
    {
        job = Job.None;
        subject = null;
        jobElapsed = 0f;
        standElapsed = 0f;
        guide?.Choose();
        var stations = Stations();
        Runtime.Current.ActiveScene.FindAllComponents(zones, false);

        if (guide is { goal: GuideArrow.Goal.Tutorial, target: { } step })
        {
            Set(Job.Tutorial, step, guide.targetComponent, 25f);
            return;
        }
        if (guide is { goal: GuideArrow.Goal.Purchase, target: { } pad })
        {
            Set(Job.Buy, pad, guide.targetComponent, 30f);
            return;
        }

        // A customer waiting at a staffed counter costs a sale if left.
        foreach (var s in stations)
        {
            if (s.waitingLogic != null && s.isOccupied && Spot(s, "Wait") is { } wait)
            {
                Set(Job.Serve, wait, s, 10f);
                return;
            }
        }
        foreach (var s in stations)
        {
            if (s.fillingLogic != null && s.fillingLogic.filled == 0 && Spot(s, "Fillable") is { } fill)
            {
                Set(Job.Fill, fill, s, 10f);
                return;
            }
        }

        // The first of the stations with the most cash lying about.
        StationIdentity? richest = null;
        foreach (var s in stations)
        {
            if (s.moneyLogic != null && s.moneyLogic.spawnedCash.Count > 0 && (richest == null || s.moneyLogic.spawnedCash.Count > richest.moneyLogic!.spawnedCash.Count)) richest = s;
        }
        if (richest != null && richest.moneyLogic!.spawnedCash.Count >= cashDetour && Spot(richest, "Money") is { } bigPile)
        {
            Set(Job.Cash, bigPile, richest, 8f);
            return;
        }

        if (PickStocking(stations)) return;

        if (richest != null && Spot(richest, "Money") is { } pile)
        {
            Set(Job.Cash, pile, richest, 8f);
            return;
        }
        // Nothing to do: wait by the entrance side of the floor for the next customer.
        Set(Job.None, player!.Position, null, 1f);
    }

    private bool PickStocking(List<StationIdentity> stations)
    {
        if (carry == null) return false;
        // The shelf that needs goods most: fewest displayed and reserved against what it holds.
        StationIdentity? neediest = null;
        float lowest = float.MaxValue;
        foreach (var s in stations)
        {
            var items = s.itemLogic;
            if (items == null || Spot(s, "Refill") == null || Source(s.itemType) == null) continue;
            int stock = items.collectibles.Count + items.filledItems.Count;
            int room = items.collectibleLimit - items.collectibles.Count;
            if (room <= 0) continue;
            float fraction = stock / (float)Math.Max(1, items.collectibleLimit + items.itemLocations?.Transform.ChildCount ?? 0);
            if (fraction < lowest)
            {
                lowest = fraction;
                neediest = s;
            }
        }

        int carried = carry.carriedObjs.Count;
        if (carried > 0)
        {
            // Deliver what is carried to the neediest shelf of that type; with no taker, bin it.
            // The first of the emptiest shelves that takes something carried.
            StationIdentity? taker = null;
            int takerStock = 0;
            foreach (var s in stations)
            {
                if (s.itemLogic == null || Carried(s.itemType) <= 0 || s.itemLogic.collectibles.Count >= s.itemLogic.collectibleLimit || Spot(s, "Refill") == null) continue;
                int stock = s.itemLogic.collectibles.Count + s.itemLogic.filledItems.Count;
                if (taker == null || stock < takerStock)
                {
                    taker = s;
                    takerStock = stock;
                }
            }
            if (taker != null)
            {
                Set(Job.Stock, Spot(taker, "Refill")!.Value, taker, 10f);
                return true;
            }
            bool full = carried >= (int)carry.carryLimit;
            if (full || neediest == null || Carried(neediest.itemType) == 0)
            {
                var bin = GameObject.FindWithTag(Tags.DestroyItems);
                if (bin != null && (neediest != null || full))
                {
                    Set(Job.Trash, bin.Transform.Position, null, 10f);
                    return true;
                }
            }
        }
        if (neediest == null) return false;
        var source = Source(neediest.itemType)!;
        fetchType = neediest.itemType;
        Set(Job.Fetch, source.Transform.Position, source, 10f);
        return true;
    }

    private void Set(Job j, Vector3 at, Component? what, float limit)
    {
        job = j;
        spot = at;
        subject = what;
        jobLimit = limit;
        corners.Clear();
        pathElapsed = float.MaxValue;
        stuckElapsed = 0f;
        lastProgress = float.MaxValue;
    }

    /// <summary>Whether the current job is done, judged by what is on screen.</summary>
    private bool Finished()
    {
        bool there = Flat(player!.Position - spot) < 0.6f;
        if (there) standElapsed += Time.DeltaTime;
        switch (job)
        {
            case Job.Tutorial:
                return subject == null || (subject is Varnel.Progression.TutorialLogic t && (t.isTutorialDone == 1 || !t.GameObject.ActiveInHierarchy)) || (there && standElapsed > 3f);
            case Job.Buy:
                return subject switch
                {
                    PurchaseLogic p => p.isPurchased != PurchaseState.Locked || (there && game!.playerMoney < 1),
                    PurchaseZone z => z.isPurchased != PurchaseState.Locked || (there && game!.playerMoney < 1),
                    _ => true,
                };
            case Job.Serve:
                return subject is not StationIdentity s || !s.isOccupied;
            case Job.Fill:
                return subject is not StationIdentity f || f.fillingLogic == null || f.fillingLogic.filled == 1;
            case Job.Cash:
                return subject is not StationIdentity c || c.moneyLogic == null || c.moneyLogic.spawnedCash.Count == 0;
            case Job.Fetch:
                return carry == null || carry.carriedObjs.Count >= (int)carry.carryLimit || (there && standElapsed > 4f) || (Carried(fetchType) > 0 && subject is CollectibleZone z2 && z2.collectibles.Count == 0 && there && standElapsed > 1.5f);
            case Job.Stock:
                return subject is not StationIdentity st || st.itemLogic == null || Carried(st.itemType) == 0 || st.itemLogic.collectibles.Count >= st.itemLogic.collectibleLimit || (there && standElapsed > 4f);
            case Job.Trash:
                return carry == null || carry.carriedObjs.Count == 0;
            case Job.Wander:
                return there && standElapsed > 0.5f;
            default:
                return standElapsed > 0.5f || jobElapsed > 0.5f;
        }
    }

    // ---- walking ------------------------------------------------------------------------------

    private void Walk(float dt)
    {
        var at = player!.Position;
        float remaining = Flat(at - spot);
        if (remaining < 0.35f)
        {
            Steer(Vector3.Zero);
            return;
        }
        pathElapsed += dt;
        if (pathElapsed > 0.75f || corner >= corners.Count)
        {
            pathElapsed = 0f;
            corners.Clear();
            var nav = Runtime.Current.FindSystem<NavigationWorld>() ?? Runtime.Current.GetSystem<NavigationWorld>();
            if (nav.CalculatePath(at, spot, corners) == NavPathStatus.Invalid || corners.Count == 0) corners.Add(spot);
            corner = 0;
        }
        // Skip corners already reached.
        while (corner < corners.Count - 1 && Flat(corners[corner] - at) < 0.4f) corner++;
        var next = corner < corners.Count ? corners[corner] : spot;
        if (corner >= corners.Count - 1) next = spot;

        // Pushed against something for a while: a sideways step frees it.
        stuckElapsed = Flat(at - lastPosition) < 0.02f ? stuckElapsed + dt : 0f;
        lastPosition = at;
        var dir = new Vector3(next.X - at.X, 0f, next.Z - at.Z);
        if (stuckElapsed > 0.4f && escapeElapsed <= 0f)
        {
            // Pinned (by a customer, a corner): back off, then step aside, alternating sides.
            escapeElapsed = 0.8f;
            escapeSide = -escapeSide;
            escapeFrom = dir;
            stuckElapsed = 0f;
        }
        if (escapeElapsed > 0f)
        {
            escapeElapsed -= dt;
            dir = escapeElapsed > 0.45f ? -escapeFrom : new Vector3(-escapeFrom.Z, 0f, escapeFrom.X) * escapeSide;
            pathElapsed = float.MaxValue;
            stuckElapsed = 0f;
        }
        _ = lastProgress;
        Steer(dir);
    }

    /// <summary>Holds the keys for a direction: W is +X, S −X, A +Z, D −Z; both of a pair for a diagonal.</summary>
    private void Steer(Vector3 dir)
    {
        var input = Runtime.Current.Input;
        float len = Flat(dir);
        Span<bool> want = stackalloc bool[4];
        if (len > 1e-4f)
        {
            float x = dir.X / len, z = dir.Z / len;
            const float axis = 0.42f; // within ~65° of an axis uses its key
            want[0] = x > axis;
            want[1] = x < -axis;
            want[2] = z > axis;
            want[3] = z < -axis;
        }
        for (int i = 0; i < 4; i++)
        {
            if (want[i] == held[i]) continue;
            held[i] = want[i];
            if (want[i]) input.QueueKeyDown(Keys[i]);
            else input.QueueKeyUp(Keys[i]);
        }
    }

    // ---- reading the shop ---------------------------------------------------------------------

    // Filled again at every choice, in the scene's order (ties go to the first), into lists kept for it.
    private readonly List<StationIdentity> found = new();
    private readonly List<StationIdentity> stations = new();
    private readonly List<CollectibleZone> zones = new();

    private List<StationIdentity> Stations()
    {
        Runtime.Current.ActiveScene.FindAllComponents(found, false);
        stations.Clear();
        foreach (var s in found)
        {
            if (s.purchaseLogic == null || s.purchaseLogic.isPurchased == PurchaseState.Open) stations.Add(s);
        }
        found.Clear();
        return stations;
    }

    private CollectibleZone? Source(int type)
    {
        foreach (var z in zones)
        {
            if (z.itemType == type) return z;
        }
        return null;
    }

    private int Carried(int type) => carry != null && type < carry.carriedObjCount.Count ? carry.carriedObjCount[type] : 0;

    private static Vector3? Spot(Component station, string tag) => Find(station.Transform, tag) is { } t ? t.Position with { Y = 0f } : null;

    private static Transform? Find(Transform t, string tag)
    {
        if (!t.GameObject.ActiveInHierarchy) return null;
        if (t.GameObject.Tag == tag) return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            if (Find(t.GetChild(i), tag) is { } found) return found;
        }
        return null;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
