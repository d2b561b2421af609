namespace Varnel.Desktop.Host;

/// <summary>The fixed scene the bench draws: a grid of lit objects and a busy interface.</summary>
public static class BenchScene
{
    public const int Objects = 2000;
    public const int UiElements = 200;

    public static void Build(Scene scene)
    {
    }
}
