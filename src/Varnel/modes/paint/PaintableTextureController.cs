using Varnel.Platform.Painting;

namespace Varnel.Modes.Paint;

/// <summary>
/// Offers a random picture to paint: a fresh copy of the picture template with its own material,
/// painting and counters, showing one of <see cref="materials"/>. Space (or the gamepad's north
/// button) swaps it for another at once.
/// </summary>
public sealed class PaintableTextureController : Component
{
    public GameObject? paintalbeTexturePrefab;
    public GameObject? paintalbeTextureGO;
    public PaintableTexture? paintableTexture;
    public ChannelCounter? channelCounter;
    public List<PixelTexture> materials = new();

    /// <summary>Pictures shown since the mode started, the first one included.</summary>
    public int picturesShown;

    protected override void Start()
    {
        SetRandomImage();
        // Only the first picture gets its surface from here; the template carries one for the rest.
        if (paintalbeTextureGO != null && paintalbeTextureGO.GetComponent<PaintableSurface>() == null) paintalbeTextureGO.AddComponent<PaintableSurface>();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.North)) SetRandomImage();
    }

    public void SetRandomImage()
    {
        if (paintalbeTextureGO != null) EngineObject.Destroy(paintalbeTextureGO);
        paintalbeTextureGO = null;
        if (paintalbeTexturePrefab == null || materials.Count == 0) return;
        var go = EngineObject.Instantiate(paintalbeTexturePrefab, Transform);
        go.SetActive(false);
        go.AddComponent<MaterialCloner>();
        paintableTexture = go.AddComponent<PaintableTexture>();
        channelCounter = go.AddComponent<ChannelCounter>();
        channelCounter.Texture = paintableTexture;
        go.AddComponent<CounterText>();
        paintableTexture.Texture = materials[Rng.Range(0, materials.Count)];
        paintableTexture.Color = paintableTexture.Color.WithAlpha(0f);
        paintalbeTextureGO = go;
        go.SetActive(true);
        picturesShown++;
    }
}
