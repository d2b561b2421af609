namespace Varnel.Platform.Rendering;

/// <summary>The resolved effects for one camera this frame, in the units of the effect blocks.</summary>
public readonly record struct PostProcessState(
    bool Enabled,
    float HueShift,
    float Saturation,
    float Contrast,
    float PostExposure,
    Color ColorFilter,
    bool VignetteEnabled,
    float VignetteIntensity,
    float VignetteSmoothness,
    Color VignetteColor)
{
    public static readonly PostProcessState Off = new(false, 0f, 0f, 0f, 0f, Color.White, false, 0f, 0.4f, Color.Black);
}

/// <summary>
/// Works out what post-processing a camera gets: it needs an enabled <see cref="PostProcessLayer"/> on
/// its object, the graphics quality must allow it, and an enabled volume with a profile must exist.
/// </summary>
public static class PostProcessing
{
    /// <summary>The effects the host should draw for a camera; <see cref="PostProcessState.Off"/> when none.</summary>
    public static PostProcessState Evaluate(Camera camera)
    {
        if (!GraphicsQuality.PostProcessingAllowed) return PostProcessState.Off;
        var layer = camera.GetComponent<PostProcessLayer>();
        if (layer == null || !layer.IsActiveAndEnabled) return PostProcessState.Off;
        var volume = Pick(camera);
        if (volume?.Profile == null) return PostProcessState.Off;
        float w = Mathf.Clamp01(volume.Weight);
        var p = volume.Profile;
        float hue = 0f, sat = 0f, con = 0f, exp = 0f;
        var filter = Color.White;
        var g = p.GetSetting<ColorGrading>();
        if (g != null && g.Enabled)
        {
            hue = g.HueShift * w;
            sat = g.Saturation * w;
            con = g.Contrast * w;
            exp = g.PostExposure * w;
            filter = Color.Lerp(Color.White, g.ColorFilter, w);
        }
        var v = p.GetSetting<Vignette>();
        bool vOn = v != null && v.Enabled && v.Intensity > 0f;
        return new PostProcessState(true, hue, sat, con, exp, filter, vOn, vOn ? v!.Intensity * w : 0f, v?.Smoothness ?? 0.4f, v?.Color ?? Color.Black);
    }

    /// <summary>The volume that applies: on the camera's own object first, else the highest-priority global one.</summary>
    public static PostProcessVolume? Pick(Camera camera)
    {
        var own = camera.GetComponent<PostProcessVolume>();
        PostProcessVolume? best = own != null && own.IsActiveAndEnabled ? own : null;
        var volumes = RenderWorld.Current.Volumes;
        for (int i = 0; i < volumes.Count; i++)
        {
            var vol = volumes[i];
            if (!vol.IsActiveAndEnabled || !vol.IsGlobal || vol.Profile == null) continue;
            if (best == null || vol.Priority > best.Priority) best = vol;
        }
        return best;
    }
}
