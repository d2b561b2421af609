/*
 * Runs FileAnalyticsClient against real folders under the temp path. Events go in through the
 * client's calls, Flush must return true within five seconds, and only then is the file read back
 * and parsed line by line.
 */
using System.Text.Json;
using Varnel.Platform.Services;

namespace Varnel.Tests.Platform.Services;

public sealed class FileAnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "varnel-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The client is disposed when its test method ends, before this runs. The folder may be
        // missing, since one test never uses it.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// An event broken over two lines would fail to parse here. Clone frees the element from its
    /// document's lifetime.
    /// </summary>
    private static List<JsonElement> Lines(string path)
        => File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Every_event_is_one_json_line_with_time_and_session()
    {
        var time = new DateTimeOffset(2026, 5, 1, 12, 0, 0, TimeSpan.Zero);
        using var client = new FileAnalyticsClient(dir, clock: () => time);
        client.Initialize();
        client.ProgressionEvent(ProgressionStatus.Complete, "Level 5", "13");
        client.DesignEvent("purchase:zone_3:2", 125.5f);
        // The line break must be escaped or the event would take two lines, and NaN is no JSON
        // number, so it must be written some other way for the line to parse.
        client.DesignEvent("odd \"id\"\n", float.NaN);
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));

        var lines = Lines(client.FilePath);
        // Initialize writes a line of its own, which makes four with the three events.
        Assert.Equal(4, lines.Count);
        Assert.All(lines, l => Assert.Equal(client.SessionId, l.GetProperty("session").GetString()));
        Assert.All(lines, l => Assert.Equal(time, DateTimeOffset.Parse(l.GetProperty("time").GetString()!, System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("initialize", lines[0].GetProperty("kind").GetString());
        Assert.Equal("Complete", lines[1].GetProperty("status").GetString());
        Assert.Equal("Level 5", lines[1].GetProperty("progression01").GetString());
        Assert.Equal("13", lines[1].GetProperty("progression02").GetString());
        Assert.Equal(125.5, lines[2].GetProperty("value").GetDouble());
        Assert.Equal("odd \"id\"\n", lines[3].GetProperty("id").GetString());
        Assert.True(client.IsInitialized);
    }

    [Fact]
    public void The_file_rotates_at_its_cap_and_keeps_a_bounded_number_of_files()
    {
        using var client = new FileAnalyticsClient(dir, maxBytes: 2048, keptFiles: 3);
        // 200 lines outgrow three files of 2048 bytes, so the oldest must be dropped. The three
        // kept include the current file.
        for (int i = 0; i < 200; i++) client.DesignEvent("event:" + i, i);
        Assert.True(client.Flush(TimeSpan.FromSeconds(5)));

        var files = Directory.GetFiles(dir).Select(Path.GetFileName).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "analytics.1.jsonl", "analytics.2.jsonl", "analytics.jsonl" }, files);
        Assert.All(Directory.GetFiles(dir), f => Assert.True(new FileInfo(f).Length <= 2048));
        // The newest line is in the current file.
        Assert.Equal("event:199", Lines(client.FilePath)[^1].GetProperty("id").GetString());
    }

    [Fact]
    public void An_unwritable_folder_loses_lines_not_the_game()
    {
        string blocker = Path.Combine(Path.GetTempPath(), "varnel-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            // A file stands where the parent folder should be, so the folder cannot be created
            // whatever rights the user has.
            using var client = new FileAnalyticsClient(Path.Combine(blocker, "sub"));
            client.Initialize();
            client.DesignEvent("x", 1f);
            // Flush still succeeds when writes fail; each of the two lost lines counts as one
            // error.
            Assert.True(client.Flush(TimeSpan.FromSeconds(5)));
            Assert.Equal(2, client.WriteErrors);
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_desktop_tracking_request_is_answered_at_once()
    {
        using var client = new FileAnalyticsClient(dir);
        int? answer = null;
        client.RequestTrackingAuthorization(a => answer = a);
        // Checked right after the request, so the callback must run inside the call.
        Assert.Equal((int)TrackingAuthorization.NotDetermined, answer);
    }
}
