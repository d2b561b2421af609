using System.Globalization;

namespace Varnel.Modes.Runner;

/// <summary>A gate on the track: passing it applies its operation to the runner's point value.</summary>
public sealed class RunnerGateControl : Component
{
    /// <summary>The point value never leaves this range, so no run of multiply gates can overflow it.</summary>
    public const float MaxPoints = 999_999f;

    public GateType gateType;
    public float gateValue;
    public Sprite? gateSprite;
    public GameObject? gateParticle;
    public Text? gateText;
    public string gateModifier = "";
    public Image? gateImage;

    /// <summary>Set once a runner has passed this gate or another gate of its row, so a row is one choice.</summary>
    public bool used;

    protected override void Start()
    {
        gateImage = GetComponentInChildren<Image>(true);
        if (gateImage != null)
        {
            if (gateSprite != null) gateImage.Sprite = gateSprite;
            else gateImage.GameObject.SetActive(false);
        }
        gateText = GetComponentInChildren<Text>(true);
        gateModifier = Label(gateType, gateValue);
        if (gateText != null) gateText.Value = gateModifier;
    }

    public static string Sign(GateType type) => type switch
    {
        GateType.multiply => "x",
        GateType.divide => "/",
        GateType.add => "+",
        _ => "-",
    };

    /// <summary>The operation's sign and the operand in its shortest form: x2, /2, +5, -3, x1.5.</summary>
    public static string Label(GateType type, float value) => Sign(type) + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Whether the gate raises a positive point value; the track colours gates by it.</summary>
    public static bool IsGood(GateType type, float value) => type switch
    {
        GateType.multiply => value >= 1f,
        GateType.divide => value > 0f && value <= 1f,
        GateType.add => value >= 0f,
        _ => value <= 0f,
    };

    /// <summary>
    /// The point value after a gate. A divide by 0 leaves it as it was, and every result is held
    /// within ±<see cref="MaxPoints"/>, so the value stays a finite number whatever the track holds.
    /// </summary>
    public static float Apply(GateType type, float points, float value)
    {
        if (!float.IsFinite(value)) return Hold(points);
        float result = type switch
        {
            GateType.multiply => points * value,
            GateType.divide => value == 0f ? points : points / value,
            GateType.add => points + value,
            _ => points - value,
        };
        return Hold(result);
    }

    private static float Hold(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -MaxPoints, MaxPoints);
}
