using Varnel.Presentation;
using Varnel.Shell;

namespace Varnel.Actors;

/// <summary>Step sounds of a walking character, called by the walk animation's "Step" events, each at its own pitch.</summary>
public sealed class Footsteps : Component
{
    public AudioSource? audioSource;
    public AudioClip[] clip = [];

    protected override void Awake()
    {
        if (audioSource == null) return;
        // Registered with the effect sources so the effects volume applies to the steps.
        var audio = GameSingleton.Shell.Audio;
        if (audio != null && !audio.otherSFX.Contains(audioSource)) audio.otherSFX.Add(audioSource);
    }

    public void Step()
    {
        if (audioSource == null || clip.Length == 0) return;
        audioSource.Pitch = CosmeticRng.Range(0.8f, 1.2f);
        audioSource.PlayOneShot(clip[CosmeticRng.Range(0, clip.Length)]);
    }
}
