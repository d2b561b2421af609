
namespace Varnel.Debugging;

/// <summary>Shrinks the debug card on a landscape screen so its tabs and rows stay on screen.</summary>
public sealed class LandscapeFit : Component
{
    public float landscapeScale = 0.72f;

    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        float s = Screen.Width > Screen.Height ? landscapeScale : 1f;
        var rect = UIElement.RectOf(GameObject);
        if (rect.Scale.X != s) rect.Scale = new Vector2(s, s);
    }
}
