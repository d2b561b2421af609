/*
 * Checks when a camera's grading applies and which settings outlive a scene change. The first test
 * evaluates one camera while quality, layer and volume are switched off in turn; the second loads
 * two scenes in one host and compares fog with quality.
 */
namespace Varnel.Tests.Platform.Rendering;

public sealed class PostProcessingTests
{
    [Fact]
    public void A_camera_gets_its_volumes_grading_until_the_layer_volume_or_quality_turns_it_off()
    {
        Camera cam = null!;
        PostProcessVolume volume = null!;
        using var host = HeadlessHost.With(_ =>
        {
            var go = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam = go.AddComponent<Camera>();
            go.AddComponent<PostProcessLayer>();
            volume = go.AddComponent<PostProcessVolume>();
            volume.Profile = PostProcessProfile.CreateDefault();
        });
        Assert.True(volume.Profile!.TryGetSettings<ColorGrading>(out var grading));
        // Edits the profile's own settings object, so the change must show in the next evaluation;
        // saturation and contrast keep the default profile's values.
        grading.HueShift = -40f;
        var on = PostProcessing.Evaluate(cam);
        Assert.True(on.Enabled);
        Assert.Equal((-40f, 12f, 8f), (on.HueShift, on.Saturation, on.Contrast));
        Assert.True(on.VignetteEnabled);

        GraphicsQuality.Level = QualityLevel.Low;
        Assert.False(PostProcessing.Evaluate(cam).Enabled);
        // Quality is put back first, or the checks below would pass for the wrong reason.
        GraphicsQuality.Level = QualityLevel.High;

        cam.GetComponent<PostProcessLayer>()!.Enabled = false;
        Assert.False(PostProcessing.Evaluate(cam).Enabled);
        cam.GetComponent<PostProcessLayer>()!.Enabled = true;
        volume.Enabled = false;
        Assert.Equal(PostProcessState.Off, PostProcessing.Evaluate(cam));
    }

    [Fact]
    public void Render_settings_belong_to_the_scene_and_quality_to_the_session()
    {
        var reg = new SceneRegistry();
        reg.Register(0, "Foggy", _ => { RenderSettings.Fog = true; RenderSettings.FogEndDistance = 50f; RenderSettings.FogStartDistance = 10f; });
        reg.Register(1, "Clear", _ => { });
        using var host = new HeadlessHost(reg);
        host.Load(0);
        // 30 is halfway between 10 and 50.
        Assert.Equal(0.5f, RenderSettings.FogFactor(30f), 3);
        GraphicsQuality.Level = QualityLevel.Low;
        // The second scene sets nothing, so fog must be cleared by the load itself.
        host.Load(1);
        Assert.False(RenderSettings.Fog);
        Assert.Equal(0f, RenderSettings.FogFactor(30f));
        Assert.Equal(QualityLevel.Low, GraphicsQuality.Level);
    }
}
