/*
 * Picks the tint for a control's selection state and scales it by one multiplier, holding no state
 * of its own.
 */
namespace Varnel.Platform.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}

/// <summary>Tints a control's target graphic takes in each state (multiplied into its colour).</summary>
public readonly record struct ColorBlock(Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor, float ColorMultiplier = 1f, float FadeDuration = 0.1f)
{
    /// <summary>
    /// Omits the last two arguments, so the multiplier is 1 and For returns these tints unscaled. A
    /// default(ColorBlock) skips those parameter defaults and has a multiplier of 0.
    /// </summary>
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f),
        new Color(0.96f, 0.96f, 0.96f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state)
    {
        // Normal and any undefined enum value share the fallback arm.
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Selected => SelectedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        };
        return c * ColorMultiplier;
    }
}
