using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Game.Core;
using Crashfield.Game.Services;

namespace Crashfield.Game.Content;

/// <summary>
/// The service objects made once, in the boot scene, that then serve every scene: the wallet and the
/// sound manager (on the object tagged "Sound"). Each marks itself to survive loads when it starts.
/// </summary>
public static class LongLivedServices
{
    public static void Create()
    {
        new GameObject("Wallet").AddComponent<DataContainerZentrik>();
        CreateSoundManager();
    }

    private static void CreateSoundManager()
    {
        var root = new GameObject("Sound") { Tag = SoundManager.SoundTag };
        var manager = root.AddComponent<SoundManager>();
        manager.buttonClickSound = GameSounds.Click;
        manager.levelSuccessSound = GameSounds.LevelSuccess;
        manager.levelFailSound = GameSounds.LevelFail;
        manager.levelFail2Sound = GameSounds.LevelFail;
        manager.DogAttack1Sound = GameSounds.Explosion;
        manager.DerCutScene = GameSounds.CutScene;
        manager.menuMusic = GameSounds.MenuMusic;
        manager.gamePlayMusic = GameSounds.GameplayMusic;
        manager.SoundAudioSource = Source(root, "Effects");
        manager.SoundAudioSourceAnimal = Source(root, "Animal");
        manager.SoundAudioHit1 = Source(root, "Hit 1");
        manager.SoundAudioHit2 = Source(root, "Hit 2");
        manager.SoundAudioGotHit = Source(root, "Got Hit");
        manager.SoundAudioDeath = Source(root, "Death");
        manager.SoundJump = Source(root, "Jump");
        manager.MusicAudioSource = Source(root, "Music");
    }

    private static AudioSource Source(GameObject root, string name)
    {
        var source = new GameObject(name, root.Transform).AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }
}
