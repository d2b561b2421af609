using System.Runtime.InteropServices;
using Raylib_cs;
using Varnel.Platform.Rendering;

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
    // Without and with the vignette, then the same with the constants written in: the filter, and its first pass.
    private readonly EdgeShader?[] filters = new EdgeShader?[4];
    private readonly EdgeShader?[] marks = new EdgeShader?[4];
    // Constants that change are written in once they have held for a while, so a window being dragged
    // to a new size or a vignette fading keeps the variant with uniforms instead of compiling a shader a
    // frame; and only so many times, should something change them again and again.
    private const int SettleFrames = 30;
    private const int MaxCompiles = 16;
    private EdgeConstants held;
    private EdgeConstants? written;
    private int heldFrames, compiles;
    private bool drawing;
    private readonly ScreenBand[] bands = new ScreenBand[VignetteBands.MaxBands];
    private int bandCount;
    private (int, int, float) bandsFor = (-1, -1, -1f);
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

    /// <summary>
    /// Writes the frame's size and vignette into the filter's source once they have held for a while
    /// (uniforms cost the software rasteriser about as much per pixel as a texel read); off keeps the
    /// variant with uniforms, to compare.
    /// </summary>
    public static bool WriteConstants { get; set; } = true;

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
        var held = Held(f);
        bool split = !SinglePass && depthCalls && BeginMarked(f, held);
        Regions(filters, ShaderSources.EdgeFilterFragment, f, 0, held);
        if (split) EndMarked();
        Rlgl.EnableColorBlend();
    }

    /// <summary>The constants to write into the filter this frame, or null for the variant with uniforms.</summary>
    private EdgeConstants? Held(WorldFrame? f)
    {
        var now = f != null && f.Vignette > 0f
            ? new EdgeConstants(width, height, f.Vignette, f.VignetteSmoothness, f.VignetteColor)
            : new EdgeConstants(width, height, 0f, 0f, Vector3.Zero);
        if (now == held) heldFrames++;
        else
        {
            held = now;
            heldFrames = 0;
        }
        if (!WriteConstants) return null;
        // The first constants are written in at once: the first frames compile shaders anyway.
        if (written != now && (written == null || heldFrames >= SettleFrames)) written = now;
        return written == now ? now : null;
    }

    private EdgeShader Variant(EdgeShader?[] set, bool vignette, Func<bool, EdgeConstants?, string> source, EdgeConstants? constants)
    {
        if (constants is { } c && !vignette) constants = c.Plain;
        int slot = vignette ? 1 : 0;
        if (constants != null)
        {
            var made = set[slot + 2];
            if (made != null && made.Constants == constants) return made;
            if (compiles < MaxCompiles)
            {
                compiles++;
                if (made != null) Raylib.UnloadShader(made.Shader);
                return set[slot + 2] = new EdgeShader(source(vignette, constants), constants);
            }
        }
        return set[slot] ??= new EdgeShader(source(vignette, null), null);
    }

    /// <summary>
    /// A pass over the whole screen, <paramref name="border"/> pixels in from its edges, in rectangles:
    /// those inside the vignette's inner circle, where it adds nothing, by the variant without it.
    /// </summary>
    private void Regions(EdgeShader?[] set, Func<bool, EdgeConstants?, string> source, WorldFrame? f, int border, EdgeConstants? constants)
    {
        // Without a vignette, one rectangle; with one, the radius inside which it adds nothing.
        float inner = f != null && f.Vignette > 0f ? MathF.Max(0f, (1.1f - 1.3f * Math.Clamp(f.VignetteSmoothness, 0.05f, 1f)) * Math.Min(width, height)) : -1f;
        if (bandsFor != (width, height, inner))
        {
            if (inner < 0f)
            {
                bands[0] = new ScreenBand(0, 0, width, height, false);
                bandCount = 1;
            }
            else bandCount = VignetteBands.Cut(width, height, inner, bands);
            bandsFor = (width, height, inner);
        }
        Rlgl.DisableBackfaceCulling();
        // The plain rectangles first, then the rest: each shader is set once.
        for (int pass = 0; pass < 2; pass++)
        {
            bool vignette = pass == 1;
            EdgeShader? shader = null;
            for (int i = 0; i < bandCount; i++)
            {
                var b = bands[i];
                int x0 = Math.Max(b.X, border), y0 = Math.Max(b.Y, border);
                int x1 = Math.Min(b.X + b.W, width - border), y1 = Math.Min(b.Y + b.H, height - border);
                if (b.Vignette != vignette || x1 <= x0 || y1 <= y0) continue;
                if (shader == null)
                {
                    shader = Variant(set, vignette, source, constants);
                    shader.Set(f, width, height);
                    Raylib.BeginShaderMode(shader.Shader);
                }
                Raylib.BeginScissorMode(x0, y0, x1 - x0, y1 - y0);
                Cover(target.Texture.Id);
                Raylib.EndScissorMode();
            }
            if (shader != null) Raylib.EndShaderMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// One triangle over the whole screen, cut to the scissor: a quad's diagonal would have the blocks it
    /// crosses shaded twice.
    /// </summary>
    private void Cover(uint texture)
    {
        // Set after the shader: changing shaders starts a new batch, which forgets the texture.
        Rlgl.SetTexture(texture);
        // A quad, as the batch would forget the texture for a new mode; its second half is empty.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.Vertex2f(-1f, -1f);
        Rlgl.Vertex2f(-1f, 2f * height + 1f);
        Rlgl.Vertex2f(2f * width + 1f, -1f);
        Rlgl.Vertex2f(2f * width + 1f, -1f);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>The flat pixels copied, with the depth test then set to pass only where they were not.</summary>
    private bool BeginMarked(WorldFrame? f, EdgeConstants? constants)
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
        // Its neighbours are fixed offsets, which must not leave the texture.
        Regions(marks, ShaderSources.EdgeMarkFragment, f, 1, constants);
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

    private sealed class EdgeShader
    {
        public readonly Shader Shader;
        public readonly EdgeConstants? Constants;
        private readonly int texel, vignette, smooth, color, resolution;

        public EdgeShader(string source, EdgeConstants? constants)
        {
            Shader = Raylib.LoadShaderFromMemory(null, source);
            Constants = constants;
            texel = Raylib.GetShaderLocation(Shader, "texel");
            vignette = Raylib.GetShaderLocation(Shader, "vignette");
            smooth = Raylib.GetShaderLocation(Shader, "vignetteSmooth");
            color = Raylib.GetShaderLocation(Shader, "vignetteColor");
            resolution = Raylib.GetShaderLocation(Shader, "resolution");
        }

        public void Set(WorldFrame? f, int w, int h)
        {
            // Written into the source instead.
            if (Constants != null) return;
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
