/*
 * Checks where world-space labels may appear, first on plain rectangles and then in the running
 * game. The rectangle tests call WorldLabelFade.EdgeVisibility and WorldLabelOnScreen.Lift
 * directly, without a host. The last test plays the shipped input scripts at a portrait and a
 * landscape size and samples the visible labels against the screen, the minimap and the player. It
 * gathers faults into a list and asserts at the end, so one run reports several of them.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Presentation;

/// <summary>World labels over the shop are whole on screen or not shown; never under the minimap or over the player.</summary>
public sealed class WorldLabelPlacementTests
{
    [Theory]
    [InlineData(100f, 100f, 1f)]
    [InlineData(24f, 500f, 1f)]
    [InlineData(15f, 500f, 0.5f)]
    [InlineData(6f, 500f, 0f)] // gone a little before the edge: the camera still moves after the fade
    [InlineData(0f, 500f, 0f)]
    [InlineData(-30f, 500f, 0f)]
    [InlineData(300f, 950f - 20f, 0f)] // its top runs off the top edge
    public void A_label_fades_as_it_nears_an_edge_and_is_gone_once_it_touches_it(float x, float y, float expected)
    {
        // The label is 200 by 40 on a 540 by 960 screen. Its left margin gives 1 at 24 pixels, 0.5
        // at 15 and 0 at 6; in the last row the top is at 930 + 40 = 970, past 960.
        var label = new Rect(x, y, 200f, 40f);
        Assert.Equal(expected, WorldLabelFade.EdgeVisibility(label, 540f, 960f), 3);
    }

    // An instruction the player walks under rises over the figure's head and comes back down, with no
    // jump on the way: the figure swept across it, and up through it, a pixel at a time.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_instruction_lifts_clear_of_the_player_and_follows_without_a_jump(bool acrossNotUp)
    {
        var label = new Rect(100f, 400f, 180f, 36f);
        const float gap = 6f;
        float last = 0f;
        int cleared = 0;
        for (int i = -120; i <= 300; i++)
        {
            // Sweeping across, the figure goes from x -60 to 360 past a label spanning 100 to 280;
            // going up, from y 180 to 600 past one spanning 400 to 436. Both sweeps start and end
            // clear of it, so the lift must begin and finish at 0.
            var figure = acrossNotUp ? new Rect(60f + i, 390f, 26f, 38f) : new Rect(170f, 300f + i, 26f, 38f);
            float lift = WorldLabelOnScreen.Lift(label, figure, gap);
            // The figure moves one pixel per step, so a lift may change by at most three pixels
            // for each pixel walked.
            Assert.True(MathF.Abs(lift - last) <= 3f, $"step {i}: the lift jumps from {last} to {lift}");
            last = lift;
            // The left side is the lift needed to clear the figure's head by the gap; the limit is
            // 36 * 2 + 6 = 78. Beyond that, late in the upward sweep, the label may cross the
            // figure on its way back down.
            bool under = figure.YMax + gap - label.Y <= label.Height * 2f + gap;
            var lifted = label with { Y = label.Y + lift };
            if (under && lifted.Overlaps(figure)) Assert.Fail($"step {i}: lifted {lifted} still covers {figure}");
            if (lift > 0f && !lifted.Overlaps(figure)) cleared++;
        }
        Assert.True(cleared > 20, "it never lifted");
        Assert.Equal(0f, last);
    }

    private static string ScriptsFolder()
    {
        // Climbs from the test's output folder until a parent holds the source tree, so the result
        // does not depend on the working directory.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var scripts = Path.Combine(dir.FullName, "src", "Varnel.Desktop", "scripts");
            if (Directory.Exists(scripts)) return scripts;
        }
        throw new DirectoryNotFoundException("no shipped scripts");
    }

    [Theory]
    [InlineData(540, 960, "first-minute")]
    [InlineData(1280, 720, "first-minute")]
    [InlineData(540, 960, "tutorial")]
    [InlineData(1280, 720, "tutorial")]
    public void Through_a_shipped_play_every_shown_world_label_is_whole_on_screen_and_clear_of_minimap_and_player(int width, int height, string script)
    {
        using var host = Shipped.Start(width: width, height: height, steps: 0);
        var play = new InputScriptPlayer(InputScript.Parse(File.ReadAllText(Path.Combine(ScriptsFolder(), script + ".txt")), out _));
        var minimap = UIElement.RectOf(host.FindObject("Minimap"));
        var player = host.FindObject("Player").Transform;
        var screen = new Rect(0f, 0f, width, height);
        int frame = 0, checkedLabels = 0;
        var faults = new List<string>();
        while (!play.Finished)
        {
            // Input goes in before the step, so the frame that is checked has already reacted to
            // it.
            play.Advance(host.Input, width, height, host.FrameTime);
            host.Step();
            // Looks at every fifteenth frame, which keeps the walk over the whole scene
            // affordable.
            if (++frame % 15 != 0) continue;
            var area = HudSafeArea.Current!;
            area.PlayerRect(out var figure);
            host.Scene.Walk(go =>
            {
                if (!go.ActiveInHierarchy || go.GetComponent<Canvas>() is not { RenderMode: RenderMode.WorldSpace }) return;
                // A label without a CanvasGroup counts as fully visible. One at alpha 0 is
                // skipped, since a hidden label may lie anywhere.
                float alpha = go.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
                if (alpha <= 0f) return;
                checkedLabels++;
                var r = UIElement.RectOf(go).ScreenRect;
                string name = $"{go.Transform.Parent?.GameObject.Name}/{go.Name} at {host.Seconds:0.0} s";
                if (!(screen.Contains(r.Min) && screen.Contains(r.Max))) faults.Add($"{name}: {r} is cut by the {width}x{height} screen");
                if (minimap.ScreenRect.Overlaps(r)) faults.Add($"{name}: {r} shows under the minimap");
                var d = go.Transform.Position - player.Position;
                // A label carried by the player, or within AtPlayerDistance on the ground, may
                // cover the figure. Height is ignored and the distances are compared squared.
                bool own = go.Transform.IsChildOf(player) || d.X * d.X + d.Z * d.Z < WorldLabelFade.AtPlayerDistance * WorldLabelFade.AtPlayerDistance;
                // Other labels may overlap the figure once faded to OverPlayer; the 0.01 absorbs
                // rounding.
                if (!own && alpha > WorldLabelFade.OverPlayer + 0.01f && figure.Overlaps(r)) faults.Add($"{name}: {r} is drawn over the player {figure}");
            });
        }
        // Without this count the test would pass on a play that showed no labels.
        Assert.True(checkedLabels > 20, $"only {checkedLabels} labels seen: the check looked at nothing");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct().Take(15)));
    }
}
