namespace Varnel.Shell;

// Minimal until its subsystem lands.
public sealed class SettingsControl : Component
{
    public HapticClip? subtle;

    public void CustomDebug(string message)
    {
    }

    public void StationAnalytics(string message)
    {
    }

    public void CustomTelemetry(string gameStatus, string header, string eventName, float value)
    {
    }

    public void HapticsPlayOnce(float x, float y)
    {
    }

    public void HapticsPlayClip(HapticClip? x)
    {
    }
}
