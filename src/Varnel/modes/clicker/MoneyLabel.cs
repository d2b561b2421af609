namespace Varnel.Modes.Clicker;

/// <summary>On a floating money label: rises and fades out over its short life.</summary>
public sealed class MoneyLabel : Component
{
    public float riseSpeed = 1.6f;
    public float life = ClickerControl.MoneyTextLife;

    private CanvasGroup? group;
    private float age;

    protected override void Awake() => group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();

    protected override void Update()
    {
        age += Time.DeltaTime;
        Transform.Position += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
        // Full for the first half, then gone by the end.
        if (group != null) group.Alpha = Mathf.Clamp01(2f - 2f * age / life);
    }
}
