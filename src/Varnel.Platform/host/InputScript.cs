using System.Globalization;

namespace Varnel.Platform.Host;

/// <summary>What one line of an input script does.</summary>
public enum ScriptAction
{
    Wait,
    KeyDown,
    KeyUp,
    KeyTap,
    Press,
    Move,
    Release,
    Click,
    Drag,
    Stick,
    Shot,
}

/// <summary>
/// A point on the window, read from the top-left as a person reads a screenshot: pixels, or
/// a percentage of the width or height so one script fits every window size.
/// </summary>
public readonly record struct ScriptPoint(float X, bool XPercent, float Y, bool YPercent)
{
    /// <summary>The point in the game's pixels from the bottom-left.</summary>
    public Vector2 ToGame(int width, int height)
    {
        float x = XPercent ? X / 100f * width : X;
        float y = YPercent ? Y / 100f * height : Y;
        return new Vector2(x, height - y);
    }
}

/// <summary>Which windows a line runs in: the layout differs between a tall and a wide one.</summary>
public enum ScriptOrientation
{
    Any,
    Portrait,
    Landscape,
}

/// <summary>One parsed line. <see cref="Seconds"/> is how long the step takes (0 for the instant ones).</summary>
public readonly record struct ScriptStep(ScriptAction Action, int Line, float Seconds = 0f, Key Key = Key.None, ScriptPoint From = default, ScriptPoint To = default, Vector2 Stick = default, string? Name = null, ScriptOrientation Only = ScriptOrientation.Any)
{
    /// <summary>Whether the step runs in a window of this size (a square one counts as portrait).</summary>
    public bool RunsIn(int width, int height) => Only switch
    {
        ScriptOrientation.Portrait => height >= width,
        ScriptOrientation.Landscape => width > height,
        _ => true,
    };
}

/// <summary>
/// A play-through written as timed inputs, one per line, run one after the other:
/// <code>
/// wait 1.5                   let 1.5 s of game time pass
/// key Escape                 press and release a key within one frame
/// down W / up W              press or let go of a key
/// hold W 2                   hold a key for 2 s
/// press 50% 80%              pointer down (pixels or % of the window, from the top-left)
/// move 50% 60% 0.5           pointer moves there over 0.5 s (instantly without a time)
/// release                    pointer up where it is
/// click 92% 6%               press and release within one frame
/// drag 50% 70% 50% 55% 2     press, slide to the second point, hold; let go after 2 s
/// stick 0 1 1.5              gamepad left stick at (0, 1) for 1.5 s (up is positive)
/// shot first-goal            screenshot named first-goal
/// portrait: click 68% 60%     only in a tall window (landscape: only in a wide one)
/// </code>
/// Text after '#' is a comment. <see cref="Parse"/> reports the first bad line instead of guessing.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptStep> steps)
    {
        Steps = steps;
    }

    public IReadOnlyList<ScriptStep> Steps { get; }

    /// <summary>Game time the whole script takes in a window of this size.</summary>
    public float Duration(int width, int height) => Steps.Where(s => s.RunsIn(width, height)).Sum(s => s.Seconds);

    /// <summary>A drag reaches its end point within this much time and then holds there.</summary>
    public const float DragSlide = 0.2f;

    public static InputScript Parse(string text, out string? error)
    {
        error = null;
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            var only = ScriptOrientation.Any;
            if (words[0].Equals("portrait:", StringComparison.OrdinalIgnoreCase)) only = ScriptOrientation.Portrait;
            else if (words[0].Equals("landscape:", StringComparison.OrdinalIgnoreCase)) only = ScriptOrientation.Landscape;
            if (only != ScriptOrientation.Any) words = words[1..];
            int first = steps.Count;
            string? problem = words.Length == 0 ? "nothing after the orientation" : ParseLine(words, i + 1, steps);
            if (problem != null)
            {
                error = $"line {i + 1}: {problem}";
                return new InputScript([]);
            }
            for (int k = first; k < steps.Count; k++) steps[k] = steps[k] with { Only = only };
        }
        return new InputScript(steps);
    }

    private static string? ParseLine(string[] w, int line, List<ScriptStep> steps)
    {
        string verb = w[0].ToLowerInvariant();
        int args = w.Length - 1;
        string? Need(params int[] counts) => counts.Contains(args) ? null : $"'{verb}' takes {string.Join(" or ", counts)} values, not {args}";
        switch (verb)
        {
            case "wait":
                if (Need(1) is { } e1) return e1;
                if (!TrySeconds(w[1], out float wait)) return $"'{w[1]}' is not a time in seconds";
                steps.Add(new ScriptStep(ScriptAction.Wait, line, wait));
                return null;
            case "key" or "down" or "up" or "hold":
                if (Need(verb == "hold" ? 2 : 1) is { } e2) return e2;
                if (!TryKey(w[1], out var key)) return $"unknown key '{w[1]}'";
                if (verb == "hold")
                {
                    if (!TrySeconds(w[2], out float held)) return $"'{w[2]}' is not a time in seconds";
                    steps.Add(new ScriptStep(ScriptAction.KeyDown, line, Key: key));
                    steps.Add(new ScriptStep(ScriptAction.Wait, line, held));
                    steps.Add(new ScriptStep(ScriptAction.KeyUp, line, Key: key));
                    return null;
                }
                var action = verb switch { "key" => ScriptAction.KeyTap, "down" => ScriptAction.KeyDown, _ => ScriptAction.KeyUp };
                steps.Add(new ScriptStep(action, line, Key: key));
                return null;
            case "press" or "click":
                if (Need(2) is { } e3) return e3;
                if (!TryPoint(w[1], w[2], out var at)) return $"'{w[1]} {w[2]}' is not a point (pixels or %)";
                steps.Add(new ScriptStep(verb == "press" ? ScriptAction.Press : ScriptAction.Click, line, From: at, To: at));
                return null;
            case "move":
                if (Need(2, 3) is { } e4) return e4;
                if (!TryPoint(w[1], w[2], out var to)) return $"'{w[1]} {w[2]}' is not a point (pixels or %)";
                float over = 0f;
                if (args == 3 && !TrySeconds(w[3], out over)) return $"'{w[3]}' is not a time in seconds";
                steps.Add(new ScriptStep(ScriptAction.Move, line, over, To: to));
                return null;
            case "release":
                if (Need(0) is { } e5) return e5;
                steps.Add(new ScriptStep(ScriptAction.Release, line));
                return null;
            case "drag":
                if (Need(5) is { } e6) return e6;
                if (!TryPoint(w[1], w[2], out var from)) return $"'{w[1]} {w[2]}' is not a point (pixels or %)";
                if (!TryPoint(w[3], w[4], out var end)) return $"'{w[3]} {w[4]}' is not a point (pixels or %)";
                if (!TrySeconds(w[5], out float drag) || drag <= 0f) return $"'{w[5]}' is not a time in seconds above 0";
                steps.Add(new ScriptStep(ScriptAction.Drag, line, drag, From: from, To: end));
                return null;
            case "stick":
                if (Need(3) is { } e7) return e7;
                if (!TryNumber(w[1], out float sx) || !TryNumber(w[2], out float sy) || MathF.Abs(sx) > 1f || MathF.Abs(sy) > 1f)
                    return $"'{w[1]} {w[2]}' is not a stick position (each axis -1..1)";
                if (!TrySeconds(w[3], out float stick)) return $"'{w[3]}' is not a time in seconds";
                steps.Add(new ScriptStep(ScriptAction.Stick, line, stick, Stick: new Vector2(sx, sy)));
                return null;
            case "shot":
                if (Need(1) is { } e8) return e8;
                if (w[1].IndexOfAny(['/', '\\']) >= 0 || w[1].StartsWith('.')) return $"a shot is named, not a path: '{w[1]}'";
                steps.Add(new ScriptStep(ScriptAction.Shot, line, Name: w[1]));
                return null;
            default:
                return $"unknown step '{w[0]}' (wait, key, down, up, hold, press, move, release, click, drag, stick, shot)";
        }
    }

    private static bool TryNumber(string s, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool TrySeconds(string s, out float seconds)
    {
        if (s.EndsWith('s')) s = s[..^1];
        return TryNumber(s, out seconds) && seconds >= 0f && seconds <= 3600f;
    }

    private static bool TryPoint(string xs, string ys, out ScriptPoint point)
    {
        point = default;
        if (!TryCoordinate(xs, out float x, out bool xp) || !TryCoordinate(ys, out float y, out bool yp)) return false;
        point = new ScriptPoint(x, xp, y, yp);
        return true;
    }

    private static bool TryCoordinate(string s, out float value, out bool percent)
    {
        percent = s.EndsWith('%');
        if (percent) s = s[..^1];
        return TryNumber(s, out value) && value >= 0f && (!percent || value <= 100f);
    }

    private static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape,
        ["Return"] = Key.Enter,
        ["Up"] = Key.UpArrow,
        ["Down"] = Key.DownArrow,
        ["Left"] = Key.LeftArrow,
        ["Right"] = Key.RightArrow,
        ["Shift"] = Key.LeftShift,
        ["Ctrl"] = Key.LeftControl,
    };

    public static bool TryKey(string s, out Key key)
    {
        if (Aliases.TryGetValue(s, out key)) return true;
        if (s.Length == 1 && s[0] is >= '0' and <= '9')
        {
            key = Key.Alpha0 + (s[0] - '0');
            return true;
        }
        return Enum.TryParse(s, true, out key) && key is not Key.None and not Key.Count && Enum.IsDefined(key) && !int.TryParse(s, out _);
    }
}
