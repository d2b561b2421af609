namespace Varnel.Platform.Effects;

/// <summary>A polyline the renderer draws as a ribbon, its width and colour blended from start to end.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private int count;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public float WidthMultiplier { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    /// <summary>When set, the colour along the line comes from this instead of the two end colours.</summary>
    public Gradient? ColorGradient { get; set; }

    /// <summary>Points are world positions; otherwise they are relative to this object.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => count;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            // New points start at the origin rather than keeping stale values.
            for (int i = count; i < n; i++) positions[i] = Vector3.Zero;
            count = n;
        }
    }

    public ReadOnlySpan<Vector3> Positions => positions.AsSpan(0, count);

    protected override void OnEnable() => RenderWorld.Current.AddEffect(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().RemoveEffect(this);

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} of {count} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index), $"index {index} of {count} points");
        return positions[index];
    }

    /// <summary>Replaces the points with these (the count follows).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    public void SetPositions(IReadOnlyList<Vector3> points)
    {
        PositionCount = points.Count;
        for (int i = 0; i < points.Count; i++) positions[i] = points[i];
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> into)
    {
        int n = Math.Min(into.Length, count);
        positions.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index) => UseWorldSpace ? GetPosition(index) : Transform.TransformPoint(GetPosition(index));

    /// <summary>Width at a fraction 0..1 along the line.</summary>
    public float WidthAt(float t) => Mathf.Lerp(StartWidth, EndWidth, t) * WidthMultiplier;

    public Color ColorAt(float t) => ColorGradient?.Evaluate(t) ?? Color.Lerp(StartColor, EndColor, t);
}
