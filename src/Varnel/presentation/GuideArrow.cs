using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Presentation;

/// <summary>Chooses the guide's target each few frames and turns the arrow towards it.</summary>
public sealed class GuideArrow : Component
{
    public enum Goal
    {
        None,
        Tutorial,
        Purchase,
        Cash,
    }

    public Transform? player;
    public Transform? arrow;
    public Transform? marker;

    /// <summary>Arrow and marker hide when the player is this close to the target.</summary>
    public float arriveDistance = 2.2f;

    /// <summary>How far from the player's centre the arrow sits.</summary>
    public float arrowRadius = 1.3f;

    public Goal goal;

    /// <summary>The spot the guide points at, if any.</summary>
    public Vector3? target;

    /// <summary>What it points at: a tutorial marker, a <see cref="PurchaseLogic"/>, a <see cref="PurchaseZone"/> or a <see cref="MoneyLogic"/>.</summary>
    public Component? targetComponent;

    private GameControl? game;
    private float chooseElapsed = 1f;
    // Filled from the runtime's index each choice: no scene walk and no garbage five times a second.
    private readonly List<TutorialLogic> steps = new();
    private readonly List<PurchaseLogic> pads = new();
    private readonly List<PurchaseZone> zones = new();
    private readonly List<MoneyLogic> cashPiles = new();

    protected override void Start()
    {
        game = GameSingleton.Shell.Game;
    }

    protected override void Update()
    {
        chooseElapsed += Time.DeltaTime;
        if (chooseElapsed >= 0.2f)
        {
            chooseElapsed = 0f;
            Choose();
        }
        Point();
    }

    /// <summary>Picks the target now; the bot calls it to act on the same choice a player sees.</summary>
    public void Choose()
    {
        goal = Goal.None;
        target = null;
        targetComponent = null;
        if (player == null) return;
        var from = player.Position;

        bool tutorialWaits = false;
        GameObject.FindObjectsByType(steps);
        foreach (var step in steps)
        {
            if (step.isTutorialDone == 1 || step.atStep != 1) continue;
            if (step.GetComponent<TutorialGate>() is { IsShown: false })
            {
                tutorialWaits = true;
                continue;
            }
            Set(Goal.Tutorial, step.Transform.Position, step);
            return;
        }
        // The tutorial's next step cannot be done yet (no customer at the counter so far): pointing at a
        // price pad instead would teach the steps out of order.
        if (tutorialWaits) return;

        double money = game?.playerMoney ?? 0;
        float best = float.MaxValue;
        float bestDistance = float.MaxValue;
        GameObject.FindObjectsByType(pads);
        foreach (var pad in pads)
        {
            if (pad.isPurchased != PurchaseState.Locked || pad.purchaseZone == null || !pad.purchaseZone.ActiveInHierarchy) continue;
            Consider(pad, pad.purchaseZone.Transform.Position, pad.purchasePrice - pad.investedPrice);
        }
        GameObject.FindObjectsByType(zones);
        foreach (var zone in zones)
        {
            if (zone.isPurchased != PurchaseState.Locked || zone.purchaseObj == null || !zone.purchaseObj.ActiveInHierarchy) continue;
            Consider(zone, zone.purchaseObj.Transform.Position, zone.purchasePrice - zone.investedPrice);
        }
        if (goal != Goal.None) return;

        int most = 0;
        GameObject.FindObjectsByType(cashPiles);
        foreach (var cash in cashPiles)
        {
            if (cash.spawnedCash.Count <= most || cash.cashSpawnPos == null) continue;
            most = cash.spawnedCash.Count;
            Set(Goal.Cash, cash.cashSpawnPos.Position, cash);
        }

        void Consider(Component what, Vector3 at, float remaining)
        {
            if (remaining > money) return;
            float d = Vector3.Distance(from, at);
            if (remaining > best || (remaining == best && d >= bestDistance)) return;
            best = remaining;
            bestDistance = d;
            Set(Goal.Purchase, at, what);
        }
    }

    private void Set(Goal g, Vector3 at, Component what)
    {
        goal = g;
        target = at;
        targetComponent = what;
    }

    private void Point()
    {
        if (player == null || arrow == null || marker == null) return;
        if (target is not { } t)
        {
            if (arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(false);
            if (marker.GameObject.ActiveSelf) marker.GameObject.SetActive(false);
            return;
        }
        var p = player.Position;
        var flat = new Vector3(t.X - p.X, 0f, t.Z - p.Z);
        float distance = flat.Length();
        bool far = distance > arriveDistance;
        if (arrow.GameObject.ActiveSelf != far) arrow.GameObject.SetActive(far);
        // A tutorial marker has its own arrow overhead.
        bool showMarker = goal != Goal.Tutorial;
        if (marker.GameObject.ActiveSelf != showMarker) marker.GameObject.SetActive(showMarker);
        if (showMarker) marker.Position = new Vector3(t.X, 2.3f + 0.25f * MathF.Sin(Time.TimeSinceStart * 5f), t.Z);
        if (!far) return;
        var dir = flat / distance;
        float yaw = MathF.Atan2(dir.X, dir.Z) * Mathf.Rad2Deg;
        float pulse = 0.12f * MathF.Sin(Time.TimeSinceStart * 6f);
        arrow.Position = new Vector3(p.X, 0.02f, p.Z) + dir * (arrowRadius + pulse);
        arrow.Rotation = Rotations.Euler(0f, yaw, 0f);
    }
}
