/*
 * Maps a position on a 0..1 ramp to a colour. SetKeys stores copies sorted by time, which both
 * evaluators rely on as they walk the keys. Evaluate tidies the position, then takes red, green
 * and blue from the colour keys and alpha from the alpha keys, so the two lists need not match and
 * the alpha inside a colour key is not used.
 */
namespace Varnel.Platform.Effects;

public readonly record struct GradientColorKey(Color Color, float Time);

public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    Blend,
    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed,
}

/// <summary>A colour ramp over 0..1 with separate colour and alpha keys.</summary>
public sealed class Gradient
{
    private GradientColorKey[] colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public Gradient() { }

    public Gradient(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        SetKeys(colors, alphas);
    }

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public IReadOnlyList<GradientColorKey> ColorKeys => colorKeys;

    public IReadOnlyList<GradientAlphaKey> AlphaKeys => alphaKeys;

    /// <summary>From one colour to another, alpha included.</summary>
    public static Gradient Between(Color from, Color to)
        => new(new[] { new GradientColorKey(from, 0f), new GradientColorKey(to, 1f) }, new[] { new GradientAlphaKey(from.A, 0f), new GradientAlphaKey(to.A, 1f) });

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // Null or empty input gives one white key; the stable sort keeps keys of equal time in the
        // given order.
        colorKeys = colors is { Length: > 0 } ? colors.OrderBy(k => k.Time).ToArray() : new[] { new GradientColorKey(Color.White, 0f) };
        alphaKeys = alphas is { Length: > 0 } ? alphas.OrderBy(k => k.Time).ToArray() : new[] { new GradientAlphaKey(1f, 0f) };
    }

    public Color Evaluate(float t)
    {
        // NaN would fail the comparisons below and reach the blend, so it becomes 0.
        t = float.IsNaN(t) ? 0f : Mathf.Clamp01(t);
        var c = EvaluateColor(t);
        return new Color(c.R, c.G, c.B, EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            // The first key at or after t ends the segment. With red at 0 and blue at 0.5, t = 0.4
            // stays red in Fixed mode and blends 0.8 of the way to blue otherwise.
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return t == k[i].Time ? k[i].Color : k[i - 1].Color;
            float span = k[i].Time - k[i - 1].Time;
            return span <= 0f ? k[i].Color : Color.Lerp(k[i - 1].Color, k[i].Color, (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (t <= k[0].Time) return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return t == k[i].Time ? k[i].Alpha : k[i - 1].Alpha;
            float span = k[i].Time - k[i - 1].Time;
            // Alpha 1 at 0 and 0 at 1 give 0.75 at t = 0.25.
            return span <= 0f ? k[i].Alpha : k[i - 1].Alpha + (k[i].Alpha - k[i - 1].Alpha) * ((t - k[i - 1].Time) / span);
        }
        return k[^1].Alpha;
    }
}
