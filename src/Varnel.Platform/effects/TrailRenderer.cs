namespace Varnel.Platform.Effects;

/// <summary>
/// A ribbon left behind a moving object: a point is recorded each time the object has moved
/// <see cref="MinVertexDistance"/>, and points fade out after <see cref="Time"/> seconds.
/// </summary>
public sealed class TrailRenderer : Component
{
    [NonCloned] private Vector3[] points = new Vector3[64];
    [NonCloned] private float[] born = new float[64];
    [NonCloned] private int head;
    [NonCloned] private int count;
    [NonCloned] private float clock;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;

    public float MinVertexDistance { get; set; } = 0.1f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public bool Emitting { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    public int PositionCount => count;

    /// <summary>Point <paramref name="index"/>, oldest first, in world space.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[(head + index) % points.Length];
    }

    /// <summary>Fraction of its life point <paramref name="index"/> has used (0 new, 1 about to go).</summary>
    public float GetAge(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return Time <= 0f ? 1f : Mathf.Clamp01((clock - born[(head + index) % points.Length]) / Time);
    }

    public void Clear()
    {
        count = 0;
        head = 0;
    }

    protected override void OnEnable()
    {
        RenderWorld.Current.AddEffect(this);
        Clear();
    }

    protected override void OnDisable() => Runtime.CurrentOrNull?.GetSystem<RenderWorld>().RemoveEffect(this);

    protected override void LateUpdate()
    {
        clock += UseUnscaledTime ? Platform.Clock.Time.UnscaledDeltaTime : Platform.Clock.Time.DeltaTime;
        while (count > 0 && clock - born[head] >= Time)
        {
            head = (head + 1) % points.Length;
            count--;
        }
        if (!Emitting) return;
        var p = Transform.Position;
        if (count > 0 && Vector3.DistanceSquared(GetPosition(count - 1), p) < MinVertexDistance * MinVertexDistance) return;
        if (count == points.Length) Grow();
        int at = (head + count) % points.Length;
        points[at] = p;
        born[at] = clock;
        count++;
    }

    private void Grow()
    {
        var np = new Vector3[points.Length * 2];
        var nb = new float[points.Length * 2];
        for (int i = 0; i < count; i++)
        {
            np[i] = points[(head + i) % points.Length];
            nb[i] = born[(head + i) % points.Length];
        }
        points = np;
        born = nb;
        head = 0;
    }
}
