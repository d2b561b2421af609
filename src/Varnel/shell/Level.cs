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
    public Color skyboxColor = Color.White;
    public Color fogColor = Color.White;
    public bool isFogEnabled;

    // Camera
    public float fov;

    // Post processing
    public bool postProcessEnabled;
    public bool randomizeValues;
    public float hue;
    public float saturation;
    public float contrast;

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
    }

    /// <summary>Draws hue in -180..179 and saturation and contrast in -100..99.</summary>
    public void RandomizePostProcessValues()
    {
        hue = Rng.Range(-180, 180);
        saturation = Rng.Range(-100, 100);
        contrast = Rng.Range(-100, 100);
    }

    public void ChangeRenderSettings()
    {
    }

    public void ChangePostProcessingValues()
    {
        if (randomizeValues) RandomizePostProcessValues();
    }

    public void ChangeMainCameraFov()
    {
    }
}
