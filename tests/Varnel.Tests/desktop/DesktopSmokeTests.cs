using System.Diagnostics;
using Xunit.Abstractions;

namespace Varnel.Tests.Desktop;

/// <summary>
/// Runs the real executable in a window for a few frames and looks at its screenshot. Needs a
/// display (CI runs the tests under a virtual one); without one they show as skipped.
/// </summary>
public sealed class DesktopSmokeTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    internal static string? FindRepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Varnel.slnx"))) return dir.FullName;
        }
        return null;
    }

    /// <summary>The desktop build of the same configuration as this test assembly, else the newest one.</summary>
    internal static string? FindDesktopDll(string root)
    {
        var bin = Path.Combine(root, "src", "Varnel.Desktop", "bin");
        if (!Directory.Exists(bin)) return null;
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        string preferred = Path.Combine(bin, config, "net10.0", "Varnel.Desktop.dll");
        if (File.Exists(preferred)) return preferred;
        return Directory.GetFiles(bin, "Varnel.Desktop.dll", SearchOption.AllDirectories)
            .OrderByDescending(File.GetLastWriteTimeUtc)
            .FirstOrDefault();
    }

    private (int Code, string Out) RunDesktop(string dll, params string[] args) => RunDesktopWithDataHome(dll, null, args);

    /// <summary>Runs the desktop with <c>XDG_DATA_HOME</c> set to <paramref name="dataHome"/> when given.</summary>
    private (int Code, string Out) RunDesktopWithDataHome(string dll, string? dataHome, params string[] args)
        => RunDesktopWith(dll, dataHome == null ? [] : new() { ["XDG_DATA_HOME"] = dataHome }, args);

    private (int Code, string Out) RunDesktopWith(string dll, Dictionary<string, string> environment, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (key, value) in environment) psi.Environment[key] = value;
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop did not finish within {Limit.TotalSeconds} s");
        }
        p.WaitForExit();
        string text = stdout.Result + stderr.Result;
        output.WriteLine(text);
        return (p.ExitCode, text);
    }

    /// <summary>Why a desktop test cannot run here, or null when it can.</summary>
    internal static string? WhyNot(bool needsDisplay)
    {
        if (needsDisplay && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no DISPLAY to open a window on (run the tests under xvfb-run to include this check)";
        var root = FindRepoRoot();
        return root == null || FindDesktopDll(root) == null ? "the desktop executable is not built (dotnet build builds it)" : null;
    }

    // The attributes have skipped the test when there is nothing to run.
    private static string Prepare(bool needsDisplay = true) => FindDesktopDll(FindRepoRoot()!)!;

    [DesktopTheory]
    [InlineData("540x960", "Demo")]
    [InlineData("1280x720", "1")]
    public void Renders_a_scene_to_a_screenshot_that_shows_something(string size, string scene)
    {
        var dll = Prepare();
        string shot = Path.Combine(Path.GetTempPath(), $"varnel-smoke-{Guid.NewGuid():N}.png");
        try
        {
            var (code, text) = RunDesktop(dll, "--fresh", "--scene", scene, "--size", size, "--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}: {text}");
            Assert.True(File.Exists(shot), "no screenshot written");
            var png = PngPixels.Read(shot);
            var parts = size.Split('x');
            Assert.Equal((int.Parse(parts[0]), int.Parse(parts[1])), (png.Width, png.Height));

            var colours = new HashSet<(byte, byte, byte)>();
            int dark = 0, samples = 0;
            for (int y = 0; y < png.Height; y += 3)
            {
                for (int x = 0; x < png.Width; x += 3)
                {
                    var c = png[x, y];
                    colours.Add(c);
                    if (c.R + c.G + c.B < 30) dark++;
                    samples++;
                }
            }
            // A lit, graded scene with text has thousands of shades; a failed draw has one or two.
            Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the frame looks blank or flat");
            Assert.True(dark < samples / 2, "the frame is mostly black");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Distinct colours in the frame's world part (smoothed edges add the in-between shades), and the
    /// money counter's text, which the filter must leave as it is.
    /// </summary>
    private (int Shades, List<(byte, byte, byte)> Money) WorldShades(string dll, string? edgeFilter)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"varnel-edges-{Guid.NewGuid():N}.png");
        try
        {
            var env = edgeFilter == null ? new Dictionary<string, string>() : new() { ["VARNEL_EDGE_FILTER"] = edgeFilter };
            var (code, text) = RunDesktopWith(dll, env, "--fresh", "--size", "1280x720", "--frames", "30", "--screenshot", shot);
            Assert.True(code == 0, $"exit code {code}: {text}");
            var png = PngPixels.Read(shot);
            var shades = new HashSet<(byte, byte, byte)>();
            // Below the top bar, left of the minimap, above the bottom hint: walls, floor and stations.
            for (int y = 160; y < 560; y++)
            {
                for (int x = 120; x < 1060; x++) shades.Add(png[x, y]);
            }
            var money = new List<(byte, byte, byte)>();
            for (int y = 36; y < 80; y++)
            {
                for (int x = 100; x < 270; x++) money.Add(png[x, y]);
            }
            return (shades.Count, money);
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [DesktopFact]
    public void The_world_is_drawn_with_smoothed_edges_on_the_high_setting()
    {
        var dll = Prepare();
        var (stepped, crisp) = WorldShades(dll, "off");
        var (smoothed, _) = WorldShades(dll, null);
        // Under the virtual screen the edge filter does it; on a GPU, multisampling. Either way the edges gain shades.
        Assert.True(smoothed > stepped * 3 / 2, $"{smoothed} shades smoothed against {stepped} stepped: the edges are not smoothed");
        // The filter itself (what a GPU without multisampling gets) smooths as much, and leaves the interface
        // alone: shades gained by blurring the whole frame would blur the text too.
        var (filtered, money) = WorldShades(dll, "1");
        Assert.True(filtered > stepped * 3 / 2, $"{filtered} shades filtered against {stepped} stepped: the edge filter does not smooth");
        // The vignette under the counter's see-through pill is worked out in the filter's own pass, which
        // rounds a level differently from the overlay; text that went through the filter moves by far more.
        int worst = crisp.Zip(money, (a, b) => Math.Max(Math.Abs(a.Item1 - b.Item1), Math.Max(Math.Abs(a.Item2 - b.Item2), Math.Abs(a.Item3 - b.Item3)))).Max();
        Assert.True(crisp.Count == money.Count && worst <= 2, $"the money counter's text differs by up to {worst} levels with the edges filtered: the interface went through the filter");
    }

    /// <summary>
    /// Other ways of running the filter must draw what the default draws. The split runs it only where
    /// its first pass found an edge, which is a matter of the depth test: a wrong depth leaves edges
    /// unfiltered (or stale) and shows only as a changed picture, so it must agree to the byte. With
    /// uniforms, the size and vignette the default writes into the source are read at run time instead:
    /// a constant folded at compile time may round a level differently on a few pixels, but a wrong
    /// constant (size, border, vignette) moves whole edges or rings. A scripted run draws the same frame every time.
    /// </summary>
    [DesktopTheory]
    [InlineData("1280x720", "split", 0, 0)]
    [InlineData("540x960", "split", 0, 0)]
    [InlineData("1280x720", "uniforms", 1, 20)]
    [InlineData("1920x1080", "uniforms", 1, 40)]
    public void Each_way_of_running_the_edge_filter_draws_what_the_default_draws(string size, string mode, int maxLevels, int maxPixels)
    {
        var dll = Prepare();
        string dir = Directory.CreateTempSubdirectory("varnel-edges-").FullName;
        try
        {
            string script = Path.Combine(dir, "still.txt");
            File.WriteAllText(script, "wait 1\nshot still\n");
            PngPixels Shot(string mode)
            {
                string shots = Path.Combine(dir, mode);
                var (code, text) = RunDesktopWith(dll, new() { ["VARNEL_EDGE_FILTER"] = mode }, "--fresh", "--size", size, "--script", script, "--shots", shots);
                Assert.True(code == 0, $"exit code {code}: {text}");
                return PngPixels.Read(Path.Combine(shots, $"still-{size}.png"));
            }
            var other = Shot(mode);
            var whole = Shot("1");
            int differing = 0, worst = 0;
            for (int i = 0; i < whole.Data.Length; i += whole.Channels)
            {
                int d = 0;
                for (int k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(other.Data[i + k] - whole.Data[i + k]));
                if (d > 0) differing++;
                worst = Math.Max(worst, d);
            }
            Assert.True(differing <= maxPixels && worst <= maxLevels, $"{differing} pixels differ by up to {worst} levels between the {mode} filter and the default");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The sky is left out where the ground covers the whole picture (the shop's follow camera); where the
    /// horizon shows (the runner) it is drawn. Either way the frame must be the one drawn with the sky.
    /// </summary>
    [DesktopTheory]
    [InlineData("1280x720", "ArcadeIdle")]
    [InlineData("540x960", "ArcadeIdle")]
    [InlineData("540x960", "Runner")]
    public void Leaving_out_the_sky_the_ground_hides_changes_no_pixel(string size, string scene)
    {
        var dll = Prepare();
        string dir = Directory.CreateTempSubdirectory("varnel-sky-").FullName;
        try
        {
            string script = Path.Combine(dir, "still.txt");
            File.WriteAllText(script, "wait 1\nshot still\n");
            PngPixels Shot(string sky)
            {
                string shots = Path.Combine(dir, sky);
                var (code, text) = RunDesktopWith(dll, new() { ["VARNEL_SKY"] = sky }, "--fresh", "--scene", scene, "--size", size, "--script", script, "--shots", shots);
                Assert.True(code == 0, $"exit code {code}: {text}");
                return PngPixels.Read(Path.Combine(shots, $"still-{size}.png"));
            }
            var always = Shot("always");
            var usual = Shot("usual");
            int differing = 0;
            for (int i = 0; i < always.Data.Length; i++)
            {
                if (always.Data[i] != usual.Data[i]) differing++;
            }
            Assert.True(differing == 0, $"{differing} of {always.Data.Length} bytes differ with the sky always drawn");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// On the virtual screen the GL is a software rasteriser: a multisampled window there smooths nothing
    /// and makes every frame of play far dearer, so the game does not ask for one.
    /// </summary>
    [DesktopFact]
    public void Play_on_a_software_rasteriser_gets_no_multisampled_window()
    {
        var dll = Prepare();
        var (code, text) = RunDesktopWith(dll, [], "--fresh", "--size", "540x960", "--frames", "5");
        Assert.True(code == 0, $"exit code {code}: {text}");
        Assert.Contains("edges:", text);
        Assert.DoesNotContain("multisampled on a software rasteriser", text);
    }

    [DesktopFact]
    public void Bench_draws_its_heavy_scene_without_allocating_once_warm()
    {
        var dll = Prepare();
        var (code, text) = RunDesktop(dll, "--bench", "--frames", "40");
        Assert.True(code == 0, $"exit code {code}: {text}");
        Assert.Contains("allocated 0 bytes/frame (main thread)", text);
        Assert.Matches(@"world: \d+ meshes drawn one by one and \d+ merged into \d+ pieces of scenery after culling", text);
        // The edge filter's cost has its own row.
        Assert.Matches(@"antialias\s+\d+\.\d+", text);
    }

    [DesktopFact]
    public void Play_bench_times_each_frame_shown_once_and_says_why_long_ones_were_long()
    {
        var dll = Prepare();
        // Each frame that goes on screen is timed once, from the one before.
        var (code, text) = RunDesktop(dll, "--bench-play", "--frames", "150");
        Assert.True(code == 0, $"exit code {code}: {text}");
        var part = System.Text.RegularExpressions.Regex.Match(text, @"last part: (\d+) frames, p50 \d+\.\d+ ms.*\(as drawn: p99 \d+\.\d+, max \d+\.\d+, \d+ over\)");
        Assert.True(part.Success, text);
        Assert.InRange(int.Parse(part.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 140, 150);
        Assert.Matches(@"waited for a processor \d+\.\d+ ms per second on the main thread", text);
        Assert.Matches(@"long frame \d+ at \d+\.\d+ s: .* present \d+\.\d+ .*waited for a processor .*pooled copies made, \d+ navigation bakes", text);
        Assert.Matches(@"session after its first second: \d+ frames", text);
    }

    [DesktopFact]
    public void A_bench_neither_reads_nor_writes_the_players_save()
    {
        var dll = Prepare();
        string home = Directory.CreateTempSubdirectory("varnel-home-").FullName;
        try
        {
            string folder = Path.Combine(home, "varnel");
            Directory.CreateDirectory(folder);
            string save = Path.Combine(folder, "save.json");
            // The play bench runs the real game, which would save over this on its way out.
            const string Players = "{\"PlayerMoney\":\"12.5\",\"currentLevelNumber\":\"3\"}";
            File.WriteAllText(save, Players);
            var (code, text) = RunDesktopWithDataHome(dll, home, "--bench-play", "--frames", "60");
            Assert.True(code == 0, $"exit code {code}: {text}");
            Assert.Equal(Players, File.ReadAllText(save));
            Assert.Equal([save], Directory.GetFiles(folder));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    }

    [DesktopTheory(needsDisplay: false)]
    [InlineData("--bogus")]
    [InlineData("--size", "big")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames")]
    [InlineData("--scene", "NoSuchScene", "--fresh", "--frames", "1")]
    [InlineData("--bench-shop", "--data-dir", "somewhere")]
    [InlineData("--bench-shop", "--bench-play")]
    public void Rejects_a_bad_command_line_with_usage_and_exit_code_2(params string[] args)
    {
        // The line is checked before any window opens.
        var dll = Prepare(needsDisplay: false);
        var (code, text) = RunDesktop(dll, args);
        Assert.Equal(2, code);
        Assert.Contains(args[0] == "--scene" ? "no scene" : "usage:", text);
    }

    [DesktopTheory]
    [InlineData("TERM")]
    [InlineData("HUP")]
    [InlineData("INT")]
    public async Task A_close_signal_saves_and_exits_like_closing_the_window(string signal)
    {
        var dll = Prepare();
        string data = Directory.CreateTempSubdirectory("varnel-signal-").FullName;
        try
        {
            string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
            // A runner started in the background (nohup, `&`) passes ignored HUP and INT on to its
            // children, and a program rightly keeps an ignore it inherits: start the game with the
            // default dispositions so the test sees what a player's terminal would send.
            var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--default-signal=HUP,INT,TERM", dotnet, dll, "--data-dir", data, "--autoplay" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            _ = p.StandardOutput.ReadToEndAsync();
            string save = Path.Combine(data, "save.json");
            var until = DateTime.UtcNow + Limit;
            while (!File.Exists(save) && DateTime.UtcNow < until && !p.HasExited) Thread.Sleep(50);
            Assert.True(File.Exists(save), "the game never saved while running: " + (p.HasExited ? await stderr : ""));
            // The money just written by the bot's first frames; the close must leave a whole file behind.
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!p.WaitForExit(Limit))
            {
                p.Kill(entireProcessTree: true);
                Assert.Fail("the game did not close on SIG" + signal);
            }
            output.WriteLine(await stderr);
            Assert.Equal(0, p.ExitCode);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(save));
            Assert.True(doc.RootElement.GetProperty("floats").TryGetProperty("PlayerMoney", out _));
            Assert.Empty(Directory.GetFiles(data, "save.json.tmp*"));
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    // {file} is an existing regular file, {dir} an empty folder.
    [DesktopTheory(needsDisplay: false)]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", "{file}")]
    [InlineData("--data-dir", "{file}/save")]
    [InlineData("--data-dir", "/proc/1/nope")]
    [InlineData("--fresh", "--screenshot", "{file}/shot.png")]
    [InlineData("--fresh", "--screenshot", "{dir}/missing/shot.png")]
    public void A_save_folder_or_picture_path_that_cannot_be_used_is_a_message_and_exit_code_2(params string[] args)
    {
        var dll = Prepare(needsDisplay: false);
        string dir = Directory.CreateTempSubdirectory("varnel-paths-").FullName;
        try
        {
            string file = Path.Combine(dir, "plain.txt");
            File.WriteAllText(file, "x");
            var line = args.Select(a => a.Replace("{file}", file).Replace("{dir}", dir)).Concat(["--frames", "1"]).ToArray();
            var (code, text) = RunDesktop(dll, line);
            Assert.Equal(2, code);
            Assert.Contains("Varnel.Desktop:", text);
            Assert.DoesNotContain("   at ", text);
            // Only the picture itself is ever made, never a folder for it.
            Assert.False(Directory.Exists(Path.Combine(dir, "missing")));
            Assert.Equal("x", File.ReadAllText(file));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
