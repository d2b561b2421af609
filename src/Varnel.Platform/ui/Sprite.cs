namespace Varnel.Platform.UI;

/// <summary>
/// A picture by name; the host loads "assets/sprites/NAME.png". Sprites compare by name, so two
/// handles for the same picture are equal. <see cref="Border"/> (left, bottom, right, top, in the
/// picture's pixels) marks the edges a sliced image keeps unstretched.
/// </summary>
public sealed record Sprite(string Name)
{
    public Vector4 Border { get; init; }

    /// <summary>Size in pixels when known (for preserve-aspect); zero when the host has not told.</summary>
    public Vector2 Size { get; init; }

    public override string ToString() => Name;
}
