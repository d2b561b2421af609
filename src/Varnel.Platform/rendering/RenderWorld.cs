namespace Varnel.Platform.Rendering;

/// <summary>
/// What the host draws this frame: the enabled cameras, renderers and lights of the running scene,
/// kept as lists so a host walks them each frame without searching the scene or allocating.
/// Reach it with <see cref="Current"/> or <c>runtime.GetSystem&lt;RenderWorld&gt;()</c>.
/// </summary>
public sealed class RenderWorld : RuntimeSystem
{
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<PostProcessVolume> volumes = new();
    private readonly List<Component> effects = new();
    private readonly List<Camera> requested = new();

    /// <summary>The renderers that stay put, grouped for the host to merge.</summary>
    public StaticScenery Scenery { get; } = new();

    public static RenderWorld Current => Runtime.Current.GetSystem<RenderWorld>();

    /// <summary>Enabled cameras in the order they became enabled; draw them sorted by <see cref="Camera.Depth"/>.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Enabled renderers on active objects. Order is not meaningful (removal swaps the last one in).</summary>
    public IReadOnlyList<Renderer> Renderers => renderers;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<PostProcessVolume> Volumes => volumes;

    /// <summary>
    /// Enabled particle systems, line and trail renderers on active objects, in the order they became
    /// enabled: what the host draws as billboards and ribbons, without walking the scene for them.
    /// </summary>
    public IReadOnlyList<Component> Effects => effects;

    /// <summary>Brightest enabled directional light, the one the lit shader uses.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (l.Type != LightType.Directional) continue;
                if (best == null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(PostProcessVolume v) { if (!volumes.Contains(v)) volumes.Add(v); }

    internal void Remove(PostProcessVolume v) => volumes.Remove(v);

    internal void AddEffect(Component c)
    {
        if (!effects.Contains(c)) effects.Add(c);
    }

    internal void RemoveEffect(Component c) => effects.Remove(c);

    internal void Add(Renderer r)
    {
        if (r.worldIndex >= 0) return;
        r.worldIndex = renderers.Count;
        renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.worldIndex;
        if (i < 0 || i >= renderers.Count || renderers[i] != r) return;
        Scenery.Forget(r);
        int last = renderers.Count - 1;
        if (i != last)
        {
            renderers[i] = renderers[last];
            renderers[i].worldIndex = i;
        }
        renderers.RemoveAt(last);
        r.worldIndex = -1;
    }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    internal Camera? FindMain()
    {
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].CompareTag(Camera.MainCameraTag)) return cameras[i];
        }
        return null;
    }

    /// <summary>Cameras that asked for one on-demand frame (<see cref="Camera.Render"/>), enabled or not; the host drains it.</summary>
    public IReadOnlyList<Camera> RenderRequests => requested;

    internal void Request(Camera c) { if (!requested.Contains(c)) requested.Add(c); }

    /// <summary>Forgets the requests once the host has drawn them.</summary>
    public void ClearRenderRequests() => requested.Clear();

    protected internal override void OnSceneUnload()
    {
        requested.Clear();
        cameras.Clear();
        lights.Clear();
        volumes.Clear();
        effects.Clear();
        foreach (var r in renderers) r.worldIndex = -1;
        renderers.Clear();
        Scenery.Clear();
    }
}
