namespace Varnel.Stations;

/// <summary>
/// A bar in the world that grows from its left end with a progress value 0..1: the paid share
/// of a price pad, a processing timer, a wait or a fill.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>The bar's fill, authored at full length, scaled along its X axis.</summary>
    public Transform? fill;

    public float value;

    private Vector3 fullScale;

    private Vector3 fullPosition;

    private bool measured;

    public void Set(float progress)
    {
        value = float.IsFinite(progress) ? Math.Clamp(progress, 0f, 1f) : 0f;
        if (fill == null) return;
        if (!measured)
        {
            fullScale = fill.LocalScale;
            fullPosition = fill.LocalPosition;
            measured = true;
        }
        fill.LocalScale = fullScale with { X = fullScale.X * value };
        fill.LocalPosition = fullPosition with { X = fullPosition.X - fullScale.X * (1f - value) * 0.5f };
        fill.GameObject.SetActive(value > 0f);
    }
}
