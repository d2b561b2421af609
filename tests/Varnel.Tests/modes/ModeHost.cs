using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Tests.Modes;

/// <summary>Loads a shipped mode headless, at a phone's size, and reads what its HUD shows.</summary>
internal static class ModeHost
{
    /// <summary>The mode's scene built; <paramref name="beforeStart"/> runs before the first frame (fields set there are what Start sees).</summary>
    public static HeadlessHost Load(int buildIndex, MemoryPrefsBackend? prefs = null, Action<HeadlessHost>? beforeStart = null, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(GameScenes.Create(), prefs);
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        host.Load(buildIndex);
        beforeStart?.Invoke(host);
        host.Step();
        return host;
    }

    /// <summary>The message pop-ups on screen, oldest first: their text and colour.</summary>
    public static List<(string Text, Color Colour)> Messages(HeadlessHost host)
    {
        var ui = host.Find<UIControl>();
        var list = new List<(string, Color)>();
        foreach (var c in host.FindAll<UICommunicator>())
        {
            if (c.GameObject == ui.communicator || c.message == null || !c.GameObject.ActiveInHierarchy) continue;
            list.Add((c.message.Value, c.message.Color));
        }
        return list;
    }

    public static GameControl Game(HeadlessHost host) => host.Find<GameControl>();
}
