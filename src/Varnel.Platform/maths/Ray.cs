namespace Varnel.Platform.Maths;

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance along the ray to a plane through <paramref name="point"/>; false when parallel or behind.</summary>
    public bool IntersectPlane(Vector3 normal, Vector3 point, out float distance)
    {
        float denom = Vector3.Dot(normal, Direction);
        distance = 0f;
        if (MathF.Abs(denom) < 1e-9f) return false;
        distance = Vector3.Dot(point - Origin, normal) / denom;
        return distance >= 0f;
    }

    public override string ToString() => $"Ray({Origin}, {Direction})";
}
