using System.Runtime.InteropServices;
using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// Smooth edges on the world. The window asks for multisampling; where the GPU gives it (read back
/// once from the GL), edges are smooth for free. Where it does not (a software rasteriser, a virtual
/// screen), the high quality setting draws the world into a texture and then onto the screen through
/// a cheap edge filter: it finds steps in brightness and blends along them. The interface is drawn
/// after, untouched, so text stays crisp.
/// </summary>
public sealed partial class AntiAlias : IDisposable
{
    private const int GlSamples = 0x80A9;
    private const int GlSampleBuffers = 0x80A8;
    private const int GlRenderer = 0x1F01;
    private RenderTexture2D target;
    private int width, height;
    private const int GlDepthBufferBit = 0x100;
    private const int GlGreater = 0x0204;
    private const int GlLequal = 0x0203;
    private const int GlAlways = 0x0207;
    private Shader shader, mark;
    private int texelLoc, markTexelLoc;
    private bool drawing;
    private static bool depthCalls = true;

    /// <summary>Multisample count of the window's framebuffer (0 when it has none).</summary>
    public int WindowSamples { get; private set; } = -1;

    /// <summary>Forces the filter on or off (the bench compares both); null follows quality and multisampling.</summary>
    public static bool? Forced { get; set; }

    /// <summary>Runs the filter over every pixel in one pass instead of only over the edges (to compare the two).</summary>
    public static bool SinglePass { get; set; }

    /// <summary>Whether this frame goes through the filter.</summary>
    public bool FilterWanted()
    {
        if (WindowSamples < 0)
        {
            WindowSamples = ReadSamples();
            DevLog.Info(WindowSamples >= 2 ? $"edges: {WindowSamples}x multisampling" : Forced == false ? "edges: not smoothed" : "edges: no multisampling here; the high quality setting filters them");
        }
        if (Forced is { } forced) return forced;
        return WindowSamples < 2 && GraphicsQuality.Level == QualityLevel.High;
    }

    public bool Drawing => drawing;

    /// <summary>Starts drawing the world off screen, into a texture remade when the window changes size.</summary>
    public void Begin(int w, int h)
    {
        if (shader.Id == 0)
        {
            shader = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeFilterFragment);
            texelLoc = Raylib.GetShaderLocation(shader, "texel");
            mark = Raylib.LoadShaderFromMemory(null, ShaderSources.EdgeMarkFragment);
            markTexelLoc = Raylib.GetShaderLocation(mark, "texel");
        }
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            // The filter reads between texels: it needs them blended.
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
            width = w;
            height = h;
        }
        Resume();
    }

    /// <summary>Goes on drawing into the texture after another pass used its own.</summary>
    public void Resume()
    {
        Raylib.BeginTextureMode(target);
        drawing = true;
    }

    /// <summary>
    /// Ends the off-screen world and draws it through the filter onto the screen. A software rasteriser
    /// runs both sides of a branch but skips pixels that fail an early depth test, so the flat pixels are
    /// copied first with their depth written, and the filter then runs only where nothing was drawn.
    /// </summary>
    public void End()
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        var texel = new Vector2(1f / width, 1f / height);
        Raylib.SetShaderValue(shader, texelLoc, texel, ShaderUniformDataType.Vec2);
        Rlgl.DrawRenderBatchActive();
        // Every pixel is replaced: blending would only read the screen for nothing.
        Rlgl.DisableColorBlend();
        bool split = !SinglePass && depthCalls && mark.Id != Rlgl.GetShaderIdDefault() && BeginMarked(texel);
        Raylib.BeginShaderMode(shader);
        DrawTarget();
        Raylib.EndShaderMode();
        if (split) EndMarked();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The flat pixels copied, with the depth test then set to pass only where they were not.</summary>
    private bool BeginMarked(Vector2 texel)
    {
        try
        {
            // Cleared to the near end, so a pixel the mark pass drew (at the far end) is in front of nothing.
            GlClearDepth(0.0);
            Rlgl.EnableDepthMask();
            GlClear(GlDepthBufferBit);
            GlClearDepth(1.0);
            Rlgl.EnableDepthTest();
            GlDepthFunc(GlAlways);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            depthCalls = false;
            return false;
        }
        Raylib.SetShaderValue(mark, markTexelLoc, texel, ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(mark);
        DrawTarget();
        Raylib.EndShaderMode();
        GlDepthFunc(GlGreater);
        Rlgl.DisableDepthMask();
        return true;
    }

    private static void EndMarked()
    {
        GlDepthFunc(GlLequal);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void DrawTarget()
    {
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Samples the window really smooths with. A software rasteriser (the virtual screen) reports a
    /// multisampled framebuffer, yet what it shows has stepped edges: it counts as none.
    /// </summary>
    private static int ReadSamples()
    {
        try
        {
            int samples = 0, buffers = 0;
            GlGetIntegerv(GlSamples, ref samples);
            GlGetIntegerv(GlSampleBuffers, ref buffers);
            string renderer = Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
            return buffers > 0 && !IsSoftware(renderer) ? Math.Max(0, samples) : 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    public static bool IsSoftware(string renderer)
        => renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GlGetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(int name, ref int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glClearDepth")]
    private static partial void GlClearDepth(double depth);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(int mask);

    [LibraryImport("libGL.so.1", EntryPoint = "glDepthFunc")]
    private static partial void GlDepthFunc(int func);

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        if (shader.Id != 0) Raylib.UnloadShader(shader);
        if (mark.Id != 0) Raylib.UnloadShader(mark);
    }
}
