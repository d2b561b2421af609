using Varnel.Presentation;

namespace Varnel.Content;

/// <summary>The presentation side of the shipped scene: for now the audio sources and clips.</summary>
public static class HudContent
{
    /// <summary>Four effect sources, two music sources and the ambient one under the audio object, and the clips.</summary>
    public static void BuildAudio(AudioControl audio)
    {
        var obj = audio.GameObject;
        for (int i = 0; i < 4; i++) obj.CreateChild("SFX" + i).Tag = "SFX";
        for (int i = 0; i < 2; i++) obj.CreateChild("BGM" + i).Tag = "BGM";
        obj.CreateChild("Ambient").Tag = "Ambient";
        foreach (var child in obj.Transform.Children) child.GameObject.AddComponent<AudioSource>();
        audio.winSFX = Sounds.Get(Sounds.Win);
        audio.loseSFX = Sounds.Get(Sounds.Lose);
        audio.exclamations = Sounds.Cheers;
        audio.collect = Sounds.Get(Sounds.Collect);
        audio.drop = Sounds.Get(Sounds.Drop);
        audio.unlock = Sounds.Get(Sounds.Unlock);
        audio.purchase = Sounds.Get(Sounds.Purchase);
        audio.powerup = Sounds.Get(Sounds.Powerup);
        audio.cash = Sounds.Get(Sounds.Cash);
        audio.levelUp = Sounds.Get(Sounds.LevelUp);
        audio.achievement = Sounds.Get(Sounds.Achievement);
        audio.buttonSFX = Sounds.Get(Sounds.Button);
        audio.errorSFX = Sounds.Get(Sounds.Error);
        audio.bgm = Sounds.Music;
    }
}
