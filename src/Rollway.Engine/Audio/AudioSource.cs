namespace Rollway.Engine;

/// <summary>Plays a clip (optionally looped) and any number of overlapping one-shots.</summary>
public sealed class AudioSource : Behaviour
{
    int voice;
    float volume = 1f;
    bool mute;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => volume;
        set { volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool Mute
    {
        get => mute;
        set { mute = value; ApplyVolume(); }
    }

    public bool IsPlaying => voice != 0 && Audio.Backend.IsPlaying(voice);

    float Effective => mute ? 0f : volume;

    /// <summary>Plays <see cref="Clip"/> from its start, stopping what this source played before.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        voice = Audio.Backend.Play(Clip, Effective, Loop);
    }

    public void Stop()
    {
        if (voice != 0) Audio.Backend.Stop(voice);
        voice = 0;
    }

    /// <summary>Plays a clip once over whatever sounds already, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        Audio.Backend.Play(clip, Math.Clamp(Effective * volumeScale, 0f, 1f), false);
    }

    void ApplyVolume()
    {
        if (voice != 0) Audio.Backend.SetVolume(voice, Effective);
    }

    protected internal override void OnDisable() => Stop();
}
