namespace Varnel.Platform.Core;

/// <summary>Loading of scenes by build index, as game code calls it. A load takes effect after the current frame.</summary>
public static class SceneManager
{
    public static Scene GetActiveScene() => Runtime.Current.ActiveScene;

    public static int SceneCountInBuildSettings => Runtime.Current.Scenes.Count;

    public static void LoadScene(int buildIndex) => Runtime.Current.RequestLoad(buildIndex);

    public static void LoadScene(string name)
    {
        var e = Runtime.Current.Scenes.Get(name) ?? throw new ArgumentException($"no scene named '{name}'", nameof(name));
        Runtime.Current.RequestLoad(e.BuildIndex);
    }

    /// <summary>Background load; with scenes built in code this finishes by the next frame.</summary>
    public static SceneLoad LoadSceneAsync(int buildIndex)
    {
        Runtime.Current.RequestLoad(buildIndex);
        return Runtime.Current.PendingLoad!;
    }
}

/// <summary>The progress of a background scene load.</summary>
public sealed class SceneLoad : YieldInstruction
{
    public bool IsDone { get; internal set; }

    public float Progress => IsDone ? 1f : 0.9f;
}
