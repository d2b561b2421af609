namespace Varnel.Presentation;

/// <summary>
/// The achievement banner's labels; <see cref="UIControl"/> fills them. The banner rises a little into
/// its place while it fades in: sliding in from the top edge, it swept over the counters and the bar.
/// </summary>
public sealed class AchievementCommunicator : Component
{
    public Text? header;
    public Text? subText;
    public Image? icon;
    public float slideSeconds = 0.3f;

    /// <summary>Canvas units below its place the banner starts from.</summary>
    public float riseFrom = 16f;

    private Vector2 rest;
    private float elapsed;
    private RectTransform? rect;
    private CanvasGroup? group;

    protected override void Start()
    {
        rect = GameObject.GetComponent<RectTransform>();
        group = GameObject.GetComponent<CanvasGroup>();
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
        float p = slideSeconds <= 0f ? 1f : Mathf.Clamp01(elapsed / slideSeconds);
        float ease = 1f - (1f - p) * (1f - p) * (1f - p);
        if (rect != null) rect.AnchoredPosition = rest - new Vector2(0f, riseFrom * (1f - ease));
        if (group != null) group.Alpha = p;
    }
}
