namespace Varnel.Platform.UI;

/// <summary>Draws the graphic's text or shape again around itself in a colour: a border for labels.</summary>
public sealed class Outline : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.5f);

    /// <summary>Width of the outline in canvas units.</summary>
    public Vector2 EffectDistance { get; set; } = new(2f, 2f);
}

/// <summary>Draws the graphic once more offset below it in a colour: a drop shadow.</summary>
public sealed class Shadow : Component
{
    public Color EffectColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Offset in canvas units (positive X right, negative Y down).</summary>
    public Vector2 EffectDistance { get; set; } = new(0f, -4f);
}
