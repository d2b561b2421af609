namespace Varnel.Content;

/// <summary>The scenes the shipped game can load, by build index.</summary>
public static class GameScenes
{
    public const int ArcadeIdle = 0;

    public static SceneRegistry Create()
    {
        var reg = new SceneRegistry();
        reg.Register(ArcadeIdle, "ArcadeIdle", DemoScene.Build);
        return reg;
    }
}
