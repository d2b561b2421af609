namespace Varnel.Shell;

/// <summary>One authored level: the template of its content and its look.</summary>
public sealed class Level
{
    // Required
    public GameObject? levelPrefab;

    // Identity
    public string levelName = "";

    public GameObject? currentLevel;

    // Rendering
    public Material? skybox;
    public Color skyboxColor = Color.White;
    public Color fogColor = Color.White;
    public bool isFogEnabled;

    // Camera
    public float fov;

    // Post processing
    public bool postProcessEnabled;
    public PostProcessProfile? postProcessProfile;
    public bool randomizeValues;
    public float hue;
    public float saturation;
    public float contrast;
    public ColorGrading? colorGrading;

    // Collectibles
    public GameObject[] beneficial = Array.Empty<GameObject>();
    public GameObject[] detrimental = Array.Empty<GameObject>();

    // Procedural generation
    public float seed;

    public void Load()
    {
        if (levelPrefab != null)
        {
            currentLevel = EngineObject.Instantiate(levelPrefab, levelPrefab.Transform.Position, levelPrefab.Transform.Rotation);
        }
        if (skybox != null) RenderSettings.Skybox = skybox;
    }

    /// <summary>Draws hue in -180..179 and saturation and contrast in -100..99.</summary>
    public void RandomizePostProcessValues()
    {
        hue = Rng.Range(-180, 180);
        saturation = Rng.Range(-100, 100);
        contrast = Rng.Range(-100, 100);
    }

    /// <summary>Sky, its tint and the fog. Without a sky material of its own the tint goes to the scene's default sky.</summary>
    public void ChangeRenderSettings()
    {
        if (skybox != null) RenderSettings.Skybox = skybox;
        // No sky material yet: a plain one, so the tint still shades the default gradient.
        if (RenderSettings.Skybox == null) RenderSettings.Skybox = new Material { Name = "Sky" };
        RenderSettings.Skybox.Color = skyboxColor;
        RenderSettings.Fog = isFogEnabled;
        RenderSettings.FogColor = fogColor;
    }

    /// <summary>Colour grading on the main camera's volume; needs a volume there (and makes the grading block if the profile lacks one).</summary>
    public void ChangePostProcessingValues()
    {
        var volume = Camera.Main?.GetComponent<PostProcessVolume>();
        if (volume == null) return;
        if (postProcessProfile != null) volume.Profile = postProcessProfile;
        var profile = volume.Profile ??= new PostProcessProfile();
        if (randomizeValues) RandomizePostProcessValues();
        colorGrading = profile.GetSetting<ColorGrading>() ?? profile.AddSettings<ColorGrading>();
        colorGrading.HueShift = hue;
        colorGrading.Saturation = saturation;
        colorGrading.Contrast = contrast;
    }

    public void ChangeMainCameraFov()
    {
        var cam = Camera.Main;
        if (cam != null) cam.FieldOfView = fov;
    }
}
