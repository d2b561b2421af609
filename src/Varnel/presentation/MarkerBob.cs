
namespace Varnel.Presentation;

/// <summary>Bobs a marker's arrow so the eye finds it.</summary>
public sealed class MarkerBob : Component
{
    private Transform? arrow;

    protected override void Start() => arrow = Transform.Find("Arrow");

    protected override void Update()
    {
        if (arrow != null) arrow.LocalPosition = new Vector3(0f, 2.1f + 0.2f * MathF.Sin(Time.TimeSinceStart * 4f), 0f);
    }
}
