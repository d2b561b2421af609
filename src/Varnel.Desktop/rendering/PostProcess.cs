using Raylib_cs;

namespace Varnel.Desktop.Rendering;

/// <summary>The world drawn into an off-screen texture, then onto the screen through the colour grade and vignette.</summary>
public sealed class PostProcess : IDisposable
{
    private readonly Shader grade;
    private readonly int locHue, locSat, locContrast, locVignette, locVignetteColor, locResolution, locSmooth, locExposure, locFilter;
    private RenderTexture2D target;
    private int width, height;

    public PostProcess()
    {
        grade = Raylib.LoadShaderFromMemory(null, ShaderSources.GradeFragment);
        locHue = Raylib.GetShaderLocation(grade, "hueShift");
        locSat = Raylib.GetShaderLocation(grade, "saturation");
        locContrast = Raylib.GetShaderLocation(grade, "contrast");
        locVignette = Raylib.GetShaderLocation(grade, "vignette");
        locVignetteColor = Raylib.GetShaderLocation(grade, "vignetteColor");
        locResolution = Raylib.GetShaderLocation(grade, "resolution");
        locSmooth = Raylib.GetShaderLocation(grade, "vignetteSmooth");
        locExposure = Raylib.GetShaderLocation(grade, "exposure");
        locFilter = Raylib.GetShaderLocation(grade, "colorFilter");
    }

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
        Raylib.SetShaderValue(grade, locHue, f.HueShift, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, locSat, f.Saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, locContrast, f.Contrast, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, locVignette, f.Vignette, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, locVignetteColor, f.VignetteColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(grade, locSmooth, f.VignetteSmoothness, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, locExposure, f.Exposure, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(grade, locFilter, f.ColorFilter, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(grade, locResolution, new Vector2(width, height), ShaderUniformDataType.Vec2);
        Raylib.BeginShaderMode(grade);
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(target.Texture, new Rectangle(0, 0, width, -height), Vector2.Zero, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (target.Id != 0) Raylib.UnloadRenderTexture(target);
        Raylib.UnloadShader(grade);
    }
}
