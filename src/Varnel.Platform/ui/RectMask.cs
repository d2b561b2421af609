namespace Varnel.Platform.UI;

/// <summary>Clips everything below this element to its rect, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
}
