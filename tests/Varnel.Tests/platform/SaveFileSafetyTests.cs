/*
 * Drives FilePrefsBackend and FileAnalyticsClient against real files, with pipes, folders, links
 * and an oversized save put where they read and write. A typical test prepares the path, opens a
 * backend, loads it through PrefsData, changes a value, flushes, and then inspects the disk or
 * reads the save back through a second backend. Whether an obstacle is made before or after
 * PrefsData is built decides if it meets the load or only the writes. The use of mkfifo and
 * /dev/zero ties the tests to Unix-like systems.
 */
using Microsoft.Extensions.Time.Testing;
using System.Diagnostics;
using Varnel.Platform.Services;

namespace Varnel.Tests.Platform;

/// <summary>Special files and planted links where the save and the analytics file go.</summary>
public sealed class SaveFileSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test and the name gets a random ending, so no two tests
    /// share a folder.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("varnel-files-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    private string SavePath => Path.Combine(dir, "save.json");

    /// <summary>
    /// Waits for the command to end, so the pipe exists before the test goes on; a nonzero exit
    /// code fails the test here.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", [path]);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_pipe_or_a_folder_in_the_save_s_place_is_neither_waited_on_nor_replaced_and_saving_reports_the_problem()
    {
        foreach (var make in new Action<string>[] { MakeFifo, p => Directory.CreateDirectory(p) })
        {
            make(SavePath);
            // Opening a pipe to read normally blocks until a writer comes, and none does here, so
            // a careless load would hang or run past the five seconds.
            var clock = Stopwatch.StartNew();
            using (var backend = new FilePrefsBackend(SavePath))
            {
                var data = new PrefsData(backend);
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "the load waited on the pipe");
                Assert.Equal(0, data.Count);
                Assert.NotNull(backend.Problem);
                data.SetInt("k", 1);
                data.FlushNow();
                data.Dispose();
            }
            // A pipe has length 0 and a folder makes File.Exists false, so this trips only when a
            // regular file with content has taken their place.
            Assert.False(File.Exists(SavePath) && new FileInfo(SavePath).Length > 0, "the special file was replaced");
            // Both rounds use the same path, so it must be free again. The folder delete is not
            // recursive and throws if something was left inside.
            if (Directory.Exists(SavePath)) Directory.Delete(SavePath);
            else File.Delete(SavePath);
        }
    }

    [Fact]
    public void A_link_to_an_endless_device_reads_nothing_and_the_game_starts_fresh()
    {
        // /dev/zero never reaches an end, so reading the whole file would not return.
        File.CreateSymbolicLink(SavePath, "/dev/zero");
        using var backend = new FilePrefsBackend(SavePath);
        var data = new PrefsData(backend);
        Assert.Equal(0, data.Count);
        data.SetInt("k", 1);
        data.FlushNow();
        // The link went aside; the new save is a file of our own.
        Assert.Null(new FileInfo(SavePath).LinkTarget);
        Assert.Single(Directory.GetFiles(dir, "save.json.corrupt-*"));
        data.Dispose();
    }

    [Fact]
    public void A_save_larger_than_any_the_game_writes_is_set_aside()
    {
        // The entries come to about 1.06 million characters. The JSON is well formed, so size is
        // the one reason to refuse it.
        var keys = string.Join(",", Enumerable.Range(0, 60_000).Select(i => $"\"junk{i}\":{i}"));
        File.WriteAllText(SavePath, "{\"version\":1,\"ints\":{" + keys + "}}");
        Assert.True(new FileInfo(SavePath).Length > FilePrefsBackend.MaxSaveBytes);
        using var backend = new FilePrefsBackend(SavePath);
        var data = new PrefsData(backend);
        Assert.Equal(0, data.Count);
        Assert.Single(Directory.GetFiles(dir, "save.json.corrupt-*"));
        data.Dispose();
    }

    [Fact]
    public void A_planted_temporary_link_is_never_written_through()
    {
        string target = Path.Combine(dir, "victim.txt");
        File.WriteAllText(target, "keep me");
        // An ordinary open for writing follows a link and would overwrite victim.txt. The test
        // checks both sides: the target is unchanged, and k still arrives in the save.
        File.CreateSymbolicLink(SavePath + ".tmp", target);
        using (var backend = new FilePrefsBackend(SavePath))
        {
            var data = new PrefsData(backend);
            data.SetInt("k", 7);
            data.FlushNow();
            data.Dispose();
        }
        Assert.Equal("keep me", File.ReadAllText(target));
        using var again = new FilePrefsBackend(SavePath);
        Assert.Equal(7, new PrefsData(again).GetInt("k"));
    }

    [Fact]
    public void Saving_that_keeps_failing_is_logged_once()
    {
        DevLog.Clear();
        using var backend = new FilePrefsBackend(SavePath) { MinWriteInterval = TimeSpan.Zero };
        var data = new PrefsData(backend);
        // Made after the load, so loading succeeds and only the twenty writes fail. Removing it
        // later lets the next flush succeed, which must clear Problem.
        Directory.CreateDirectory(SavePath);
        for (int i = 0; i < 20; i++)
        {
            data.SetInt("k", i);
            data.FlushNow();
        }
        Assert.NotNull(backend.Problem);
        Assert.Single(DevLog.Snapshot(), l => l.Level == LogLevel.Error && l.Text.StartsWith("Saving failed", StringComparison.Ordinal));
        Directory.Delete(SavePath);
        data.SetInt("k", 99);
        data.FlushNow();
        Assert.Null(backend.Problem);
        data.Dispose();
    }

    [Fact]
    public void A_planted_analytics_link_gets_nothing_appended_to_its_target()
    {
        string target = Path.Combine(dir, "victim.txt");
        File.WriteAllText(target, "keep me");
        File.CreateSymbolicLink(Path.Combine(dir, FileAnalyticsClient.FileName), target);
        using var analytics = new FileAnalyticsClient(dir);
        analytics.Initialize();
        analytics.DesignEvent("ui:upgrade:player", 3f);
        // True here means the queue was worked off in time, not that the event reached a file; the
        // failure shows in WriteErrors.
        Assert.True(analytics.Flush(TimeSpan.FromSeconds(5)));
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.True(analytics.WriteErrors > 0);
    }

    /// <summary>
    /// The clock covers 600 ms. At 100,000 bytes the rate limit asks for a gap of 1 s, so one or
    /// two writes fit. At 100 bytes it asks for 1 ms, so the 100 ms minimum rules and writes can
    /// start at 0, 100 and so on to 500 ms, six in all.
    /// </summary>
    [Theory]
    // A 100 KB save at 100 KB a second: one write a second, not five.
    [InlineData(100_000, 1, 2)]
    [InlineData(100, 4, 6)]
    public void A_big_save_is_written_less_often_so_the_disk_sees_a_bounded_rate(int size, int fewest, int most)
    {
        var time = new FakeTimeProvider();
        using var backend = new FilePrefsBackend(SavePath, time) { MinWriteInterval = TimeSpan.FromMilliseconds(100), MaxBytesPerSecond = 100_000 };
        var data = new PrefsData(backend);
        data.SetString("bulk", new string('x', size));
        // Thirty frames of 20 ms; each write is waited for, so the count depends on the clock alone.
        int frames = 0;
        while (frames < 30)
        {
            int before = backend.DiskWrites;
            data.SetInt("frame", ++frames);
            data.Save();
            data.EndOfFrame();
            // Running out of time is no failure: in most frames the gap is still open and no write
            // is due. The first frame gets longer because its write is expected.
            SpinWait.SpinUntil(() => backend.DiskWrites > before, TimeSpan.FromMilliseconds(frames == 1 ? 5000 : 20));
            time.Advance(TimeSpan.FromMilliseconds(20));
        }
        Assert.InRange(backend.DiskWrites, fewest, most);
        // A quit still writes the newest state at once.
        data.FlushNow();
        using var again = new FilePrefsBackend(SavePath);
        Assert.Equal(frames, new PrefsData(again).GetInt("frame"));
        data.Dispose();
    }
}
