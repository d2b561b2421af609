/*
 * Turns a cash or collect event into one call on the UI controller, looking the controllers up on
 * the shared settings object at each call.
 */
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Stations;

/// <summary>The common sound-and-haptic feedback of station events, through the screen controller.</summary>
internal static class StationFeedback
{
    public static void Cash() => Play(cash: true);

    public static void Collect() => Play(cash: false);

    private static void Play(bool cash)
    {
        var settingsObject = GameSingleton.Shell.Settings;
        if (settingsObject == null) return;
        var ui = settingsObject.GetComponent<UIControl>();
        var audio = settingsObject.GetComponentInChildren<AudioControl>(true);
        var settings = settingsObject.GetComponent<SettingsControl>();
        // With any of the three missing the cue is skipped without an error, so the calling
        // station event carries on.
        if (ui == null || audio == null || settings == null) return;
        if (cash) ui.Feedbacks(audio.cash, settings.subtle);
        else ui.Feedbacks(audio.collect, settings.subtle);
    }
}
