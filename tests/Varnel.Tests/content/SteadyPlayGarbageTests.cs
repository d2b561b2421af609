using Varnel.Bot;
using Varnel.Platform.Audio;
using Xunit.Abstractions;

namespace Varnel.Tests.Content;

public sealed class SteadyPlayGarbageTests(ITestOutputHelper output)
{
    /// <summary>
    /// The finished shop as played: the bot serves, stocks and picks up cash, customers come and go, the
    /// clock, money and XP labels change, music and steps play. Once the pools cover the busiest moment,
    /// a window of that play allocates nothing on the main thread. The best of a few windows is taken, so a
    /// pool growing or the runtime compiling under load in one window does not decide the result.
    /// </summary>
    [Fact]
    public void A_steady_window_of_the_finished_shop_in_play_allocates_nothing_on_the_main_thread()
    {
        var journal = new BotJournal { SampleEvery = 60f };
        using var host = BotRun.Start(journal, seed: 7, frameTime: 1f / 30f, rethrow: true);
        // The holder check (VARNEL_POOL_CHECK=on) searches the scene at every reuse and allocates as it does.
        host.Runtime.CheckPoolHolders = false;
        var heard = new List<AudioEvent>();
        void Step()
        {
            host.Step();
            // As the desktop's sound mirror does after every frame; it lets spent voices be reused.
            host.Runtime.FindSystem<AudioSystem>()?.TakeEvents(heard);
            heard.Clear();
        }

        int frames = 0;
        while (journal.WonAt == null && frames < 30 * 60 * 30)
        {
            Step();
            frames++;
        }
        Assert.True(journal.WonAt != null, "the bot finishes the shop within half an hour: " + journal.Milestones());
        // A minute more of play, so the pools grow to what the finished shop needs.
        for (int i = 0; i < 30 * 60; i++) Step();

        var pools = host.Runtime.GetSystem<ObjectPools>();
        var windows = new List<string>();
        long best = long.MaxValue;
        for (int w = 0; w < 6 && best > 0; w++)
        {
            int made = pools.Made, reused = pools.Reused;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 300; i++) Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, bytes);
            windows.Add($"{bytes} B (copies made {pools.Made - made}, reused {pools.Reused - reused})");
        }
        output.WriteLine(string.Join("; ", windows));
        if (best > 0)
        {
            // Where it came from, for the failure message.
            var probe = new AllocationProbe();
            host.Runtime.AllocationProbe = probe;
            for (int i = 0; i < 300; i++) Step();
            host.Runtime.AllocationProbe = null;
            windows.AddRange(probe.Sites().Take(8).Select(s => $"{s.bytes} B in {s.calls} calls: {s.site.Phase}: {s.site.Type.Name} {s.site.Detail}"));
        }
        Assert.True(best == 0, "10 s windows of steady play: " + string.Join("; ", windows));
    }

    /// <summary>
    /// The busy shop as the shop bench measures it: everything bought, about 30 customers, the pools topped
    /// up. Right after a full collection (the runtime drops what it caches about types, which a pooled
    /// copy's reset once asked again) its frames allocate nothing: no voice held for a reader, no first
    /// touch of two customers growing the physics engine's books, no copy's reset.
    /// </summary>
    [Fact]
    public void The_settled_busy_shop_allocates_nothing_after_a_full_collection()
    {
        using var host = new HeadlessHost(BusyShop.Wrap(Varnel.Content.GameScenes.Create()), seed: 7, frameTime: 1f / 60f, rethrow: true);
        host.Load(Varnel.Content.GameScenes.ArcadeIdle);
        host.Runtime.CheckPoolHolders = false;
        var heard = new List<AudioEvent>(AudioSystem.SpareVoices * 2);
        void Step()
        {
            host.Step();
            host.Runtime.FindSystem<AudioSystem>()?.TakeEvents(heard);
            heard.Clear();
        }

        for (int i = 0; i < 60 * 60 || BusyShop.Current is not { Settled: true }; i++)
        {
            Assert.True(i < 60 * 600, "the busy shop settles");
            Step();
        }
        var probe = new AllocationProbe();
        host.Runtime.AllocationProbe = probe;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true);
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60 * 30; i++) Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        host.Runtime.AllocationProbe = null;
        Assert.True(BusyShop.Customers() >= 20, "the shop is busy");
        Assert.True(bytes == 0, $"{bytes} B in 30 s: " + string.Join("; ", probe.Sites().Take(8).Select(s => $"{s.bytes} B in {s.calls} calls: {s.site.Phase}: {s.site.Type.Name} {s.site.Detail}")));
    }
}
