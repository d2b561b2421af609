/*
 * Turns the command line into one run of the game and its exit code: 0 after help, 2 for bad
 * options or a failed start, otherwise what the bench or the host's loop returns. The log sink is
 * set before either begins, so lines they log go through it.
 */
using Varnel.Content;
using Varnel.Desktop.Host;

var options = DesktopOptions.Parse(args);
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.Error != null)
{
    Console.Error.WriteLine($"Varnel.Desktop: {options.Error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

// The log panel's rich-text tags become terminal colours, or go away when the output is a file or pipe.
bool outColour = TerminalMarkup.ColourFor(Console.IsOutputRedirected), errColour = TerminalMarkup.ColourFor(Console.IsErrorRedirected);
DevLog.Sink = line =>
{
    if (line.Detail && !DevLog.ShowDetail) return;
    bool info = line.Level == LogLevel.Info;
    (info ? Console.Out : Console.Error).WriteLine($"[{line.Level}] {TerminalMarkup.Render(line.Text, info ? outColour : errColour)}");
};
if (options.Bench) return BenchMode.Run(options);

// Disposed only after Run has returned its code, so the window closes and a temporary folder is
// deleted last.
using var host = new DesktopHost(options);
var scenes = GameScenes.Create();
if (options.AdOverlay) scenes = AdOverlayContent.Wrap(scenes);
if (options.Autoplay) scenes = Varnel.Bot.ModeBots.Wrap(Varnel.Bot.ShopBot.Wrap(scenes));
if (!host.Start(scenes, out string? error))
{
    Console.Error.WriteLine($"Varnel.Desktop: {error}");
    return 2;
}
return host.Run();
