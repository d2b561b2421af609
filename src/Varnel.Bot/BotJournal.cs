using Varnel.Content;
using System.Globalization;
using System.Text;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;

namespace Varnel.Bot;

/// <summary>
/// What a bot's run achieved, in game seconds: each purchase as it happened, and money, XP and the
/// customer counts sampled every <see cref="SampleEvery"/> seconds. Lives outside the scene, so a
/// restart in the middle of a run keeps writing to the same journal. Purchases and the tutorial's end
/// are looked at once per game second, in the last frame before each whole second, so what is written
/// (times to the second) is what a look every frame would have written, at a thirtieth of the cost.
/// </summary>
public sealed class BotJournal
{
    public readonly record struct Unlock(float Time, string Id, float Price);

    public readonly record struct Sample(float Time, double Money, double Xp, int Level, float Satisfied, float Frustrated, int Unlocked, int Total);

    public float SampleEvery { get; init; } = 30f;

    /// <summary>Looks at the purchases every frame instead of once per game second: the reference the cheap way is checked against.</summary>
    public bool LookEveryFrame { get; init; }

    public List<Unlock> Unlocks { get; } = new();

    public List<Sample> Samples { get; } = new();

    /// <summary>Money paid off on price pads.</summary>
    public double Spent => Unlocks.Sum(u => (double)u.Price);

    /// <summary>Game time played across restarts.</summary>
    public float Time { get; set; }

    /// <summary>When the shop's win was reached, if it was.</summary>
    public float? WonAt { get; set; }

    public int TutorialStepsDone { get; set; }

    /// <summary>When the last tutorial marker was completed, if it was.</summary>
    public float? TutorialDoneAt { get; set; }

    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private float nextSample;
    private float nextLook;
    // The scene's pads, zones and tutorial steps, found once per loaded scene.
    private Scene? scanned;
    private readonly List<StationIdentity> stations = new();
    private readonly List<PurchaseZone> zones = new();
    private readonly List<TutorialLogic> steps = new();

    public float? UnlockTime(string idPart) => Unlocks.FirstOrDefault(u => u.Id.Contains(idPart, StringComparison.Ordinal)) is { Id: not null } u ? u.Time : null;

    /// <summary>Notes purchases already made when a run starts or restarts, so they do not count as new.</summary>
    public void Prime()
    {
        foreach (var (id, _, bought) in Purchases())
        {
            if (bought) seen.Add(id);
        }
    }

    public void Record(float dt)
    {
        Time += dt;
        // The frame before a whole second: everything since the last look happened within the second now ending.
        if (LookEveryFrame || Time + dt >= nextLook || Time >= nextLook)
        {
            Look();
            while (nextLook <= Time + dt) nextLook += 1f;
        }
        if (Time >= nextSample)
        {
            nextSample += SampleEvery;
            Samples.Add(Take());
        }
    }

    /// <summary>Looks at the purchases and the tutorial now; called once per game second, and at the end of a run.</summary>
    public void Look()
    {
        Scan();
        if (TutorialDoneAt == null && Time > 1f && AllGone(steps)) TutorialDoneAt = Time;
        // Looked at every second: the two lists by hand rather than through the enumerator, which is made anew each call.
        foreach (var station in stations)
        {
            if (station == null || station.purchasePrice <= 0f) continue;
            var p = station.GetComponent<PurchaseLogic>();
            if (p != null && p.isPurchased == PurchaseState.Open) Seen(station.stationName, station.purchasePrice);
        }
        foreach (var zone in zones)
        {
            if (zone != null && zone.isPurchased == PurchaseState.Open) Seen(zone.objectID, zone.purchasePrice);
        }
    }

    private void Seen(string id, float price)
    {
        if (seen.Add(id)) Unlocks.Add(new Unlock(Time, id, price));
    }

    private static bool AllGone(List<TutorialLogic> list)
    {
        foreach (var t in list)
        {
            if (t != null && !t.GameObject.IsBeingDestroyed) return false;
        }
        return true;
    }

    private void Scan()
    {
        var scene = Runtime.Current.ActiveScene;
        if (ReferenceEquals(scene, scanned)) return;
        scanned = scene;
        stations.Clear();
        stations.AddRange(GameObject.FindObjectsByType<StationIdentity>(true));
        zones.Clear();
        zones.AddRange(GameObject.FindObjectsByType<PurchaseZone>(true));
        steps.Clear();
        steps.AddRange(GameObject.FindObjectsByType<TutorialLogic>(true));
    }

    public Sample Take()
    {
        var game = GameSingleton.Instance?.gameControl ?? GameSingleton.Shell.Game;
        var level = GameObject.FindFirstObjectByType<LevelControl>(true);
        var stats = GameObject.FindFirstObjectByType<StatsManager>(true);
        var shop = GameObject.FindFirstObjectByType<ShopCompletion>(true);
        var (bought, total) = shop?.Progress() ?? (0, 0);
        return new Sample(Time, game?.playerMoney ?? 0, level?.cumulativeXP ?? 0, level?.currentLevel ?? 0,
            stats?.satisfiedVisitors ?? 0, stats?.frustratedVisitors ?? 0, bought, total);
    }

    private IEnumerable<(string Id, float Price, bool Bought)> Purchases()
    {
        Scan();
        foreach (var station in stations)
        {
            if (station == null) continue;
            var p = station.GetComponent<PurchaseLogic>();
            if (p == null || station.purchasePrice <= 0f) continue;
            yield return (station.stationName, station.purchasePrice, p.isPurchased == PurchaseState.Open);
        }
        foreach (var zone in zones)
        {
            if (zone == null) continue;
            yield return (zone.objectID, zone.purchasePrice, zone.isPurchased == PurchaseState.Open);
        }
    }

    /// <summary>The pace a first-time player should feel: first unlock, tutorial done, second room, shop complete.</summary>
    public string Milestones()
    {
        static string At(float? t) => t is { } v ? Clock(v) : "-";
        return string.Create(CultureInfo.InvariantCulture,
            $"first unlock {At(Unlocks.Count > 0 ? Unlocks[0].Time : null)}, tutorial done {At(TutorialDoneAt)}, second room {At(UnlockTime("BackRoom"))}, shop complete {At(WonAt)}");
    }

    /// <summary>The milestones as a printable report.</summary>
    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.AppendLine("unlocks (game time, id, price):");
        foreach (var u in Unlocks) sb.AppendLine(string.Format(inv, "  {0,7} {1,-22} {2,8:0}", Clock(u.Time), u.Id, u.Price));
        if (WonAt is { } w) sb.AppendLine(string.Format(inv, "  {0,7} shop complete", Clock(w)));
        sb.AppendLine(string.Format(inv, "spent on price pads: {0:0}", Spent));
        sb.AppendLine("time      money       xp  level  served  frustrated  bought");
        foreach (var s in Samples)
        {
            sb.AppendLine(string.Format(inv, "{0,7} {1,8:0} {2,8:0} {3,6} {4,7:0} {5,11:0} {6,4}/{7}", Clock(s.Time), s.Money, s.Xp, s.Level, s.Satisfied, s.Frustrated, s.Unlocked, s.Total));
        }
        return sb.ToString();
    }

    public static string Clock(float seconds) => string.Create(CultureInfo.InvariantCulture, $"{(int)seconds / 60}:{(int)seconds % 60:00}");
}
