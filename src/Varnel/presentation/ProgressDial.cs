namespace Varnel.Presentation;

/// <summary>
/// A round dial over a station that shows only while its ring has progress (serving, pouring,
/// roasting): an idle station has no empty disc floating over it.
/// </summary>
public sealed class ProgressDial : Component
{
    public Image? back;

    public Image? ring;

    // A station that opens mid-frame is drawn before its first late update: hide the idle dial at once.
    protected override void OnEnable() => LateUpdate();

    protected override void LateUpdate()
    {
        if (ring == null) return;
        bool shown = ring.FillAmount > 0f;
        if (ring.Enabled != shown) ring.Enabled = shown;
        if (back != null && back.Enabled != shown) back.Enabled = shown;
    }
}
