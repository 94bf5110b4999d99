using Crashfield.Engine.Hosting;
using System.Collections;
using Crashfield.Engine.Audio;
using Crashfield.Engine.Objects;
using Crashfield.Engine.Timing;
using Crashfield.Game.Core;

namespace Crashfield.Game.Services;

/// <summary>
/// Plays the game's interface and result sounds by id (0 click, 1 level complete, 2 level failed, ...),
/// unless the sound switch is off. Lives on the object tagged "Sound", made once in the boot scene and
/// kept across loads; a second copy destroys itself so a sound is never played twice.
/// </summary>
public class SoundManager : Behaviour
{
    public const string SoundTag = "Sound";

    public AudioClip? DogAttack1Sound;
    public AudioClip? levelSuccessSound;
    public AudioClip? levelFailSound;
    public AudioClip? levelFail2Sound;
    public AudioClip? DerCutScene;
    public AudioClip? buttonClickSound;
    public AudioClip? menuMusic;
    public AudioClip? gamePlayMusic;

    public AudioSource? SoundAudioSource;
    public AudioSource? SoundAudioSourceAnimal;
    public AudioSource? SoundAudioHit1;
    public AudioSource? SoundAudioHit2;
    public AudioSource? SoundAudioGotHit;
    public AudioSource? SoundAudioDeath;
    public AudioSource? SoundJump;
    public AudioSource? MusicAudioSource;

    /// <summary>The id requested before the last one.</summary>
    public int mSoundPreviousID;

    /// <summary>The last id requested.</summary>
    public int mSoundCurrentID;

    private static SoundManager? _first;

    static SoundManager() => ProcessStatics.Register(static () => _first = null);

    /// <summary>The manager on the object tagged "Sound", if there is one.</summary>
    public static SoundManager? Find() => GameObject.FindWithTag(SoundTag)?.GetComponent<SoundManager>();

    /// <summary>Plays or stops a sound by id; nothing at all while the sound switch is off.</summary>
    public void PlaySound(int pSoundID)
    {
        if (Constant.GetSoundStatus())
        {
            return;
        }

        mSoundPreviousID = mSoundCurrentID;
        mSoundCurrentID = pSoundID;
        switch (pSoundID)
        {
            case 0:
                Play(SoundAudioSource, buttonClickSound, 0f, 0.5f);
                break;
            case 1:
                Play(SoundAudioSource, levelSuccessSound, 0f, 1f);
                break;
            case 2:
                Play(SoundAudioSource, levelFailSound, 0f, 1f);
                break;
            case 3:
                Play(SoundAudioHit1, DogAttack1Sound, 0f, 0.6f);
                break;
            case 11:
                SoundAudioSource?.Stop();
                break;
            case 37:
                SoundAudioSourceAnimal?.Stop();
                break;
            case 38:
                SoundAudioDeath?.Stop();
                break;
            case 39:
                Play(SoundAudioSource, levelFail2Sound, 0f, 1f);
                break;
            case 43:
                Play(SoundAudioSource, DerCutScene, 1f, 1f);
                break;
        }
    }

    protected override void Awake()
    {
        // Made once in the boot scene; a copy in a later scene must not double every sound.
        if (_first.IsAlive() && _first != this)
        {
            DestroyImmediate(GameObject);
            return;
        }

        _first = this;
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        Prefs.Save();
    }

    private void Play(AudioSource? source, AudioClip? clip, float delay, float volume)
    {
        // A missing source or clip is a scene fault; skipping the sound is enough.
        if (source.IsAlive() && clip is not null)
        {
            StartCoroutine(PlaySoundWithDelay(source, clip, delay, false, volume));
        }
    }

    private static IEnumerator PlaySoundWithDelay(AudioSource Sound, AudioClip pSound, float pDelay, bool pLooped, float pPitch)
    {
        yield return new WaitForSeconds(pDelay);
        if (!Sound.IsAlive())
        {
            yield break;
        }

        Sound.Clip = pSound;
        Sound.Loop = pLooped;
        Sound.Volume = pPitch;
        Sound.Play();
    }
}
