using System.Diagnostics.CodeAnalysis;
using Rollway.Engine;
using Rollway.Sound;

namespace Rollway;

/// <summary>The settings panel: music and effects switches and sliders, kept in memory for the life of the process.</summary>
public class SettingsUI : Behaviour
{
    public Toggle? musicToggle, soundToggle;
    public Slider? musicSlider, soundSlider;
    public float defaultMusicVol = 0.9f;
    public float defaultSoundVol = 0.8f;

    /// <summary>The panel's switches and sliders are all there: without them it has nothing to read or set.</summary>
    [MemberNotNullWhen(true, nameof(musicToggle), nameof(soundToggle), nameof(musicSlider), nameof(soundSlider))]
    bool HasWidgets => musicToggle != null && soundToggle != null && musicSlider != null && soundSlider != null;

    public void Init()
    {
        if (!HasWidgets) return;
        musicSlider.Value = GlobalValue.musicVol == 999 ? defaultMusicVol : GlobalValue.musicVol;
        soundSlider.Value = GlobalValue.soundVol == 999 ? defaultSoundVol : GlobalValue.soundVol;
        musicToggle.IsOn = GlobalValue.allowMusic;
        soundToggle.IsOn = GlobalValue.allowSound;
        UpdateState();
    }

    protected override void Start() => UpdateState();

    protected override void Update() => UpdateState();

    public void UpdateState()
    {
        if (!HasWidgets) return;
        SoundManager.MusicVolume = musicToggle.IsOn ? musicSlider.Value : 0f;
        SoundManager.SoundVolume = soundToggle.IsOn ? soundSlider.Value : 0f;
        GlobalValue.allowMusic = musicToggle.IsOn;
        GlobalValue.allowSound = soundToggle.IsOn;
        GlobalValue.musicVol = musicSlider.Value;
        GlobalValue.soundVol = soundSlider.Value;
    }
}
