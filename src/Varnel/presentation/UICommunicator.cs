namespace Varnel.Presentation;

/// <summary>The short message pop-up: it shows its message, drifts up a little and removes itself after <see cref="duration"/>.</summary>
public sealed class UICommunicator : Component
{
    public float duration = 1.6f;
    public float rise = 90f;
    public Text? message;
    private float elapsed;

    protected override void Update()
    {
        // Real time: a message shown while the game is paused still goes away.
        float dt = Time.UnscaledDeltaTime;
        elapsed += dt;
        if (elapsed >= duration)
        {
            EngineObject.Destroy(GameObject);
            return;
        }
        var rect = GameObject.GetComponent<RectTransform>();
        if (rect != null && duration > 0f) rect.AnchoredPosition += new Vector2(0f, rise * dt / duration);
        // Pop in over the first tenth of a second.
        float s = Mathf.Clamp01(elapsed / 0.1f);
        Transform.LocalScale = new Vector3(0.8f + 0.2f * s, 0.8f + 0.2f * s, 1f);
    }
}
