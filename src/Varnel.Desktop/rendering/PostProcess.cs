using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>
/// The colour grade's screen side: the vignette as an overlay, and for a hue rotation (not affine, so not
/// drawn with the world) the world drawn into an off-screen texture, then onto the screen through the full grade.
/// </summary>
public sealed class PostProcess : IDisposable
{
    // Hue rotation and vignette compiled in only when a profile uses them: the pass runs for every pixel.
    private readonly GradeShader?[] variants = new GradeShader?[4];
    private RenderTexture2D target;
    private int width, height;

    private readonly Shader vignette;
    private readonly int vAmount, vSmooth, vColor, vResolution;

    public PostProcess()
    {
        vignette = Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.VignetteFragment);
        vAmount = Raylib.GetShaderLocation(vignette, "vignette");
        vSmooth = Raylib.GetShaderLocation(vignette, "vignetteSmooth");
        vColor = Raylib.GetShaderLocation(vignette, "vignetteColor");
        vResolution = Raylib.GetShaderLocation(vignette, "resolution");
    }

    /// <summary>The graded pass is needed only for a hue rotation; the rest of the grade is drawn with the world.</summary>
    public static bool NeedsPass(WorldFrame f) => f.Grading && f.HueShift != 0f;


    /// <summary>
    /// The vignette blended over what is on screen. Inside the radius where it starts it adds nothing, so
    /// only the ring between a polygon inside that circle and one around the whole screen is drawn.
    /// </summary>
    public void DrawVignette(WorldFrame f, int w, int h)
    {
        if (f.Vignette <= 0f) return;
        float shortSide = Math.Min(w, h);
        float inner = MathF.Max(0f, (1.1f - 1.3f * Math.Clamp(f.VignetteSmoothness, 0.05f, 1f)) * shortSide);
        // The outer polygon's edges stay outside the screen's corners.
        float outer = VignetteRing.Outer(w, h);
        Raylib.SetShaderValue(vignette, vAmount, f.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(vignette, vSmooth, f.VignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(vignette, vColor, f.VignetteColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(vignette, vResolution, new Vector2(w, h), ShaderUniformDataType.Vec2);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(vignette);
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(0);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float cx = w * 0.5f, cy = h * 0.5f;
        VignetteRing.Emit(cx, cy, inner, outer);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndShaderMode();
    }

    private sealed class GradeShader
    {
        public readonly Shader Shader;
        public readonly int Hue, Sat, Contrast, Vignette, VignetteColor, Resolution, Smooth, Exposure, Filter;

        public GradeShader(bool hue, bool vignette)
        {
            Shader = Raylib.LoadShaderFromMemory(ShaderSources.PostVertex, ShaderSources.GradeFragment(hue, vignette));
            Hue = Raylib.GetShaderLocation(Shader, "hueShift");
            Sat = Raylib.GetShaderLocation(Shader, "saturation");
            Contrast = Raylib.GetShaderLocation(Shader, "contrast");
            Vignette = Raylib.GetShaderLocation(Shader, "vignette");
            VignetteColor = Raylib.GetShaderLocation(Shader, "vignetteColor");
            Resolution = Raylib.GetShaderLocation(Shader, "resolution");
            Smooth = Raylib.GetShaderLocation(Shader, "vignetteSmooth");
            Exposure = Raylib.GetShaderLocation(Shader, "exposure");
            Filter = Raylib.GetShaderLocation(Shader, "colorFilter");
        }
    }

    private GradeShader Variant(bool hue, bool vignette) => variants[(hue ? 1 : 0) | (vignette ? 2 : 0)] ??= new GradeShader(hue, vignette);

    /// <summary>Starts drawing into the off-screen texture, made anew when the window changed size.</summary>
    public void Begin(int w, int h)
    {
        if (w != width || h != height || target.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            target = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(target.Texture, TextureFilter.Point);
            width = w;
            height = h;
        }
        Raylib.BeginTextureMode(target);
    }

    /// <summary>Ends the off-screen pass and draws it graded onto the screen, or into what <paramref name="into"/> begins.</summary>
    public void End(WorldFrame f, Action? into = null)
    {
        Raylib.EndTextureMode();
        into?.Invoke();
        var g = Variant(f.HueShift != 0f, f.Vignette > 0f);
        var grade = g.Shader;
        Raylib.SetShaderValue(grade, g.Hue, f.HueShift, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, g.Sat, f.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, g.Contrast, f.Contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, g.Vignette, f.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, g.VignetteColor, f.VignetteColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(grade, g.Smooth, f.VignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, g.Exposure, f.Exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, g.Filter, f.ColorFilter, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(grade, g.Resolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(grade);
        // Every pixel is replaced, so blending would only read the screen for nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        foreach (var v in variants)
        {
            if (v != null) Raylib.UnloadShader(v.Shader);
        }
        Raylib.UnloadShader(vignette);
    }
}
