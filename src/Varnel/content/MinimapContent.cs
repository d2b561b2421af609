using Varnel.Control;
using Varnel.Presentation;

namespace Varnel.Content;

/// <summary>
/// A small map in the top-right corner: a camera straight above the player, drawn a few times a
/// second into a picture on its own canvas under the HUD. Up on the map is up on the screen (+X).
/// </summary>
public static class MinimapContent
{
    public const int Fps = 5;
    public const float Span = 11f;
    public const int CanvasOrder = HudContent.CanvasOrder - 1;

    private static readonly Color Ink = Color.FromBytes(0x23, 0x2B, 0x3A);

    public static GameObject Build(ShellObjects shell)
    {
        var go = new GameObject("Minimap Camera");
        // Looking down with its top toward +X, the way the follow view faces.
        go.Transform.Rotation = Rotations.Euler(90f, 90f, 0f);
        go.Transform.Position = shell.Player.Transform.Position + new Vector3(0f, MinimapOverhead.Height, 0f);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = Span;
        cam.NearClip = 1f;
        cam.FarClip = MinimapOverhead.Height + 20f;
        cam.TargetTexture = new RenderTexture(256, 256, "Minimap");
        // Only the limiter's on-demand frames draw it.
        cam.Enabled = false;
        go.AddComponent<CameraFPSLimiter>().fps = Fps;
        go.AddComponent<MinimapOverhead>().target = shell.Player.Transform;

        var canvas = UIElement.CreateCanvas("Minimap Canvas", CanvasOrder);
        var frame = canvas.GameObject.AddImage("Minimap", Ink.WithAlpha(0.8f), 28f);
        frame.RaycastTarget = false;
        // Right edge, under the pause button and clear of the counters on the left.
        frame.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-36f, -300f), new Vector2(250f, 250f), new Vector2(1f, 1f));
        frame.GameObject.AddComponent<Shadow>();
        // World labels hide under the map instead of showing through it.
        GameObject.FindFirstObjectByType<HudSafeArea>(true)?.sideCovers.Add(frame.RectTransform);
        var raw = frame.GameObject.CreateChild("Minimap Picture").AddComponent<RawImage>();
        raw.RectTransform.Stretch(8f);
        raw.Texture = cam.TargetTexture;
        raw.RaycastTarget = false;
        var dot = frame.GameObject.AddImage("Player Dot", Color.White, 14f);
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28f, 28f));
        dot.RaycastTarget = false;
        dot.GameObject.AddComponent<Outline>().EffectColor = Color.FromBytes(0xF2, 0x6B, 0x5B);
        return go;
    }

}
