/*
 * Fills a scene with the same objects on each build: places, shapes, colours and texts come from
 * loop indices, not chance, so runs can be compared. Build lays the floor and the grid on it, then
 * adds the camera and light, then the interface. BenchMode registers Build as its scene and prints
 * both counts, so they must match what Build makes.
 */
namespace Varnel.Desktop.Host;

/// <summary>The fixed scene the bench draws: a grid of lit objects and a busy interface.</summary>
public static class BenchScene
{
    /// <summary>
    /// Includes the floor, so the grid holds 1999.
    /// </summary>
    public const int Objects = 2000;
    /// <summary>
    /// A pill and its label count as two, giving 100 pills.
    /// </summary>
    public const int UiElements = 200;

    private static readonly Color[] Palette =
    {
        Color.FromBytes(0xF2, 0x6B, 0x5B), Color.FromBytes(0xF7, 0xB5, 0x3C), Color.FromBytes(0x4F, 0xB7, 0x8E),
        Color.FromBytes(0x5B, 0x8D, 0xEF), Color.FromBytes(0xB0, 0x7C, 0xE8), Color.FromBytes(0xF0, 0xF0, 0xF0),
    };

    private static readonly PrimitiveType[] Shapes = { PrimitiveType.Cube, PrimitiveType.Sphere, PrimitiveType.Capsule, PrimitiveType.Cylinder };

    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        floor.Transform.LocalScale = new Vector3(60f, 0.2f, 60f);
        var fr = floor.AddComponent<MeshRenderer>();
        fr.CastShadow = false;
        fr.Material = new Varnel.Platform.Rendering.Material { Color = Color.FromBytes(0x8C, 0xD4, 0x6A), MainTexture = "checker", TextureScale = new Vector2(30f, 30f) };

        // The square root of 1999 is about 44.7, so 45 a side; the last row stays partly empty.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Objects - 1));
        for (int i = 0; i < Objects - 1; i++)
        {
            var go = new GameObject("Object " + i);
            // Column is the remainder, row the whole quotient. X runs from -27 to 25.8, inside the
            // floor's 30 either way.
            go.Transform.Position = new Vector3((i % side - side / 2f) * 1.2f, 0.5f, (i / side - side / 2f) * 1.2f);
            go.Transform.LocalScale = new Vector3(0.6f, 0.6f, 0.6f);
            // Shape changes with each object, colour after every four, so the pattern repeats
            // after 24.
            go.AddComponent<MeshRenderer>().Set(Shapes[i % Shapes.Length], Palette[i / Shapes.Length % Palette.Length]);
        }

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 55f;
        cam.Transform.Position = new Vector3(0f, 22f, -30f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 0f));
        cam.AddComponent<PostProcessLayer>();
        cam.AddComponent<PostProcessVolume>().Profile = PostProcessProfile.CreateDefault();
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        sun.AddComponent<Light>();

        var canvas = UIElement.CreateCanvas("HUD");
        var root = canvas.GameObject;
        int cells = UiElements / 2;
        for (int i = 0; i < cells; i++)
        {
            var pill = root.AddImage("Pill " + i, new Color(0.1f, 0.12f, 0.16f, 0.7f), 24f);
            // Ten to a row: pill 23 is column 3, row 2, at (590, -160).
            pill.RectTransform.Place(new Vector2(0f, 1f), new Vector2(20f + i % 10 * 190f, -20f - i / 10 * 70f), new Vector2(180f, 60f), new Vector2(0f, 1f));
            var label = pill.GameObject.AddText("Label", "$" + (i * 37), 32f, Color.White);
            label.RectTransform.Stretch(4f);
        }
    }
}
