namespace Varnel.Presentation;

/// <summary>
/// Shows the fade animator's state on its full-screen image: clear, fading in, dark, fading out.
/// The image only blocks the pointer while it covers something.
/// </summary>
public sealed class ScreenFade : Component
{
    public Image? image;
    public Animator? animator;

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        animator ??= GetComponent<Animator>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    public float Alpha => animator == null ? 0f : animator.CurrentStateName switch
    {
        "FadingIn" => Mathf.Clamp01(animator.NormalizedTime),
        "Dark" => 1f,
        "FadingOut" => 1f - Mathf.Clamp01(animator.NormalizedTime),
        _ => 0f,
    };

    private void Apply()
    {
        if (image == null) return;
        float a = Alpha;
        image.Alpha = a;
        image.RaycastTarget = a > 0.01f;
    }
}
