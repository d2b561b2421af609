/*
 * Turns the command line into one options object and answers what follows from it: window size,
 * script file, screenshot folder and save folder. Parse fills the object in a single pass, then
 * checks the combinations, and leaves the first problem it meets in Error, so a caller reads Error
 * before using the rest. Afterwards DefaultSize can still change the window size, and WithFrames
 * hands back a changed copy. The path methods look at the environment and the disk when called,
 * not during parsing.
 */
using System.Globalization;

namespace Varnel.Desktop.Host;

/// <summary>What the command line asked for. <see cref="Parse"/> never throws: a bad line becomes <see cref="Error"/>.</summary>
public sealed class DesktopOptions
{
    public const string Usage =
        """
        usage: Varnel.Desktop [options]
          --scene NAME|INDEX   load this scene instead of the first one
          --data-dir DIR       keep the save in DIR/save.json
          --fresh              start from an empty save in a temporary folder
          --size WxH           window size in pixels (default 540x960)
          --frames N           run N frames, then exit
          --screenshot FILE    save the last frame as a PNG (with --frames, or on exit)
          --bench              draw a fixed heavy scene at 1280x720 and print frame times
          --bench-shop         the same, on the first shop settled: all bought, about 30 customers, no panel
          --bench-balls        the ball mode with 200 balls at 1280x720, boosted every two seconds
          --bench-clicker      the same, on the mine: every plot bought, full crews of miners, every visitor spot taken
          --bench-runner       the runner on a 40-area track at 1280x720, run from start to finish
          --bench-play         let the bot play at the normal frame rate and print frame times and memory per minute
          (every --bench mode runs in a temporary data folder: the player's save is never read or written)
          --ad-overlay         add the ad-recording overlay (pointer, headline banner) to every scene
          --autoplay           let the bot play the shop (watch it, or record it with --ad-overlay)
          --script FILE|NAME   play a list of timed inputs (a file, or a shipped script: first-minute,
                               tutorial, back-room), take its screenshots, then exit
          --shots DIR          where a script's screenshots go (default: the temp folder's varnel-shots)
          --help               show this text
        """;

    public string? Scene { get; private set; }

    public string? DataDir { get; private set; }

    public bool Fresh { get; private set; }

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    /// <summary>
    /// Tells a 540x960 that was asked for from the one that is merely the starting value;
    /// DefaultSize depends on it.
    /// </summary>
    public bool SizeGiven { get; private set; }

    public int? Frames { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>
    /// Set by each --bench option, so a specific flag such as BenchShop comes with this one and the
    /// shared checks need to test Bench alone.
    /// </summary>
    public bool Bench { get; private set; }

    public bool AdOverlay { get; private set; }

    public bool BenchShop { get; private set; }

    public bool BenchClicker { get; private set; }

    public bool BenchPlay { get; private set; }

    public bool BenchBalls { get; private set; }

    public bool BenchRunner { get; private set; }

    public bool Autoplay { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The script file or shipped script name given with --script.</summary>
    public string? Script { get; private set; }

    public string? ShotsDir { get; private set; }

    public string? Error { get; private set; }

    /// <summary>
    /// A repeated option overwrites its earlier value, and --help does not end the pass, so Help
    /// and Error can both be set on the result.
    /// </summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count && o.Error == null; i++)
        {
            string a = args[i];
            string? Value()
            {
                // The following argument is taken unless it starts with two dashes, so "--scene
                // --fresh" reports a missing scene instead of swallowing --fresh. On failure the
                // caller gets null with Error already set.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    o.Error = $"{a} needs a value";
                    return null;
                }
                return args[++i];
            }
            switch (a)
            {
                case "--scene":
                    o.Scene = Value();
                    break;
                case "--data-dir":
                    o.DataDir = Value();
                    // A null here means Value has already set Error, and that message must stand;
                    // a quoted blank from the shell is what this test catches.
                    if (o.DataDir is { } d && string.IsNullOrWhiteSpace(d)) o.Error = "--data-dir wants a folder, not an empty name";
                    break;
                case "--fresh":
                    o.Fresh = true;
                    break;
                case "--bench":
                    o.Bench = true;
                    break;
                case "--bench-balls":
                    o.Bench = true;
                    o.BenchBalls = true;
                    // Only fills a gap: a --scene before this option is kept, and one after it
                    // overwrites the name, so an explicit scene wins in either order.
                    o.Scene ??= "Balls";
                    break;
                case "--bench-runner":
                    o.Bench = true;
                    o.BenchRunner = true;
                    o.Scene ??= "Runner";
                    break;
                case "--bench-shop":
                    o.Bench = true;
                    o.BenchShop = true;
                    break;
                case "--bench-clicker":
                    o.Bench = true;
                    o.BenchClicker = true;
                    break;
                case "--bench-play":
                    o.Bench = true;
                    o.BenchPlay = true;
                    break;
                case "--ad-overlay":
                    o.AdOverlay = true;
                    break;
                case "--autoplay":
                    o.Autoplay = true;
                    break;
                case "--script":
                    o.Script = Value();
                    break;
                case "--shots":
                    o.ShotsDir = Value();
                    break;
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--size":
                    if (Value() is { } size)
                    {
                        if (TryParseSize(size, out int w, out int h))
                        {
                            o.Width = w;
                            o.Height = h;
                            o.SizeGiven = true;
                        }
                        else o.Error = $"--size wants WIDTHxHEIGHT between 64 and 16384, not '{size}'";
                    }
                    break;
                case "--frames":
                    if (Value() is { } n)
                    {
                        // NumberStyles.None admits digits alone, so "-5", "+5" and " 5" fail to
                        // parse, as does a number too big for an int; "0" parses and is turned
                        // away by the second test.
                        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0) o.Frames = frames;
                        else o.Error = $"--frames wants a positive whole number, not '{n}'";
                    }
                    break;
                case "--screenshot":
                    o.Screenshot = Value();
                    if (o.Screenshot != null && !o.Screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) o.Error = $"--screenshot writes a PNG: give a file ending in .png, not '{o.Screenshot}'";
                    break;
                default:
                    o.Error = $"unknown option '{a}'";
                    break;
            }
        }
        // Combinations are checked after the loop because options come in any order. This must
        // also run before Bench switches Fresh on below, or a bench with --data-dir would be told
        // about a --fresh that was never typed.
        if (o.Error == null && o.Fresh && o.DataDir != null) o.Error = "--fresh and --data-dir exclude each other";
        if (o.Error == null && o.Script != null && o.Bench) o.Error = "--script plays the game; it does not go with --bench";
        if (o.Error == null && o.Bench && o.DataDir != null) o.Error = "a bench runs in a temporary data folder: drop --data-dir";
        if (o.Error == null && o.BenchShop && o.BenchPlay) o.Error = "--bench-shop and --bench-play exclude each other";
        if (o.Error == null && o.BenchClicker && (o.BenchShop || o.BenchPlay || o.BenchBalls)) o.Error = "--bench-clicker goes with no other bench";
        // A bench must never read or write the player's save.
        if (o.Bench) o.Fresh = true;
        return o;
    }

    /// <summary>
    /// The copy is shallow, which is enough because the properties hold numbers, flags and strings;
    /// the object it is called on keeps its own Frames.
    /// </summary>
    public DesktopOptions WithFrames(int frames)
    {
        var copy = (DesktopOptions)MemberwiseClone();
        copy.Frames = frames;
        return copy;
    }

    /// <summary>The bench draws at a fixed size unless one was asked for.</summary>
    public void DefaultSize(int width, int height)
    {
        if (SizeGiven) return;
        Width = width;
        Height = height;
    }

    /// <summary>
    /// Splits "1280x720" at the first x, here index 4, into 1280 and 720. The out values can hold
    /// parsed numbers even when the result is false, as with "10x20", which is below the lower
    /// limit, so use them only after true.
    /// </summary>
    public static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Covers both no separator (-1) and nothing before it (0). A second x needs no test:
        // "100x200x300" leaves "200x300" for the height, which fails to parse.
        if (x <= 0) return false;
        bool ok = int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height);
        return ok && width is >= 64 and <= 16384 && height is >= 64 and <= 16384;
    }

    /// <summary>The script's file: a path as given, else a shipped script of that name.</summary>
    public string? ScriptPath()
    {
        if (Script == null) return null;
        if (File.Exists(Script)) return Path.GetFullPath(Script);
        // With "tutorial" this looks for scripts/tutorial.txt beside the program. Null comes back
        // both when no script was given and when none was found, so Script itself tells the two
        // apart.
        string name = Script.EndsWith(".txt", StringComparison.OrdinalIgnoreCase) ? Script : Script + ".txt";
        string shipped = Path.Combine(AppContext.BaseDirectory, "scripts", name);
        return File.Exists(shipped) ? shipped : null;
    }

    public string ShotsFolder() => Path.GetFullPath(ShotsDir ?? Path.Combine(Path.GetTempPath(), "varnel-shots"));

    /// <summary>Where the save lives: the chosen folder, or the user's data folder.</summary>
    public string SaveFolder()
    {
        if (DataDir != null) return Path.GetFullPath(DataDir);
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // A relative XDG_DATA_HOME is passed over like an empty one, as it would make the save's
        // place depend on the current directory. The fallback gives .local/share/varnel under the
        // user's home.
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "varnel");
    }
}
