namespace Varnel.Platform.UI;

/// <summary>
/// A rectangle showing a <see cref="RenderTexture"/> a camera draws into (a minimap, a picture in picture),
/// tinted by <see cref="Graphic.Color"/>. Without a texture, or before the camera's first frame, nothing is drawn.
/// </summary>
public sealed class RawImage : Graphic
{
    public RenderTexture? Texture { get; set; }
}
