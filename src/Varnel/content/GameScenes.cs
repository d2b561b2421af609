namespace Varnel.Content;

/// <summary>The scenes the shipped game can load, by build index.</summary>
public static class GameScenes
{
    public const int ArcadeIdle = 0;

    /// <summary>A bare floor with spinning boxes, kept for the desktop smoke test ("--scene Demo").</summary>
    public const int Demo = 1;

    public static SceneRegistry Create()
    {
        var reg = new SceneRegistry();
        reg.Register(ArcadeIdle, "ArcadeIdle", ArcadeIdleScene.Build);
        reg.Register(Demo, "Demo", DemoScene.Build);
        return reg;
    }
}
