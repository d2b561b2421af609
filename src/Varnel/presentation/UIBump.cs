namespace Varnel.Presentation;

/// <summary>
/// A short scale pop on a HUD widget, fired by the trigger "add" (the money counter when cash
/// lands). Real time, so it still plays with the game paused.
/// </summary>
public sealed class UIBump : Component
{
    public float peakScale = 1.25f;
    public float seconds = 0.22f;
    public Vector3 restScale = Vector3.One;
    private float elapsed = -1f;

    public bool Playing => elapsed >= 0f;

    public void SetTrigger(string trigger)
    {
        if (trigger == "add") Bump();
    }

    public void Bump() => elapsed = 0f;

    protected override void Update()
    {
        if (elapsed < 0f) return;
        elapsed += Time.UnscaledDeltaTime;
        float p = Mathf.Clamp01(elapsed / seconds);
        // Up fast, settle back: a sine hump reads as a bounce at this length.
        float k = 1f + (peakScale - 1f) * MathF.Sin(p * MathF.PI);
        Transform.LocalScale = restScale * k;
        if (p >= 1f)
        {
            Transform.LocalScale = restScale;
            elapsed = -1f;
        }
    }
}
