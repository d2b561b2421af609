namespace Varnel.Presentation;

/// <summary>The achievement banner's labels; <see cref="UIControl"/> fills them. The banner slides in from above.</summary>
public sealed class AchievementCommunicator : Component
{
    public Text? header;
    public Text? subText;
    public Image? icon;
    public float slideSeconds = 0.3f;
    public float slideFrom = 260f;
    private Vector2 rest;
    private float elapsed;

    protected override void Start()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null) rest = rect.AnchoredPosition;
        Slide();
    }

    protected override void Update()
    {
        elapsed += Time.DeltaTime;
        Slide();
    }

    private void Slide()
    {
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect == null) return;
        float p = slideSeconds <= 0f ? 1f : Mathf.Clamp01(elapsed / slideSeconds);
        float ease = 1f - (1f - p) * (1f - p) * (1f - p);
        rect.AnchoredPosition = rest + new Vector2(0f, slideFrom * (1f - ease));
    }
}
