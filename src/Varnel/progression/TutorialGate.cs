using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Progression;

/// <summary>
/// Holds a tutorial marker back until its step can be done, and lets walking into it count only once
/// the step's action has happened. While the step is not possible the marker's ring, arrow and text
/// are hidden and the guide does not point at it; once shown, its trigger is switched on only when
/// the action is done (goods taken, the shelf stocked, the customer served, cash picked up, the
/// station bought), so the walk-in that completes the marker is one that did the thing it teaches.
/// The camera pan the marker is authored with waits until the marker shows, and is skipped when the
/// spot is already on screen.
/// </summary>
public sealed class TutorialGate : Component
{
    public enum Step
    {
        /// <summary>Shown while the source has goods; counts once the player carries some of them.</summary>
        TakeGoods,

        /// <summary>Shown while the player carries the station's goods; counts once the station's stock grew.</summary>
        StockShelf,

        /// <summary>Shown while a customer comes to or waits at the station; counts once that customer is served.</summary>
        Serve,

        /// <summary>Shown while cash lies on the station's pile; counts once some of it was picked up.</summary>
        CollectCash,

        /// <summary>Shown while the player can pay what is left of the station's price; counts once it is paid.</summary>
        Buy,
    }

    public Step step;

    /// <summary>The station the step is about (the shelf to stock, the counter, the pile's station, the one to buy).</summary>
    public StationIdentity? station;

    /// <summary>The goods source of <see cref="Step.TakeGoods"/>.</summary>
    public CollectibleZone? source;

    /// <summary>The goods the step is about.</summary>
    public int itemType;

    /// <summary>Pan the camera to the marker when it shows, if it is off screen then.</summary>
    public bool panWhenShown;

    public bool IsShown { get; private set; }

    public bool IsArmed { get; private set; }

    private TutorialLogic? marker;
    private Collider? trigger;
    private GameControl? game;
    private CarryObjects? carry;
    private int lowestStock = int.MaxValue;
    private int mostCash;
    private bool served;
    private bool panned;
    private bool applied;

    protected override void Awake()
    {
        marker = GetComponent<TutorialLogic>();
        trigger = GetComponent<Collider>();
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Works the step's state out from the shop and shows, hides and arms the marker to match.</summary>
    public void Refresh()
    {
        game ??= GameSingleton.Shell.Game;
        carry ??= (game?.player ?? GameObject.FindWithTag(Tags.Player))?.GetComponent<CarryObjects>();
        bool wasArmed = IsArmed;
        IsArmed = IsArmed || Happened();
        // Once the action happened the marker stays up until walked into, even if its reason has gone.
        bool shown = IsArmed || Possible();
        if (!applied || shown != IsShown || !wasArmed && IsArmed) Apply(shown);
        if (shown && !panned) Pan();
    }

    private bool Possible()
    {
        switch (step)
        {
            case Step.TakeGoods:
                return source != null && source.collectibles.Count > 0 || Carried() > 0;
            case Step.StockShelf:
                return Carried() > 0;
            case Step.Serve:
                return station != null && Open(station) && (station.isInbound || station.isOccupied);
            case Step.CollectCash:
                return Cash() > 0;
            case Step.Buy:
                {
                    var purchase = station?.GetComponent<PurchaseLogic>();
                    if (purchase == null || game == null) return false;
                    return purchase.isPurchased != PurchaseState.Locked || game.playerMoney >= purchase.purchasePrice - purchase.investedPrice;
                }
            default:
                return false;
        }
    }

    private bool Happened()
    {
        switch (step)
        {
            case Step.TakeGoods:
                return Carried() > 0;
            case Step.StockShelf:
                {
                    // Customers take from the display, the fill moves the reserve onto it: only a rise is a delivery.
                    int stock = Stock();
                    if (!IsShown)
                    {
                        lowestStock = stock;
                        return false;
                    }
                    lowestStock = Math.Min(lowestStock, stock);
                    return stock > lowestStock;
                }
            case Step.Serve:
                {
                    var waiting = station?.GetComponent<WaitingLogic>();
                    if (waiting != null && IsShown && waiting.filled == 1) served = true;
                    return served;
                }
            case Step.CollectCash:
                {
                    int cash = Cash();
                    mostCash = Math.Max(mostCash, cash);
                    return IsShown && cash < mostCash;
                }
            case Step.Buy:
                return station?.GetComponent<PurchaseLogic>() is { } p && p.isPurchased != PurchaseState.Locked;
            default:
                return false;
        }
    }

    private void Apply(bool shown)
    {
        applied = true;
        IsShown = shown;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.ActiveSelf != shown) child.SetActive(shown);
        }
        if (trigger != null) trigger.Enabled = shown && IsArmed;
    }

    private void Pan()
    {
        // Decided once the game runs (a pan waits for that anyway), when the camera is where the player is.
        if (game == null || !game.isGameStarted) return;
        panned = true;
        if (marker == null || !panWhenShown) return;
        var cam = Camera.Main;
        // Already well in view (clear of the corners the HUD and the minimap take): the player sees it
        // without losing the camera for seconds.
        if (cam != null && cam.WorldToViewportPoint(Transform.Position) is var v && v.Z > 0f && v.X > 0.15f && v.X < 0.8f && v.Y > 0.15f && v.Y < 0.75f) return;
        marker.showCamera = true;
    }

    private int Carried() => carry != null && itemType >= 0 && itemType < carry.carriedObjCount.Count ? carry.carriedObjCount[itemType] : 0;

    private int Stock()
    {
        var items = station?.GetComponent<ItemLogic>();
        return items == null ? 0 : items.collectibles.Count + items.filledItems.Count;
    }

    private int Cash() => station?.GetComponent<MoneyLogic>() is { } m ? m.spawnedCash.Count : 0;

    private static bool Open(StationIdentity s)
        => s.GameObject.ActiveInHierarchy && (s.GetComponent<PurchaseLogic>() is not { } p || p.isPurchased == PurchaseState.Open);
}
