namespace Varnel.Content;

/// <summary>Builds the goods and station models out of coloured primitive parts.</summary>
internal static class StationParts
{
    public enum Shape
    {
        Box,
        Cylinder,
        Sphere,
        Cone,
    }

    public static GameObject Part(GameObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.Transform.LocalEulerAngles = euler;
        Paint(part, shape, color);
        return part;
    }

    /// <summary>Gives a part its look.</summary>
    public static void Paint(GameObject part, Shape shape, Color color)
    {
        _ = part;
        _ = shape;
        _ = color;
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;
}
