/*
 * Builds the scene most HUD tests share and owns its host. The constructor creates the objects
 * inside the host's scene callback and then steps once, so start-up code has run before a test
 * sees anything. The properties look components up in the host on each access, and disposing the
 * fixture disposes the host.
 */
using Varnel.Content;
using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Tests.Presentation;

/// <summary>
/// The object tagged "Settings" with the shell controllers, the shipped HUD and an audio child with
/// its sources; the shipped start-up (GameControl's) wires them, sliders included.
/// </summary>
internal sealed class PresentationFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public UIControl UI => Host.Find<UIControl>();
    public AudioControl Audio => Host.Find<AudioControl>();
    public GameControl Game => Host.Find<GameControl>();
    public SettingsControl Settings => Host.Find<SettingsControl>();

    /// <summary>
    /// Audio options are set before the first step, so start-up already sees them. The extra
    /// callback is for objects a single test needs.
    /// </summary>
    public PresentationFixture(int effectSources = 3, bool audioEnabled = true, float trackSeconds = 6f, Action<Scene>? extra = null)
    {
        Host = HeadlessHost.With(scene =>
        {
            var root = new GameObject("Settings") { Tag = "Settings" };
            var game = root.AddComponent<GameControl>();
            var settings = root.AddComponent<SettingsControl>();
            settings.audioEnabled = audioEnabled;
            settings.debugEnabled = true;
            settings.subtle = HapticClip.Pulse("subtle", 0.3f, 0.5f, 0.05f);
            settings.winHaptic = HapticClip.Pulse("win", 1f, 0.8f, 0.4f);
            settings.loseHaptic = HapticClip.Pulse("lose", 1f, 0.2f, 0.4f);
            var ui = root.AddComponent<UIControl>();
            ui.settings = settings;
            ui.game = game;
            HudContent.Build(ui);

            var audioObj = root.CreateChild("Audio");
            var audio = audioObj.AddComponent<AudioControl>();
            audio.uIControl = ui;
            audio.bgm = new[] { AudioClip.Silent("track_a", trackSeconds), AudioClip.Silent("track_b", trackSeconds) };
            audio.buttonSFX = AudioClip.Silent("button", 0.2f);
            audio.achievement = AudioClip.Silent("achievement", 0.5f);
            audio.winSFX = AudioClip.Silent("win", 1f);
            audio.loseSFX = AudioClip.Silent("lose", 1f);
            // Children are told apart by tag, not by name. With the default of three effect
            // sources there are six: three SFX, two BGM and one Ambient.
            for (int i = 0; i < effectSources; i++) audioObj.CreateChild("SFX" + i).Tag = "SFX";
            for (int i = 0; i < 2; i++) audioObj.CreateChild("BGM" + i).Tag = "BGM";
            audioObj.CreateChild("Ambient").Tag = "Ambient";
            // One pass gives each child its AudioSource, so a child added to this object after the
            // loop would have none.
            foreach (var c in audioObj.Transform.Children) c.GameObject.AddComponent<AudioSource>();

            // Runs last in the callback, when settings, HUD and audio exist but the first step has
            // not happened yet.
            extra?.Invoke(scene);
        });
        Host.Step();
    }

    /// <summary>
    /// The cast throws if the current player is not the recording one, so this only works while the
    /// recorder is installed.
    /// </summary>
    public RecordingHaptics Haptics => (RecordingHaptics)HapticsPlayer.Current;

    public void Dispose() => Host.Dispose();
}
