using Raylib_cs;
using Varnel.Desktop.Interface;

namespace Varnel.Desktop.Rendering;

/// <summary>One frame on screen: the world (through colour grading when the quality allows), then the interface on top, crisp.</summary>
public sealed class FrameRenderer : IDisposable
{
    private readonly WorldRenderer world = new();
    private readonly PostProcess post = new();
    private readonly TextureCache textures = new("textures");
    private readonly SceneGatherer gatherer;
    private readonly InterfaceRenderer ui;
    private readonly WorldFrame frame = new();
    private readonly CameraTargets targets = new();

    public FrameRenderer()
    {
        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        gatherer = new SceneGatherer(world.Meshes, textures);
        ui = new InterfaceRenderer(new TextureCache("sprites"), new FontCache(Path.Combine(fonts, "NotoSans-Bold.ttf"), Path.Combine(fonts, "DejaVuSans-Bold.ttf")));
        ui.Targets = targets;
    }

    public WorldFrame LastFrame => frame;

    public WorldRenderer World => world;

    public FontCache Fonts => ui.Fonts;

    public void Draw(Runtime rt)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Second cameras first, so the interface can show this frame's pictures.
        targets.Render(rt, gatherer, world);
        FrameProfile.Mark(FramePhase.Cameras);
        frame.Clear();
        gatherer.Gather(rt, frame, w, h);
        FrameProfile.Mark(FramePhase.Gather);
        if (frame.Grading && !PostProcess.NeedsPass(frame))
        {
            world.Draw(frame, w, h, grade: true);
            post.DrawVignette(frame, w, h);
            FrameProfile.Mark(FramePhase.Post);
        }
        else if (frame.Grading)
        {
            post.Begin(w, h);
            world.Draw(frame, w, h);
            post.End(frame);
            // The grade can run while the interface is being queued.
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            GlQueue.Flush();
            FrameProfile.Mark(FramePhase.Post);
        }
        else world.Draw(frame, w, h);
        ui.Draw(rt, frame, w, h);
        FrameProfile.Mark(FramePhase.Interface);
    }

    public void Dispose()
    {
        ui.Dispose();
        targets.Dispose();
        post.Dispose();
        world.Dispose();
        textures.Dispose();
    }
}
