using Varnel.Shell;

namespace Varnel.Presentation;

// Minimal until its subsystem lands.
public sealed class UIControl : Component
{
    public GameObject? tutorial;
    public SettingsControl settings = null!;
    public GameControl game = null!;

    public void Feedbacks(AudioClip? clip, HapticClip? haptic)
    {
    }

    public void Achievement(string header, string subtext, int achievementID)
    {
        string key = header + subtext + achievementID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (PrefsStore.GetInt(key, 0) > 0) return;
        PrefsStore.SetInt(key, 1);
    }

    public void InitializeTexts()
    {
    }

    public void InitializeHUD()
    {
    }
}
