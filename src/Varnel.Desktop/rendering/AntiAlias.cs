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
    private const int GlDepthBufferBit = 0x100;
    private const int GlGreater = 0x0204;
    private const int GlLequal = 0x0203;
    private const int GlAlways = 0x0207;
    private RenderTexture2D target;
    private int width, height;
    // Without and with the vignette: the filter, and its first pass.
    private readonly EdgeShader?[] filters = new EdgeShader?[2];
    private readonly EdgeShader?[] marks = new EdgeShader?[2];
    private bool drawing;
    private static bool depthCalls = true;

    /// <summary>Multisample count of the window's framebuffer (0 when it has none).</summary>
    public int WindowSamples { get; private set; } = -1;

    /// <summary>Forces the filter on or off (the bench compares both); null follows quality and multisampling.</summary>
    public static bool? Forced { get; set; }

    /// <summary>
    /// Runs the filter over every pixel in one pass instead of only over the edges a first pass finds.
    /// The split does less work on one rasteriser thread but loses to the one pass on many threads
    /// (the bench's drained antialias row), so one pass is the default.
    /// </summary>
    public static bool SinglePass { get; set; } = true;

    /// <summary>Whether this frame goes through the filter.</summary>
    public bool FilterWanted()
    {
        if (WindowSamples < 0)
        {
            WindowSamples = ReadSamples(out int raw);
            if (raw >= 2 && WindowSamples < 2) DevLog.Warning($"edges: the window is {raw}x multisampled on a software rasteriser, which smooths nothing and only slows drawing");
            DevLog.Info(WindowSamples >= 2 ? $"edges: {WindowSamples}x multisampling" : Forced == false ? "edges: not smoothed" : "edges: no multisampling here; the high quality setting filters them");
        }
        if (Forced is { } forced) return forced;
        return WindowSamples < 2 && GraphicsQuality.Level == QualityLevel.High;
    }

    public bool Drawing => drawing;

    /// <summary>Starts drawing the world off screen, into a texture remade when the window changes size.</summary>
    public void Begin(int w, int h)
    {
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
    /// Ends the off-screen world and draws it through the filter onto the screen, the frame's vignette
    /// (none when <paramref name="f"/> is null or a grading pass drew it) laid over as it goes. Split (not
    /// <see cref="SinglePass"/>): a software rasteriser runs both sides of a branch but skips pixels that
    /// fail an early depth test, so the flat pixels are copied first with their depth written, and the
    /// filter then runs only where nothing was drawn.
    /// </summary>
    public void End(WorldFrame? f = null)
    {
        if (!drawing) return;
        drawing = false;
        Raylib.EndTextureMode();
        Rlgl.DrawRenderBatchActive();
        // Every pixel is replaced: blending would only read the screen for nothing.
        Rlgl.DisableColorBlend();
        bool split = !SinglePass && depthCalls && BeginMarked(f);
        Rings(filters, ShaderSources.EdgeFilterFragment, f);
        if (split) EndMarked();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The radius inside which the frame's vignette adds nothing; 0 without one.</summary>
    private float InnerRadius(WorldFrame? f)
        => f != null && f.Vignette > 0f ? MathF.Max(0f, (1.1f - 1.3f * Math.Clamp(f.VignetteSmoothness, 0.05f, 1f)) * Math.Min(width, height)) : 0f;

    private static EdgeShader Variant(EdgeShader?[] set, bool vignette, Func<bool, string> source)
        => set[vignette ? 1 : 0] ??= new EdgeShader(source(vignette));

    /// <summary>
    /// A pass over the whole screen: inside the vignette's inner circle it adds nothing, so the middle is
    /// drawn by the variant without it and only the ring outside pays for it.
    /// </summary>
    private void Rings(EdgeShader?[] set, Func<bool, string> source, WorldFrame? f)
    {
        Rlgl.DisableBackfaceCulling();
        float cx = width * 0.5f, cy = height * 0.5f;
        float inner = InnerRadius(f), outer = VignetteRing.Outer(width, height);
        var plain = Variant(set, false, source);
        plain.Set(f, width, height);
        Raylib.BeginShaderMode(plain.Shader);
        Ring(target.Texture.Id, cx, cy, 0f, inner > 0f ? inner : outer);
        Raylib.EndShaderMode();
        if (inner > 0f)
        {
            var ringed = Variant(set, true, source);
            ringed.Set(f, width, height);
            Raylib.BeginShaderMode(ringed.Shader);
            Ring(target.Texture.Id, cx, cy, inner, outer);
            Raylib.EndShaderMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The flat pixels copied, with the depth test then set to pass only where they were not.</summary>
    private bool BeginMarked(WorldFrame? f)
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
        Raylib.BeginScissorMode(1, 1, width - 2, height - 2);
        Rings(marks, ShaderSources.EdgeMarkFragment, f);
        Raylib.EndScissorMode();
        GlDepthFunc(GlGreater);
        Rlgl.DisableDepthMask();
        return true;
    }

    /// <summary>The band between two polygons around the centre (a polygon when <paramref name="r0"/> is 0).</summary>
    private static void Ring(uint texture, float cx, float cy, float r0, float r1)
    {
        // Set after the shader: changing shaders starts a new batch, which forgets the texture.
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        VignetteRing.Emit(cx, cy, r0, r1);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    private static void EndMarked()
    {
        GlDepthFunc(GlLequal);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private sealed class EdgeShader
    {
        public readonly Shader Shader;
        private readonly int texel, vignette, smooth, color, resolution;

        public EdgeShader(string source)
        {
            Shader = Raylib.LoadShaderFromMemory(null, source);
            texel = Raylib.GetShaderLocation(Shader, "texel");
            vignette = Raylib.GetShaderLocation(Shader, "vignette");
            smooth = Raylib.GetShaderLocation(Shader, "vignetteSmooth");
            color = Raylib.GetShaderLocation(Shader, "vignetteColor");
            resolution = Raylib.GetShaderLocation(Shader, "resolution");
        }

        public void Set(WorldFrame? f, int w, int h)
        {
            Raylib.SetShaderValue(Shader, texel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
            if (f == null || vignette < 0) return;
            Raylib.SetShaderValue(Shader, vignette, f.Vignette, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, smooth, f.VignetteSmoothness, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, color, f.VignetteColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(Shader, resolution, new Vector2(w, h), ShaderUniformDataType.Vec2);
        }
    }

    /// <summary>
    /// Opens the window. Multisampling asked for on a software rasteriser gives a framebuffer that costs
    /// several times as much to draw into and smooths nothing (the filter does the work there), so it is
    /// not asked for where the GL can only be software: Linux without a GPU device, or software forced.
    /// The hint cannot be taken back once a window was made with it. A GPU taken for none still gets
    /// the filter at the high setting.
    /// </summary>
    public static void OpenWindow(int width, int height, string title, ConfigFlags flags)
    {
        if (SoftwareOnly()) flags &= ~ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
    }

    private static bool SoftwareOnly()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe") return true;
        return OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri") && !File.Exists("/dev/nvidia0");
    }

    /// <summary>
    /// Samples the window really smooths with. A software rasteriser (the virtual screen) reports a
    /// multisampled framebuffer, yet what it shows has stepped edges: it counts as none.
    /// </summary>
    private static int ReadSamples(out int raw)
    {
        raw = 0;
        try
        {
            int samples = 0, buffers = 0;
            GlGetIntegerv(GlSamples, ref samples);
            GlGetIntegerv(GlSampleBuffers, ref buffers);
            raw = buffers > 0 ? samples : 0;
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
        foreach (var e in filters.Concat(marks))
        {
            if (e != null) Raylib.UnloadShader(e.Shader);
        }
    }
}
