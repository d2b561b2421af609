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
}
