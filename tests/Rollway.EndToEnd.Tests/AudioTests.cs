using System.Diagnostics;
using Rollway.Engine;
using Rollway.Engine.Backends.Raylib;
using Rollway.Testing;

namespace Rollway.EndToEnd.Tests;

/// <summary>
/// The raylib audio backend on ALSA's null device, so that it runs on machines without a sound card. That device
/// swallows sound as fast as it is mixed, so a one-shot ends at once: what is checked is that every call holds up and
/// that loops keep going until stopped. Without ALSA at all the backend must fall back to silence.
/// </summary>
[Collection(ProcessWide.Name)] // points the process's audio output at a null device
public partial class AudioTests
{
    static AudioClip Tone(string name, float seconds)
    {
        var s = new float[(int)(44100 * seconds)];
        for (int i = 0; i < s.Length; i++) s[i] = 0.2f * MathF.Sin(i * 0.05f);
        return new AudioClip(name, s);
    }

    static IAudioBackend OpenOnNullDevice()
    {
        string conf = Path.Combine(Path.GetTempPath(), $"rollway-asound-{Environment.ProcessId}.conf");
        File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // .NET keeps its own copy of the environment; ALSA reads the process's.
        setenv("ALSA_CONFIG_PATH", conf, 1);
        return RaylibAudio.Open();
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    static bool Within(double seconds, Func<bool> condition, IAudioBackend audio)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            audio.Update();
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return condition();
    }

    [Fact]
    public void Voices_overlap_loop_stop_and_run_out()
    {
        var audio = OpenOnNullDevice();
        if (audio is not RaylibAudio device)
        {
            Assert.False(audio.HasDevice);
            Assert.Equal(0, audio.Play(null!, 1f, false));
            return;
        }
        try
        {
            Assert.Equal(0, device.Play(null!, 1f, false));
            Assert.Equal(0, device.Play(new AudioClip("empty", Array.Empty<float>()), 1f, false));

            var shot = Tone("shot", 0.5f);
            var voices = new List<int>();
            for (int i = 0; i < RaylibAudio.MaxVoicesPerClip + 4; i++) voices.Add(device.Play(shot, 0.5f, false));
            Assert.Equal(voices.Count, voices.Distinct().Count());
            Assert.DoesNotContain(0, voices);
            device.SetVolume(voices[^1], 0.1f);
            device.Stop(voices[^1]);
            Assert.False(device.IsPlaying(voices[^1]));
            device.Stop(12345);
            device.SetVolume(12345, 1f);
            Assert.False(device.IsPlaying(12345));

            var blip = Tone("blip", 0.05f);
            int b = device.Play(blip, 1f, false);
            Assert.True(Within(3, () => !device.IsPlaying(b), device), "a 50 ms sound did not end");
            for (int i = 0; i < 240; i++) device.Update();   // past the sweep of finished voices

            var music = device.Play(Tone("music", 0.2f), 0.8f, true);
            Assert.NotEqual(0, music);
            Assert.False(Within(0.6, () => !device.IsPlaying(music), device), "a looped clip stopped by itself");
            device.SetVolume(music, 0.3f);
            device.Stop(music);
            Assert.False(device.IsPlaying(music));
        }
        finally { device.Dispose(); }
    }
}
