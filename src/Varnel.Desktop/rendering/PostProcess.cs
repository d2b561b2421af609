using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>The world drawn into an off-screen texture, then onto the screen through the colour grade and vignette.</summary>
public sealed class PostProcess : IDisposable
{
    // Hue rotation and vignette compiled in only when a profile uses them: the pass runs for every pixel.
    private readonly GradeShader?[] variants = new GradeShader?[4];
    private RenderTexture2D target;
    private int width, height;

    public PostProcess()
    {
        // The look's usual profile (vignette, no hue shift) is ready before the first frame.
        Variant(false, true);
    }

    private sealed class GradeShader
    {
        public readonly Shader Shader;
        public readonly int Hue, Sat, Contrast, Vignette, VignetteColor, Resolution, Smooth, Exposure, Filter;

        public GradeShader(bool hue, bool vignette)
        {
            Shader = Raylib.LoadShaderFromMemory(null, ShaderSources.GradeFragment(hue, vignette));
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

    /// <summary>Ends the off-screen pass and draws it graded onto the current target.</summary>
    public void End(WorldFrame f)
    {
        Raylib.EndTextureMode();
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
    }
}
