namespace Varnel.Platform.Core;

/// <summary>One buildable scene: its build index, its name and the code that builds its objects.</summary>
public sealed record SceneEntry(int BuildIndex, string Name, Action<Scene> Build);

/// <summary>Scenes by build index. The game registers its scenes once; tests may add their own.</summary>
public sealed class SceneRegistry
{
    private readonly SortedDictionary<int, SceneEntry> entries = new();

    public int Count => entries.Count;

    public IEnumerable<SceneEntry> Entries => entries.Values;

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        entries[buildIndex] = new SceneEntry(buildIndex, name, build);
    }

    public SceneEntry? Get(int buildIndex) => entries.TryGetValue(buildIndex, out var e) ? e : null;

    public SceneEntry? Get(string name)
    {
        foreach (var e in entries.Values)
        {
            if (string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        }
        return null;
    }

    /// <summary>
    /// A copy of this registry whose scenes run <paramref name="after"/> once their own build is
    /// done (all scenes, or only <paramref name="onlyIndex"/>): how tools add themselves to a scene.
    /// </summary>
    public SceneRegistry WithAfterBuild(Action<Scene> after, int? onlyIndex = null)
    {
        var wrapped = new SceneRegistry();
        foreach (var e in entries.Values)
        {
            var build = e.Build;
            if (onlyIndex.HasValue && e.BuildIndex != onlyIndex.Value)
            {
                wrapped.Register(e.BuildIndex, e.Name, build);
                continue;
            }
            wrapped.Register(e.BuildIndex, e.Name, scene =>
            {
                build(scene);
                after(scene);
            });
        }
        return wrapped;
    }

    /// <summary>Accepts a build index or a name, as a command line gives it.</summary>
    public SceneEntry? Resolve(string nameOrIndex)
        => int.TryParse(nameOrIndex, out int i) ? Get(i) : Get(nameOrIndex);
}
