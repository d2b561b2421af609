using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Second cameras drawn into their <see cref="Camera.TargetTexture"/>: every frame while enabled and
/// not the main camera, or once when they asked (<see cref="Camera.Render"/>, the frame-limited ones).
/// The interface shows the result through a <see cref="RawImage"/>; the pictures are opaque. Textures
/// live as long as the scene.
/// </summary>
public sealed class CameraTargets : IDisposable
{
    private readonly Dictionary<RenderTexture, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly WorldFrame frame = new();
    private Scene? scene;

    /// <summary>The pixels of a camera's texture, or an id-0 texture before its first frame.</summary>
    public Texture2D TextureOf(RenderTexture? texture)
        => texture != null && targets.TryGetValue(texture, out var t) ? t.Texture : default;

    public void Render(Runtime rt, SceneGatherer gatherer, WorldRenderer world)
    {
        if (!ReferenceEquals(scene, rt.ActiveScene))
        {
            // A reload builds new textures; the old scene's are gone with it.
            UnloadAll();
            scene = rt.ActiveScene;
        }
        var rw = rt.GetSystem<RenderWorld>();
        var main = Camera.Main;
        var cams = rw.Cameras;
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (c != main && c.TargetTexture != null && !c.RenderRequested) Draw(rt, gatherer, world, c);
        }
        var asked = rw.RenderRequests;
        for (int i = 0; i < asked.Count; i++)
        {
            var c = asked[i];
            if (c == null || !c.RenderRequested) continue;
            c.RenderRequested = false;
            // Without a texture there is nothing to hold the picture between its frames.
            if (c.TargetTexture == null || !c.GameObject.ActiveInHierarchy) continue;
            Draw(rt, gatherer, world, c);
            c.RenderedFrames++;
        }
        rw.ClearRenderRequests();
    }

    private void Draw(Runtime rt, SceneGatherer gatherer, WorldRenderer world, Camera cam)
    {
        var tex = cam.TargetTexture!;
        if (!targets.TryGetValue(tex, out var target))
        {
            target = Raylib.LoadRenderTexture(tex.Width, tex.Height);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targets[tex] = target;
        }
        frame.Clear();
        gatherer.Gather(rt, frame, tex.Width, tex.Height, cam);
        Raylib.BeginTextureMode(target);
        world.Draw(frame, tex.Width, tex.Height, profiled: false);
        // Blended things (contact shadows, glass) leave the alpha below one where they fall, and the
        // picture would let the interface under it show through there: every texel is made opaque, so it
        // is drawn over the interface without blending and what it hides need not be drawn.
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, true);
        Rlgl.ClearColor(0, 0, 0, 255);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Raylib.EndTextureMode();
    }

    private void UnloadAll()
    {
        foreach (var t in targets.Values) Raylib.UnloadRenderTexture(t);
        targets.Clear();
    }

    public void Dispose() => UnloadAll();
}
