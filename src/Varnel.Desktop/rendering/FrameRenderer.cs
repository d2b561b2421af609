using Raylib_cs;
using Varnel.Desktop.Interface;

namespace Varnel.Desktop.Rendering;

/// <summary>One frame on screen: the world (through colour grading when the quality allows, smoothed at the edges), then the interface on top, crisp.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly WorldRenderer world = new();
    private readonly PostProcess post = new();
    private readonly AntiAlias antiAlias = new();
    private readonly Action resumeAntiAlias;
    private readonly TextureCache textures = new("textures");
    private readonly SceneGatherer gatherer;
    private readonly InterfaceRenderer ui;
    private readonly WorldFrame frame = new();
    private readonly CameraTargets targets = new();
    // The window size the main view was read ahead for; default when it was not.
    private (int W, int H) gatheredAt;

    public FrameRenderer()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        gatherer = new SceneGatherer(world.Meshes, textures);
        ui = new InterfaceRenderer(new TextureCache("sprites"), new FontCache(Path.Combine(fonts, "NotoSans-Bold.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
        ui.Targets = targets;
        resumeAntiAlias = antiAlias.Resume;
    }

    public AntiAlias AntiAlias => antiAlias;

    public WorldFrame LastFrame => frame;

    public WorldRenderer World => world;

    public FontCache Fonts => ui.Fonts;

    /// <summary>What the interface queued in the last frame.</summary>
    public InterfaceStats Interface => ui.Stats;

    /// <summary>
    /// Reads the main view for the next <see cref="Draw"/> ahead of it: the host does this while the
    /// rasteriser still draws the last frame, before that frame is shown. Only reads the scene (and
    /// uploads what it has not seen), so the frame drawn is the same.
    /// </summary>
    public void Gather(Runtime rt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.Clear();
        gatherer.Gather(rt, frame, w, h);
        gatheredAt = (w, h);
        FrameProfile.Mark(FramePhase.Gather);
    }

    public void Draw(Runtime rt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Second cameras first, so the interface can show this frame's pictures.
        targets.Render(rt, gatherer, world);
        FrameProfile.Mark(FramePhase.Cameras);
        if (gatheredAt != (w, h))
        {
            frame.Clear();
            gatherer.Gather(rt, frame, w, h);
            FrameProfile.Mark(FramePhase.Gather);
        }
        gatheredAt = default;
        bool filter = antiAlias.FilterWanted();
        if (filter) antiAlias.Begin(w, h);
        if (frame.Grading && !PostProcess.NeedsPass(frame))
        {
            world.Draw(frame, w, h, grade: true);
            // The edge filter lays the vignette over as it copies the world out; without it, an overlay does.
            if (!filter) post.DrawVignette(frame, w, h);
            FrameProfile.Mark(FramePhase.Post);
        }
        else if (frame.Grading)
        {
            post.Begin(w, h);
            world.Draw(frame, w, h);
            post.End(frame, filter ? resumeAntiAlias : null);
            // The grade can run while the interface is being queued.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlQueue.Flush();
            FrameProfile.Mark(FramePhase.Post);
        }
        else world.Draw(frame, w, h);
        if (filter)
        {
            // A grading pass (hue shift) drew the vignette already.
            antiAlias.End(frame.Grading && !PostProcess.NeedsPass(frame) ? frame : null);
            FrameProfile.Mark(FramePhase.AntiAlias);
        }
        ui.Draw(rt, frame, w, h);
        // The rest of the frame goes to the rasteriser now, so it draws while the host runs the next step.
        Rlgl.DrawRenderBatchActive();
        GlQueue.Flush();
        FrameProfile.Mark(FramePhase.Interface);
    }

    public void Dispose()
    {
        ui.Dispose();
        targets.Dispose();
        post.Dispose();
        antiAlias.Dispose();
        world.Dispose();
        textures.Dispose();
    }
}
