/*
 * Builds a headless canvas of a chosen size for interface tests, with helpers to place an image
 * and find a component's screen centre.
 */
namespace Varnel.Tests.Platform.UI;

/// <summary>Small interface scenes shared by the interface tests.</summary>
internal static class UiTestScenes
{
    public static HeadlessHost Host(int width, int height, Action<Canvas> build)
    {
        var host = HeadlessHost.With(_ => build(UIElement.CreateCanvas("Canvas")));
        host.Runtime.ScreenWidth = width;
        host.Runtime.ScreenHeight = height;
        // The size is set after the scene is built, so a step runs before a caller reads any
        // rectangle.
        host.Step();
        return host;
    }

    public static Vector2 CenterOf(Component c) => c.RectTransform().ScreenRect.Center;

    public static Image Box(GameObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = parent.AddImage(name, Color.White);
        img.RectTransform.Place(anchor, pos, size);
        return img;
    }
}
