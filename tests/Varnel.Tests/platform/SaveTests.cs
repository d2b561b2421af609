/*
 * Checks how values travel from PrefsData or the static PrefsStore to a backend and back. Values
 * change in memory, Save asks for a write, the end of the frame passes it on, and FlushNow writes
 * without waiting for the gap between writes. File tests then open a second FilePrefsBackend on
 * the same path to see what reached the disk. Tests of the gap move a FakeTimeProvider by hand, so
 * the machine's speed does not decide when a write is due. Tests of the store use
 * MemoryPrefsBackend under a HeadlessHost, whose Step ends the frame.
 */
using Microsoft.Extensions.Time.Testing;
using Varnel.Platform.Host;

namespace Varnel.Tests.Platform;

public sealed class SaveTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "varnel-save-" + Guid.NewGuid().ToString("N"));

    public SaveTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    private string SavePath => Path.Combine(dir, "save.json");

    [Fact]
    public void Values_round_trip_through_the_file_with_their_types()
    {
        using (var backend = new FilePrefsBackend(SavePath))
        {
            var data = new PrefsData(backend);
            data.SetInt("currentLevelNumber", 3);
            data.SetFloat("PlayerMoney", 1234.5f);
            data.SetString("name", "Ünïcode \"quoted\"\n");
            // There is no FlushNow here, so the file has to be complete once PrefsData and its
            // backend are disposed.
            data.Save();
            data.EndOfFrame();
            data.Dispose();
        }
        using var again = new FilePrefsBackend(SavePath);
        var read = new PrefsData(again);
        Assert.Equal(3, read.GetInt("currentLevelNumber"));
        Assert.Equal(1234.5f, read.GetFloat("PlayerMoney"));
        Assert.Equal("Ünïcode \"quoted\"\n", read.GetString("name"));
        // A read of the wrong type gives the default, as the store promises.
        Assert.Equal(9, read.GetInt("PlayerMoney", 9));
    }

    /// <summary>
    /// Three kinds of damage: broken JSON, an empty file, and valid JSON with a string where an int
    /// belongs. The empty file counts as corrupt too, not as a save without values.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("")]
    [InlineData("{\"version\":1,\"ints\":{\"a\":\"x\"}}")]
    public void A_corrupt_save_is_kept_aside_and_the_game_starts_fresh(string content)
    {
        File.WriteAllText(SavePath, content);
        using (var backend = new FilePrefsBackend(SavePath))
        {
            var data = new PrefsData(backend);
            Assert.Equal(0, data.Count);
            data.SetInt("k", 1);
            data.FlushNow();
            data.Dispose();
        }
        Assert.Single(Directory.GetFiles(dir, "save.json.corrupt-*"));
        using var again = new FilePrefsBackend(SavePath);
        Assert.Equal(1, new PrefsData(again).GetInt("k"));
    }

    [Fact]
    public void An_interrupted_write_leaves_the_previous_save_whole()
    {
        using (var backend = new FilePrefsBackend(SavePath))
        {
            var data = new PrefsData(backend);
            data.SetInt("k", 1);
            data.FlushNow();
            data.Dispose();
        }
        // A crash mid-write leaves only a temporary file behind.
        File.WriteAllText(SavePath + ".tmp", "{\"version\":1,\"ints\":{\"k\":");
        // The cut-off JSON exists only under the .tmp name, so k must come from save.json, which
        // the first block completed.
        using var again = new FilePrefsBackend(SavePath);
        Assert.Equal(1, new PrefsData(again).GetInt("k"));
    }

    [Fact]
    public void The_store_writes_at_most_once_per_frame_and_only_when_changed()
    {
        var mem = new MemoryPrefsBackend();
        using var host = HeadlessHost.With(_ => { }, mem);
        for (int i = 0; i < 5; i++)
        {
            PrefsStore.SetInt("k", i);
            PrefsStore.Save();
        }
        host.Step();
        // Five changes and five calls to Save within one frame end in a single write that holds
        // the last value, 4.
        Assert.Equal(1, mem.Writes);
        // k is already 4, so nothing has changed and this Save must not lead to a second write.
        PrefsStore.SetInt("k", 4);
        PrefsStore.Save();
        host.Step();
        Assert.Equal(1, mem.Writes);
        Assert.Equal(4, mem.Saved["k"].Int);
    }

    [Fact]
    public void Snapshots_filled_again_every_frame_hold_exactly_the_latest_values()
    {
        var mem = new MemoryPrefsBackend();
        using var host = HeadlessHost.With(_ => { }, mem);
        PrefsStore.SetString("gone", "soon");
        for (int i = 0; i < 6; i++)
        {
            PrefsStore.SetInt("k", i);
            // The key goes before the save of round 3, so rounds 0 to 2 still hold it and 3 to 5
            // do not. A refilled snapshot that was not cleared of old keys would fail here.
            if (i == 3) PrefsStore.DeleteKey("gone");
            PrefsStore.Save();
            host.Step();
            Assert.Equal(i, mem.Saved["k"].Int);
            Assert.Equal(i < 3, mem.Saved.ContainsKey("gone"));
        }
        // k differs in each of the six frames, so each one costs exactly one write.
        Assert.Equal(6, mem.Writes);
        // What is on record is no longer the store's to change.
        PrefsStore.SetInt("k", 99);
        Assert.Equal(5, mem.Saved["k"].Int);
    }

    [Fact]
    public void The_file_holds_the_last_of_many_frames_of_saves()
    {
        using (var backend = new FilePrefsBackend(SavePath))
        {
            var data = new PrefsData(backend);
            for (int i = 0; i < 200; i++)
            {
                data.SetInt("k", i);
                data.SetFloat("f" + (i % 7), i);
                data.Save();
                data.EndOfFrame();
            }
            data.Dispose();
        }
        using var again = new FilePrefsBackend(SavePath);
        var read = new PrefsData(again);
        Assert.Equal(199, read.GetInt("k"));
        // Eight keys: k and f0 to f6. The last round is 199 = 28 * 7 + 3, so f3 holds 199.
        Assert.Equal(8, read.Count);
        Assert.Equal(199f, read.GetFloat("f3"));
    }

    [Fact]
    public void Saving_every_frame_reaches_the_disk_a_few_times_a_second_and_a_quit_writes_the_last_value()
    {
        var time = new FakeTimeProvider();
        using var backend = new FilePrefsBackend(SavePath, time) { MinWriteInterval = TimeSpan.FromMilliseconds(200) };
        var data = new PrefsData(backend);
        // Thirty frames of 20 ms: the first save goes at once, then one per 200 ms at most.
        int frames = 0;
        while (frames < 30)
        {
            // Waits in real time for the first write to land before asking for the second save.
            // Otherwise a slow start of the writer could merge the first save with later ones.
            if (frames == 1) SpinWait.SpinUntil(() => backend.DiskWrites == 1, TimeSpan.FromSeconds(5));
            data.SetInt("frame", ++frames);
            data.Save();
            data.EndOfFrame();
            time.Advance(TimeSpan.FromMilliseconds(20));
        }
        // Thirty frames cover 600 ms. With 200 ms between writes, at most four fit: at 0, 200, 400
        // and 600 ms.
        Assert.InRange(backend.DiskWrites, 1, 4);
        data.FlushNow();
        using var again = new FilePrefsBackend(SavePath);
        Assert.Equal(frames, new PrefsData(again).GetInt("frame"));
        data.Dispose();
    }

    [Fact]
    public void Saving_every_frame_while_the_writer_is_busy_makes_no_garbage_on_the_game_s_thread()
    {
        // No gap between writes keeps the writer as busy as it can be, so many frames end while a
        // snapshot is in use.
        using var backend = new FilePrefsBackend(SavePath) { MinWriteInterval = TimeSpan.Zero };
        var data = new PrefsData(backend);
        for (int k = 0; k < 40; k++) data.SetFloat("key" + k, k);
        // Called directly and never turned into a delegate, so the calls themselves add nothing to
        // the allocation count.
        void Frame(int f)
        {
            data.SetInt("frame", f);
            data.Save();
            data.EndOfFrame();
            // A little game work, so frames end while a write is under way as well as between writes.
            Thread.SpinWait(20_000);
        }
        // Warm: the writer has had snapshots in every state (written, waiting, superseded).
        for (int f = 0; f < 200; f++) Frame(f);
        // Counts this thread alone, so what the writer allocates on another thread stays out. The
        // 200 frames before it also take one-time costs out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int writes = backend.DiskWrites;
        for (int f = 200; f < 2000; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the zero below: without a good number of writes during the measured frames, it
        // would prove nothing about a busy writer.
        Assert.True(backend.DiskWrites > writes + 10, $"only {backend.DiskWrites - writes} writes overlapped the frames");
        Assert.Equal(0, allocated);
        data.FlushNow();
        using var again = new FilePrefsBackend(SavePath);
        var read = new PrefsData(again);
        Assert.Equal(1999, read.GetInt("frame"));
        Assert.Equal(39f, read.GetFloat("key39"));
        data.Dispose();
    }

    [Fact]
    public void A_save_asked_for_inside_the_write_gap_waits_for_the_clock_not_for_the_disk()
    {
        var time = new FakeTimeProvider();
        using var backend = new FilePrefsBackend(SavePath, time) { MinWriteInterval = TimeSpan.FromSeconds(1) };
        var data = new PrefsData(backend);
        data.SetInt("k", 1);
        data.Save();
        data.EndOfFrame();
        // The first write opens the one-second gap, so it has to be on disk before the second save
        // is asked for.
        SpinWait.SpinUntil(() => backend.DiskWrites == 1, TimeSpan.FromSeconds(5));
        Assert.Equal(1, backend.DiskWrites);

        data.SetInt("k", 2);
        data.Save();
        data.EndOfFrame();
        // No time passes on this clock: the second write waits however long the machine takes.
        Assert.False(SpinWait.SpinUntil(() => backend.DiskWrites > 1, TimeSpan.FromMilliseconds(50)));
        time.Advance(TimeSpan.FromSeconds(1));
        // Advancing the clock only makes the write due; it still takes real time, hence the wait.
        SpinWait.SpinUntil(() => backend.DiskWrites == 2, TimeSpan.FromSeconds(5));
        Assert.Equal(2, backend.DiskWrites);
        // Nothing has been flushed or disposed yet, so the 2 read here comes from the delayed
        // write itself.
        using var again = new FilePrefsBackend(SavePath);
        Assert.Equal(2, new PrefsData(again).GetInt("k"));
        data.Dispose();
    }

    [Fact]
    public void Restart_keeps_only_the_save()
    {
        var mem = new MemoryPrefsBackend();
        var reg = new SceneRegistry();
        reg.Register(0, "t", _ => new GameObject("x"));
        using var host = new HeadlessHost(reg, mem);
        host.Load(0);
        PrefsStore.SetFloat("PlayerMoney", 50f);   // never explicitly saved: quitting must flush it
        var before = host.FindObject("x");
        host.Restart();
        // The reference is not null; the object's conversion to bool reads false because the
        // restart destroyed it.
        Assert.False(before);
        // Read after the restart, so the value has made the round trip through mem and was not
        // just left in memory.
        Assert.Equal(50f, PrefsStore.GetFloat("PlayerMoney"));
    }
}
