namespace Varnel.Platform.Effects;

public readonly record struct CurveKey(float Time, float Value) : IKeyframe;

/// <summary>A value over 0..1 from keys joined by straight lines; held flat beyond the first and last key.</summary>
public sealed class Curve
{
    private readonly CurveKey[] keys;

    public Curve(params CurveKey[] keys)
    {
        this.keys = keys is { Length: > 0 } ? keys.OrderBy(k => k.Time).ToArray() : new[] { new CurveKey(0f, 1f) };
    }

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public static Curve Linear(float from, float to) => new(new CurveKey(0f, from), new CurveKey(1f, to));

    public IReadOnlyList<CurveKey> Keys => keys;

    public float Evaluate(float t)
    {
        if (float.IsNaN(t)) t = 0f;
        return Keyframes.Linear<CurveKey>(keys, t);
    }
}
