using Varnel.Content;
using Varnel.Bot;
using Varnel.Progression;
using Varnel.Shell;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Shell;

/// <summary>
/// The bot plays the shop; at the moments money changes hands the save a crash would leave is
/// taken as bytes and a fresh game is started from them. What it restores must be one frame of the
/// run: the money together with what it bought, nothing lost older than two seconds, nothing made up.
/// </summary>
public sealed class CrashConsistencyTests : IDisposable
{
    private const float FrameTime = 1f / 30f;
    private const float MaxLossSeconds = 2f;
    private readonly string dir = Directory.CreateTempSubdirectory("varnel-crash-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private sealed record Frame(int Index, double Wealth, HashSet<string> Bought);

    private sealed record Crash(string Kind, int Frame, byte[] Bytes);

    /// <summary>Money plus everything it can still become or already became: cash on the mats, paid-in amounts, prices of what is bought.</summary>
    private static (double Wealth, float Money, HashSet<string> Bought) Measure()
    {
        var game = GameObject.FindWithTag("Settings")!.GetComponent<GameControl>()!;
        float money = (float)game.playerMoney;
        double wealth = money;
        var bought = new HashSet<string>();
        foreach (var s in GameObject.FindObjectsByType<StationIdentity>(true))
        {
            if (s.moneyEnabled) wealth += s.moneyLogic!.spawnedCash.Count * s.moneyLogic.rewardAmount;
            if (!s.purchaseEnabled) continue;
            var p = s.purchaseLogic!;
            wealth += p.isPurchased >= 1 ? p.purchasePrice : p.investedPrice;
            if (p.isPurchased >= 1) bought.Add(s.stationID);
        }
        foreach (var z in GameObject.FindObjectsByType<PurchaseZone>(true))
        {
            wealth += z.isPurchased >= 1 ? z.purchasePrice : z.investedPrice;
            if (z.isPurchased >= 1) bought.Add(z.Key);
        }
        if (GameObject.FindFirstObjectByType<PlayerUpgrades>(true) is { } up)
        {
            foreach (var kind in new[] { UpgradeKind.Capacity, UpgradeKind.Speed })
            {
                for (int l = 0; l < up.LevelOf(kind); l++) wealth += PriceAt(up, kind, l);
            }
        }
        return (wealth, money, bought);
    }

    private static double PriceAt(PlayerUpgrades up, UpgradeKind kind, int level)
    {
        var remote = GameObject.FindFirstObjectByType<Varnel.Progression.RemoteControl>(true);
        float basePrice = remote?.upgradeBasePurchase ?? 1000f;
        float factor = remote?.upgradePriceModifier ?? 1.5f;
        return Math.Round(basePrice * Math.Pow(factor, level), MidpointRounding.AwayFromZero);
    }

    [Fact]
    public void A_crash_just_after_a_pick_up_a_pay_in_or_a_purchase_restores_one_frame_of_the_run()
    {
        var frames = new List<Frame>();
        var crashes = new List<Crash>();
        var taken = new Dictionary<string, int>();
        using (var host = BotRun.Start(new BotJournal(), seed: 7, frameTime: FrameTime))
        {
            var backend = (MemoryPrefsBackend)host.Backend;
            host.Step();
            var last = Measure();
            for (int i = 1; i < (int)(150f / FrameTime); i++)
            {
                host.Step();
                var now = Measure();
                frames.Add(new Frame(i, now.Wealth, now.Bought));
                string? kind = now.Bought.Count > last.Bought.Count ? "purchase"
                    : now.Money > last.Money ? "pick-up"
                    : now.Money < last.Money ? "pay-in"
                    : null;
                last = now;
                if (kind == null) continue;
                // Every purchase, and a spread of the many pick-ups and pay-ins.
                int n = taken.GetValueOrDefault(kind);
                taken[kind] = n + 1;
                if (kind != "purchase" && n % 3 != 0) continue;
                crashes.Add(new Crash(kind, i, FilePrefsBackend.Serialize(new Dictionary<string, PrefValue>(backend.Saved))));
            }
        }
        Assert.Contains(crashes, c => c.Kind == "purchase");
        Assert.True(crashes.Count(c => c.Kind == "pick-up") >= 3 && crashes.Count(c => c.Kind == "pay-in") >= 3, string.Join(",", taken));

        int window = (int)(MaxLossSeconds / FrameTime);
        var failures = new List<string>();
        foreach (var crash in crashes)
        {
            string path = Path.Combine(dir, $"save-{crash.Frame}.json");
            File.WriteAllBytes(path, crash.Bytes);
            using var restarted = Shipped.Start(new FilePrefsBackend(path), seed: 7, frameTime: FrameTime, steps: 0);
            restarted.Step(2);
            var back = Measure();
            var recent = frames.Where(f => f.Index <= crash.Frame && f.Index >= crash.Frame - window).ToList();
            // The restored player may go on paying in or picking up in its first frames; both keep the wealth.
            bool oneFrame = recent.Any(f => Math.Abs(f.Wealth - back.Wealth) < 0.5);
            var lost = frames.First(f => f.Index == Math.Max(1, crash.Frame - window)).Bought.Except(back.Bought).ToList();
            if (!oneFrame || lost.Count > 0)
            {
                double wealthAtCrash = frames.First(f => f.Index == crash.Frame).Wealth;
                failures.Add($"{crash.Kind} at frame {crash.Frame}: restored wealth {back.Wealth} (at the crash {wealthAtCrash}); lost {string.Join(",", lost)}");
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
