namespace Varnel.Modes.Paint;

/// <summary>Shows the reward panel's animator state: hidden, popping in with a little overshoot, shown, popping out.</summary>
public sealed class RewardPanelLook : Component
{
    public Animator? animator;
    public CanvasGroup? group;

    /// <summary>Confetti shown while the panel is up.</summary>
    public GameObject? confetti;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        group ??= GetComponent<CanvasGroup>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    /// <summary>The panel's scale for the current state.</summary>
    public float Scale => animator == null ? 0f : animator.CurrentStateName switch
    {
        "PopIn" => Overshoot(Mathf.Clamp01(animator.NormalizedTime)),
        "Shown" => 1f,
        "PopOut" => 1f - Mathf.Clamp01(animator.NormalizedTime),
        _ => 0f,
    };

    private static float Overshoot(float t)
    {
        const float K = 1.70158f;
        float u = t - 1f;
        return 1f + (K + 1f) * u * u * u + K * u * u;
    }

    private void Apply()
    {
        float s = Scale;
        Transform.LocalScale = new Vector3(s, s, 1f);
        bool up = s > 0.01f;
        if (confetti != null && confetti.ActiveSelf != up) confetti.SetActive(up);
        if (group != null)
        {
            group.Alpha = up ? 1f : 0f;
            group.BlocksRaycasts = false;
        }
    }
}
