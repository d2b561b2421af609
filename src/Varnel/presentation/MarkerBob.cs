
namespace Varnel.Presentation;

/// <summary>Bobs a marker's arrow about the height it was built at, so the eye finds it.</summary>
public sealed class MarkerBob : Component
{
    private Transform? arrow;
    private float rest;

    protected override void Start()
    {
        arrow = Transform.Find("Arrow");
        if (arrow != null) rest = arrow.LocalPosition.Y;
    }

    protected override void Update()
    {
        if (arrow != null) arrow.LocalPosition = new Vector3(0f, rest + 0.2f * MathF.Sin(Time.TimeSinceStart * 4f), 0f);
    }
}
