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

    /// <summary>A coloured part centred at <paramref name="position"/>, <paramref name="scale"/> across.</summary>
    public static GameObject Part(GameObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        // Parts are sized by their full extent; the cylinder mesh is two units tall.
        part.Transform.LocalScale = shape == Shape.Cylinder ? scale with { Y = scale.Y * 0.5f } : scale;
        part.Transform.LocalEulerAngles = euler;
        Paint(part, shape, color);
        return part;
    }

    /// <summary>
    /// A part lying flat on the floor (floors, mats, pads, paths): it casts no contact shadow, which
    /// under something this wide would only darken the ground round it.
    /// </summary>
    public static GameObject Flat(GameObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = Part(parent, name, shape, color, position, scale, euler);
        part.GetComponent<MeshRenderer>()!.CastShadow = false;
        return part;
    }

    /// <summary>Gives a part its look.</summary>
    public static void Paint(GameObject part, Shape shape, Color color)
    {
        var mesh = shape switch
        {
            Shape.Cylinder => PrimitiveType.Cylinder,
            Shape.Sphere => PrimitiveType.Sphere,
            Shape.Cone => PrimitiveType.Cone,
            _ => PrimitiveType.Cube,
        };
        part.AddComponent<MeshRenderer>().Set(mesh, color);
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;
}
