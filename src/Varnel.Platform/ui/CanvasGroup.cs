namespace Varnel.Platform.UI;

/// <summary>Fades and switches off input for a whole subtree: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }

    /// <summary>When false, the buttons, sliders and fields below ignore input and show as disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the graphics below are not hit by the pointer (input passes through).</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts again from this group instead of combining with the groups above.</summary>
    public bool IgnoreParentGroups { get; set; }
}
