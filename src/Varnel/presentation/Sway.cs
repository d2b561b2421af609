
namespace Varnel.Presentation;

/// <summary>Slides an element to and fro about a point, in real time (the hint shows while the game waits).</summary>
public sealed class Sway : Component
{
    public RectTransform? target;
    public Vector2 centre;
    public float reach = 50f;
    public float period = 1.6f;

    protected override void Update()
    {
        if (target == null) return;
        float phase = Time.RealtimeSinceStartup * MathF.PI * 2f / MathF.Max(0.1f, period);
        target.AnchoredPosition = centre + new Vector2(MathF.Sin(phase) * reach, 0f);
    }
}
