using Varnel.Presentation;
using Varnel.Progression;
using Varnel.Tests.Kit;

namespace Varnel.Tests.Progression;

/// <summary>The shipped tutorial play-through: every shot taken while a step shows has that step's marker and instruction on screen, clear of the prices.</summary>
public sealed class TutorialScriptFramingTests
{
    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "src", "Varnel.Desktop", "scripts", name + ".txt");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("no shipped script " + name);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Each_tutorial_shot_frames_the_shown_step_with_its_whole_instruction(int width, int height)
    {
        using var host = Shipped.Start(width: width, height: height, steps: 0);
        var screen = new Rect(0f, 0f, width, height);
        var framed = new List<string>();
        var faults = new List<string>();
        bool signSeen = false;
        host.Play(InputScript.Parse(Script("tutorial"), out _), shot =>
        {
            // Once the chain is done the "Now open!" sign goes up where the player is: whole in view.
            var sign = host.FindObject("Open Sign");
            if (shot == "tutorial-07-after")
            {
                var board = sign.Transform.Find("Board")!.Find("Panel")!.GameObject.GetComponent<MeshRenderer>()!.Bounds;
                foreach (var corner in new[] { board.Min, board.Max, sign.Transform.Position })
                {
                    var p = Camera.Main!.WorldToScreenPoint(corner);
                    if (!screen.Contains(new Vector2(p.X, p.Y))) faults.Add($"{shot}: the open sign reaches off screen at {p}");
                }
                var caption = sign.GetComponentInChildren<Canvas>()!.GameObject;
                var c = UIElement.RectOf(caption).ScreenRect;
                if (!sign.ActiveInHierarchy || !(screen.Contains(c.Min) && screen.Contains(c.Max)) || (caption.GetComponent<CanvasGroup>()?.Alpha ?? 1f) < 0.99f)
                    faults.Add($"{shot}: \"Now open!\" {c} is not whole on screen");
                signSeen = true;
            }
            var gate = host.FindAll<TutorialGate>().FirstOrDefault(g => g.GameObject.ActiveInHierarchy && g.IsShown);
            if (gate == null) return;
            var cam = Camera.Main!;
            var marker = gate.GetComponent<TutorialLogic>()!;
            var at = cam.WorldToScreenPoint(gate.Transform.Position);
            if (at.Z <= 0f || !screen.Contains(new Vector2(at.X, at.Y))) faults.Add($"{shot}: \"{marker.tutorialText}\" marker at {at} is off screen");
            var label = gate.GetComponentInChildren<Canvas>()!.GameObject;
            var r = UIElement.RectOf(label).ScreenRect;
            float alpha = label.GetComponent<CanvasGroup>()?.Alpha ?? 1f;
            if (!(screen.Contains(r.Min) && screen.Contains(r.Max)) || alpha < 0.99f)
                faults.Add($"{shot}: \"{marker.tutorialText}\" instruction {r} at alpha {alpha:0.00} is not whole on screen");
            // Serving behind the counter, the shopkeeper stood under "Collect your cash", which dimmed to be seen through.
            if (HudSafeArea.Current!.PlayerRect(out var figure) && figure.Overlaps(r))
                faults.Add($"{shot}: \"{marker.tutorialText}\" instruction {r} covers the shopkeeper {figure}");
            // Nor does it sit over a price, which a new player reads beside it (the next pad's above all).
            host.Scene.Walk(go =>
            {
                if (go.Name != "PriceLabel" || !go.ActiveInHierarchy || (go.GetComponent<CanvasGroup>()?.Alpha ?? 1f) < 0.5f) return;
                var price = UIElement.RectOf(go).ScreenRect;
                if (price.Overlaps(r)) faults.Add($"{shot}: \"{marker.tutorialText}\" instruction {r} covers the price {price} of {go.Transform.Parent?.Parent?.GameObject.Name}");
            });
            framed.Add(shot);
        });
        // The five steps' shots: goods, stocking, serving, cash and the next station to open.
        Assert.True(framed.Count >= 5, "shots with a step shown: " + string.Join(", ", framed));
        Assert.True(signSeen, "no shot after the chain");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
