/*
 * Tests the input script language and its player. Parse gives the steps or an error, and
 * InputScriptPlayer.Advance feeds the host's input just before the host steps a frame, so what a
 * frame read is looked at after the step. Frames wraps that loop for an empty scene and returns
 * one record per frame, at 60 frames a second. The last test plays the shipped scripts in the real
 * shop.
 */
using Varnel.Content;
using Varnel.Stations;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Platform;

public sealed class InputScriptTests
{
    private static InputScript Parse(string text)
    {
        var script = InputScript.Parse(text, out var error);
        Assert.Null(error);
        return script;
    }

    /// <summary>Plays <paramref name="text"/> on an empty scene and records what the game read each frame.</summary>
    private static List<(bool W, bool WDown, bool WUp, bool Held, bool Down, bool Up, Vector2 At, Vector2 Stick)> Frames(string text, int width = 1000, int height = 500)
    {
        using var host = HeadlessHost.With(_ => { });
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        var player = new InputScriptPlayer(Parse(text));
        var frames = new List<(bool, bool, bool, bool, bool, bool, Vector2, Vector2)>();
        // The guard ends the loop if a script never finishes; the check after the loop turns that
        // into a failure instead of a hang.
        for (int guard = 0; !player.Finished && guard < 10_000; guard++)
        {
            player.Advance(host.Input, width, height, host.FrameTime);
            host.Step();
            var i = host.Input;
            frames.Add((i.GetKey(Key.W), i.GetKeyDown(Key.W), i.GetKeyUp(Key.W), i.GetPointer(0), i.GetPointerDown(0), i.GetPointerUp(0), i.PointerPosition, i.GamepadStick));
        }
        Assert.True(player.Finished);
        return frames;
    }

    [Theory]
    [InlineData("jump 3", "line 1: unknown step 'jump'")]
    [InlineData("wait", "line 1: 'wait' takes 1 values, not 0")]
    [InlineData("wait soon", "line 1: 'soon' is not a time")]
    [InlineData("wait -1", "line 1: '-1' is not a time")]
    [InlineData("# fine\n\nkey Spacebar", "line 3: unknown key 'Spacebar'")]
    [InlineData("key 12", "line 1: unknown key '12'")]
    [InlineData("hold W", "line 1: 'hold' takes 2 values, not 1")]
    [InlineData("click 120% 5%", "line 1: '120% 5%' is not a point")]
    [InlineData("press 10 -4", "line 1: '10 -4' is not a point")]
    [InlineData("drag 1 1 2 2 0", "line 1: '0' is not a time in seconds above 0")]
    [InlineData("stick 0 2 1", "line 1: '0 2' is not a stick position")]
    [InlineData("shot ../../etc/out", "line 1: a shot is named, not a path")]
    [InlineData("landscape:", "line 1: nothing after the orientation")]
    public void A_bad_line_is_reported_with_its_number_and_nothing_runs(string text, string message)
    {
        var script = InputScript.Parse(text, out var error);
        Assert.NotNull(error);
        Assert.StartsWith(message, error);
        // One bad line empties the whole script, so a caller that ignores the error does not play
        // half of it.
        Assert.Empty(script.Steps);
    }

    [Fact]
    public void Comments_blank_lines_aliases_and_seconds_suffixes_are_read()
    {
        var script = Parse("# a play-through\n  wait 0.5s   # settle\n\nkey esc\nhold Up 1\ndown 3\nup Left\n");
        // A hold becomes three steps, key down, wait and key up, so the five script lines give
        // seven steps.
        Assert.Equal([ScriptAction.Wait, ScriptAction.KeyTap, ScriptAction.KeyDown, ScriptAction.Wait, ScriptAction.KeyUp, ScriptAction.KeyDown, ScriptAction.KeyUp], script.Steps.Select(s => s.Action));
        // Waits carry Key.None and are left out. Distinct is needed because a hold names its key
        // twice, once down and once up.
        Assert.Equal([Key.Escape, Key.UpArrow, Key.Alpha3, Key.LeftArrow], script.Steps.Where(s => s.Key != Key.None).Select(s => s.Key).Distinct());
        // 0.5 for the wait plus 1 for the hold; taps, downs and ups take no time.
        Assert.Equal(1.5f, script.Duration(540, 960), 4);
        // The tap is the second step but stands on the fourth line: comment and blank lines count.
        Assert.Equal(4, script.Steps[1].Line);
    }

    /// <summary>
    /// A square window counts as portrait.
    /// </summary>
    [Theory]
    [InlineData(540, 960, "P")]
    [InlineData(1280, 720, "L")]
    [InlineData(800, 800, "P")]
    public void Orientation_lines_run_only_in_their_window_shape(int width, int height, string expected)
    {
        var script = Parse("portrait: key P\nlandscape: hold L 0.5\nkey A");
        var keys = new List<Key>();
        using var host = HeadlessHost.With(_ => { });
        var player = new InputScriptPlayer(script);
        while (!player.Finished)
        {
            player.Advance(host.Input, width, height, host.FrameTime);
            host.Step();
            if (host.Input.GetKeyDown(Key.P)) keys.Add(Key.P);
            if (host.Input.GetKeyDown(Key.L)) keys.Add(Key.L);
        }
        Assert.Equal(expected, string.Concat(keys));
        // Lines for the other orientation add nothing to the duration: landscape has the
        // half-second hold, portrait just taps.
        Assert.Equal(expected == "L" ? 0.5f : 0f, script.Duration(width, height), 4);
    }

    [Fact]
    public void A_held_key_reads_held_for_exactly_its_time_and_presses_once()
    {
        // 0.25 s is 15 frames, 0 to 14, so the press falls on frame 15 and the release on 15 + 60
        // = 75. The last 0.1 s adds 6 frames, 81 in total, with one frame of slack for rounding.
        var frames = Frames("wait 0.25\nhold W 1\nwait 0.1");
        // 15 frames of waiting, 60 held, the release frame, then the rest of the wait.
        Assert.Equal(60, frames.Count(f => f.W));
        Assert.Equal(1, frames.Count(f => f.WDown));
        Assert.Equal(1, frames.Count(f => f.WUp));
        Assert.True(frames[15].WDown);
        Assert.True(frames[75].WUp);
        Assert.InRange(frames.Count, 80, 82);
    }

    [Fact]
    public void A_click_presses_and_releases_in_one_frame_at_its_window_point()
    {
        // On the 1000 by 500 window this is 250 across and 50 down from the top, which the game
        // reads as 500 - 50 = 450 up.
        var frames = Frames("wait 0.1\nclick 25% 10%\nwait 0.1");
        var click = Assert.Single(frames, f => f.Down);
        Assert.True(click.Up, "the release belongs to the same frame");
        Assert.True(click.Held, "a press seen this frame reads as held");
        // Window pixels from the top-left become the game's from the bottom-left.
        Assert.Equal(new Vector2(250f, 450f), click.At);
        Assert.False(frames[^1].Held);
    }

    [Fact]
    public void A_drag_holds_the_pointer_slides_to_its_end_and_lets_go_there()
    {
        // The drag lasts 1 s, about 60 frames, but the slide takes just the first DragSlide
        // seconds; after it the pointer rests at the end point until the release. Window heights
        // 250 and 150 read as 250 and 350 in the game.
        var frames = Frames("drag 500 250 500 150 1", 1000, 500);
        int down = frames.FindIndex(f => f.Down);
        int up = frames.FindIndex(f => f.Up);
        Assert.Equal(0, down);
        Assert.Equal(new Vector2(500f, 250f), frames[0].At);
        Assert.InRange(up, 59, 61);
        Assert.All(frames.Take(up), f => Assert.True(f.Held));
        // Up the window is up the game: the end point is 100 pixels higher.
        Assert.Equal(new Vector2(500f, 350f), frames[(int)(InputScript.DragSlide * 60f) + 1].At);
        // Frame 6 must lie strictly between the two ends, so the slide has to last longer than six
        // frames.
        var mid = frames[6].At;
        Assert.True(mid.Y > 250f && mid.Y < 350f, $"the slide jumps instead of moving: {mid}");
        Assert.Equal(new Vector2(500f, 350f), frames[up].At);
    }

    [Fact]
    public void A_shot_pictures_the_frame_before_the_inputs_that_follow_it()
    {
        using var host = HeadlessHost.With(_ => { });
        var player = new InputScriptPlayer(Parse("shot before\nkey W\nshot after"));
        var seen = new List<(string Shot, bool WDown)>();
        while (!player.Finished)
        {
            player.Advance(host.Input, 100, 100, host.FrameTime);
            host.Step();
            // Read after the step, so a shot is paired with the frame just played. The key after
            // "before" has to wait for the next frame, or that shot would already see W down.
            foreach (var s in player.TakeShots()) seen.Add((s, host.Input.GetKeyDown(Key.W)));
        }
        Assert.Equal([("before", false), ("after", true)], seen);
    }

    [Fact]
    public void A_script_that_ends_holding_lets_go_of_keys_pointer_and_stick()
    {
        // Nothing in the script lets go, so the player has to do it. The three inputs start
        // together on the first frame because down and press take no time.
        var frames = Frames("down W\npress 10 10\nstick 0 1 0.5\n");
        Assert.True(frames[0].W && frames[0].Held);
        Assert.Equal(new Vector2(0f, 1f), frames[0].Stick);
        var last = frames[^1];
        Assert.False(last.W || last.Held);
        // The releases must show in a frame the game has stepped, before the player reports that
        // it has finished.
        Assert.True(last.WUp && last.Up);
        Assert.Equal(Vector2.Zero, last.Stick);
    }

    /// <summary>
    /// Climbs from the test assembly's folder to the first parent that contains the scripts, so the
    /// depth of the build output doesn't matter. Throws when there is none, because an empty result
    /// would leave the theory without cases.
    /// </summary>
    private static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var scripts = Path.Combine(dir.FullName, "src", "Varnel.Desktop", "scripts");
            if (Directory.Exists(scripts)) return scripts;
        }
        throw new DirectoryNotFoundException("no src/Varnel.Desktop/scripts above the test assembly");
    }

    public static TheoryData<string> ShippedScripts()
    {
        var data = new TheoryData<string>();
        // Sorted because the file system promises no order.
        foreach (var f in Directory.GetFiles(ScriptsFolder(), "*.txt").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedScripts))]
    public void A_shipped_script_plays_the_fresh_shop_takes_its_shots_and_moves_the_player(string name)
    {
        var script = Parse(File.ReadAllText(Path.Combine(ScriptsFolder(), name + ".txt")));
        // No steps are run beforehand, so the script meets the shop from its first frame. The
        // window is portrait, so lines marked for landscape are not played here.
        using var host = Shipped.Start(width: 540, height: 960, steps: 0);
        var player = host.Find<PlayerLogic>().Transform;
        var start = player.Position;
        var shots = new List<string>();
        host.Play(script, shots.Add);
        Assert.NotEmpty(shots);
        // Shot names must be unique within a script.
        Assert.Equal(shots.Count, shots.Distinct().Count());
        // Measured from the start to the final position, so a script that brings the player back
        // to where it began fails as well.
        Assert.True(Vector3.Distance(start, player.Position) > 2f, $"{name} never moved the shopkeeper");
    }
}
