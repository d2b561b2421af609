using Varnel.Debugging;

namespace Varnel.Content;

/// <summary>The scenes the shipped game can load, by build index.</summary>
public static class GameScenes
{
    public const int ArcadeIdle = 0;

    /// <summary>A bare floor with spinning boxes, kept for the desktop smoke test ("--scene Demo").</summary>
    public const int Demo = 1;

    /// <summary>A yard showing the side cameras one at a time ("--scene Cameras").</summary>
    public const int Cameras = 2;

    /// <summary>The runner ("--scene Runner").</summary>
    public const int Runner = 10;

    /// <summary>The runner's practice track ("--scene RunnerPractice").</summary>
    public const int RunnerPractice = 11;

    /// <summary>The ball mode ("--scene Balls").</summary>
    public const int Balls = 13;

    /// <summary>The colour counter ("--scene Paint").</summary>
    public const int Paint = 14;

    /// <summary>The mine ("--scene Clicker"): plots bought and upgraded, miners working the ore.</summary>
    public const int Clicker = 15;

    public static SceneRegistry Create()
    {
        var reg = new SceneRegistry();
        foreach (var mode in Shell.GameModes.All) reg.Register(mode.BuildIndex, mode.Id, mode.Build);
        reg.Register(Demo, "Demo", DemoScene.Build);
        reg.Register(Cameras, "Cameras", CameraGallery.Build);
        return reg;
    }
}
