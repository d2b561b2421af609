namespace Varnel.Platform.Rendering;

/// <summary>
/// How a surface looks: a shader and its properties. The host reads them every frame, so a changed
/// colour shows on the next drawn frame on every renderer that uses this material.
/// </summary>
public sealed class Material
{
    public Material(Shader? shader = null)
    {
        Shader = shader ?? Shader.Standard;
        Name = Shader.Name;
    }

    /// <summary>A copy of another material (name, shader and every property).</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        CopyPropertiesFrom(source);
    }

    public static Material FromColor(Color color, string name = "Material") => new() { Color = color, Name = name };

    public string Name { get; set; }

    private Shader shader = null!;
    private Color color = Color.White;
    private string? mainTexture;
    private PixelTexture? pixelTexture;
    private Vector2 textureScale = Vector2.One;
    private Vector2 textureOffset;
    private Color emissionColor = Color.Black;
    private Color outlineColor = Color.Black;
    private float outlineWidth;
    private bool transparent;

    public Shader Shader { get => shader; set => Set(ref shader, value); }

    /// <summary>Main colour; the texture, when there is one, is multiplied by it.</summary>
    public Color Color { get => color; set => Set(ref color, value); }

    /// <summary>Name of a texture in the game's assets (without extension), or null for a flat colour.</summary>
    public string? MainTexture { get => mainTexture; set => Set(ref mainTexture, value); }

    /// <summary>A texture written at run time (a painted picture); drawn instead of <see cref="MainTexture"/> when set.</summary>
    public PixelTexture? PixelTexture { get => pixelTexture; set => Set(ref pixelTexture, value); }

    /// <summary>Texture repeats across the surface (a checker floor uses e.g. 10×10).</summary>
    public Vector2 TextureScale { get => textureScale; set => Set(ref textureScale, value); }

    public Vector2 TextureOffset { get => textureOffset; set => Set(ref textureOffset, value); }

    /// <summary>Light the surface gives off by itself, added after lighting.</summary>
    public Color EmissionColor { get => emissionColor; set => Set(ref emissionColor, value); }

    /// <summary>Outline colour and width for outline shaders (world units); width 0 draws none.</summary>
    public Color OutlineColor { get => outlineColor; set => Set(ref outlineColor, value); }

    public float OutlineWidth { get => outlineWidth; set => Set(ref outlineWidth, value); }

    /// <summary>Draws after opaque geometry, blended by alpha, when set (or when the shader is transparent).</summary>
    public bool Transparent { get => transparent; set => Set(ref transparent, value); }

    /// <summary>
    /// Counts property changes so a host can cache derived data and notice edits; setting a property
    /// to the value it has is no change, so code that re-applies a colour every frame costs nothing.
    /// </summary>
    public int Version { get; private set; }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    public bool IsTransparent => Transparent || Color.A < 0.999f || Shader.Name == Shader.TransparentName;

    /// <summary>Copies every property, keeping this material's name and shader.</summary>
    public void CopyPropertiesFrom(Material other)
    {
        Color = other.Color;
        MainTexture = other.MainTexture;
        PixelTexture = other.PixelTexture;
        TextureScale = other.TextureScale;
        TextureOffset = other.TextureOffset;
        EmissionColor = other.EmissionColor;
        OutlineColor = other.OutlineColor;
        OutlineWidth = other.OutlineWidth;
        Transparent = other.Transparent;
    }

    public void SetColor(Color color) => Color = color;

    public override string ToString() => $"{Name} ({Shader.Name})";
}
