using Varnel.Content;

// Until the window lands this runs the game loop headless for the given number of frames.
int frames = 300;
for (int i = 0; i < args.Length - 1; i++)
{
    if (args[i] == "--frames" && int.TryParse(args[i + 1], out int f)) frames = f;
}
using var host = new HeadlessHost(GameScenes.Create(), rethrow: false);
host.Runtime.Services.Set(new Varnel.Shell.AutosavePolicy());
host.Load(GameScenes.ArcadeIdle);
host.Step(frames);
Console.WriteLine($"ran {frames} frames, {host.Scene.RootObjects.Count} root objects");
