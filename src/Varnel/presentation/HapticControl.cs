namespace Varnel.Presentation;

/// <summary>
/// Named haptic presets for buttons and content events. Playback ignores the haptics switch; the
/// strength follows the library's global output level (the haptics slider).
/// </summary>
public sealed class HapticControl : Component
{
    public HapticClip[] hit = Array.Empty<HapticClip>();
    public HapticClip? button;
    public HapticClip? insufficient;
    public HapticClip? grunting;
    public HapticClip? done;
    public HapticClip? enteredRing;
    public HapticClip? alert;
    public HapticClip? win;
    public HapticClip? subtle;

    private static IHaptics Player => HapticsPlayer.Current;

    // A missing preset is a content fault; playing nothing is the sound answer.
    private static void Play(HapticClip? clip)
    {
        if (clip != null) Player.PlayClip(clip);
    }

    public void ButtonPressed() => Play(button);

    public void InsufficientMoney() => Play(insufficient);

    public void Grunt() => Play(grunting);

    public void PlayerHit()
    {
        if (hit.Length == 0) return;
        Play(hit[CosmeticRng.Range(0, hit.Length)]);
    }

    public void EnterSomething() => Play(enteredRing);

    public void DidSomething() => Play(done);

    public void Won() => Play(win);

    public void Lose() => Play(alert);

    public void ButtonSubtle() => Play(subtle);

    public void PlayCont(float x, float y) => Player.Emphasis(x, y);
}
