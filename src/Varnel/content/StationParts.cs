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
        Capsule,
    }

    /// <summary>A coloured part centred at <paramref name="position"/>, <paramref name="scale"/> across.</summary>
    public static GameObject Part(GameObject parent, string name, Shape shape, Color color, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var part = parent.CreateChild(name);
        part.Transform.LocalPosition = position;
        // Parts are sized by their full extent; the cylinder and capsule meshes are two units tall.
        part.Transform.LocalScale = shape is Shape.Cylinder or Shape.Capsule ? scale with { Y = scale.Y * 0.5f } : scale;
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
            Shape.Capsule => PrimitiveType.Capsule,
            _ => PrimitiveType.Cube,
        };
        part.AddComponent<MeshRenderer>().Set(mesh, color);
    }

    /// <summary>
    /// The coin at the left end of a price pill: a grey coin that fills with gold, like a pie, as money
    /// is paid in, inside a dark rim. Returns the fill, for the pad to drive.
    /// </summary>
    public static Image PriceCoin(GameObject pill, float size, float inset = 14f)
    {
        var rim = pill.AddImage("Coin", Hex("#1f2833"), size * 0.5f);
        rim.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(inset, 0f), new Vector2(size, size), new Vector2(0f, 0.5f));
        var empty = rim.GameObject.AddImage("Unpaid", Hex("#8d97a5"), size * 0.5f - 4f);
        empty.RectTransform.Stretch(4f);
        var paid = empty.GameObject.AddImage("Paid", Hex("#ffc83d"), size * 0.5f - 4f);
        paid.RectTransform.Stretch(0f);
        paid.Type = ImageType.Filled;
        paid.FillMethod = FillMethod.Radial360;
        paid.FillAmount = 0f;
        return paid;
    }

    /// <summary>Marks every part of a figure to keep its curves when drawn small (see <see cref="MeshRenderer.KeepRound"/>).</summary>
    public static void KeepRound(GameObject figure)
    {
        foreach (var r in figure.GetComponentsInChildren<MeshRenderer>(true)) r.KeepRound = true;
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.White;
}
