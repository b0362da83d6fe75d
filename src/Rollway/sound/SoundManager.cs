using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>Plays the music on a looping source and every effect as an overlapping one-shot on a second source.</summary>
public class SoundManager : Behaviour
{
    public static SoundManager? Instance { get => instanceHere.Value; set => instanceHere.Value = value; }
    static readonly EngineLocal<SoundManager?> instanceHere = new();

    public AudioClip? musicsGame;
    public float musicsGameVolume = 0.5f;
    public AudioClip? soundBallExplosion;
    public AudioClip? soundClick;
    public AudioClip? soundRewarded;
    public AudioClip? soundUnlockBall;
    public AudioClip? soundPickBall;
    public AudioClip? soundNoEnoughGem;
    public AudioClip? soundBuyItem;
    public AudioClip? soundNextLevel;
    public AudioClip? soundCollectGem;

    // The two sources and the stream are made when the manager wakes, before it can be reached through Instance.
    internal AudioSource musicAudio = null!;
    internal AudioSource soundFx = null!;

    /// <summary>Which of several clips plays: a stream of its own, so that the sounds never shift the run.</summary>
    RandomStream picks = null!;

    protected override void Awake()
    {
        Instance = this;
        picks = Rand.Split(RandomStreams.SoundPicks);
        musicAudio = SceneObject.AddComponent<AudioSource>();
        musicAudio.Loop = true;
        musicAudio.Volume = 0.5f;
        soundFx = SceneObject.AddComponent<AudioSource>();
    }

    /// <summary>A destroyed instance (its scene was unloaded) is no longer reachable through the slot.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => PlayMusic(musicsGame, musicsGameVolume);

    public static void PlayMusic(AudioClip? clip, float volume) => Instance?.PlaySound(clip, Instance.musicAudio, volume);
    public static void PlayMusic(AudioClip? clip) => Instance?.PlaySound(clip, Instance.musicAudio);

    public static void PlaySfx(AudioClip? clip)
    {
        if (Instance == null) return;
        Instance.PlaySound(clip, Instance.soundFx);
        Log.Info($"sound {(clip == null ? "(none)" : clip.Name)}");
    }

    public static void PlaySfx(AudioClip? clip, float volume)
    {
        if (Instance == null) return;
        Instance.PlaySound(clip, Instance.soundFx, volume);
    }

    public static void PlaySfx(IReadOnlyList<AudioClip> clips)
    {
        if (Instance == null || clips.Count == 0) return;
        Instance.PlaySound(clips[Instance.picks.Range(0, clips.Count)], Instance.soundFx);
    }

    public static void Click() => PlaySfx(Instance?.soundClick);

    /// <summary>The music's volume; 0 while there is no sound manager, and setting it then does nothing.</summary>
    public static float MusicVolume
    {
        get => Instance?.musicAudio.Volume ?? 0f;
        set { if (Instance != null) Instance.musicAudio.Volume = value; }
    }

    /// <summary>The effects' volume; 0 while there is no sound manager, and setting it then does nothing.</summary>
    public static float SoundVolume
    {
        get => Instance?.soundFx.Volume ?? 0f;
        set { if (Instance != null) Instance.soundFx.Volume = value; }
    }

    public void PlaySound(AudioClip? clip, AudioSource source)
    {
        if (clip == null || Instance == null) return;
        if (source == musicAudio)
        {
            musicAudio.Clip = clip;
            musicAudio.Play();
        }
        else source.PlayOneShot(clip, SoundVolume);
    }

    public void PlaySound(AudioClip? clip, AudioSource source, float volume)
    {
        if (clip == null) return;
        if (source == musicAudio)
        {
            musicAudio.Volume = volume;
            musicAudio.Clip = clip;
            musicAudio.Play();
        }
        else source.PlayOneShot(clip, SoundVolume * volume);
    }

    public void ClickBut() => PlaySfx(soundClick);

    /// <summary>Mutes or unmutes the music; the track keeps running while muted.</summary>
    public void PauseMusic(bool isPause) => musicAudio.Mute = isPause;
}
