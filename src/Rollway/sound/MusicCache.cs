using Rollway.Engine;

namespace Rollway.Sound;

/// <summary>The rendered music kept as a 16-bit WAV in a folder, named by the music's version and by the build, so a changed track is rendered afresh.</summary>
internal static class MusicCache
{
    // The compiler is deterministic: the module id changes exactly when the compiled code does, so a build whose
    // synthesis changed never plays a stale render even if nobody raised the version.
    static readonly string build = typeof(MusicCache).Module.ModuleVersionId.ToString("N")[..12];

    public static string FileName => $"music-v{MusicTrack.Version}-{build}.wav";

    /// <summary>The cached loop, or null when there is none or it is not a whole render of this version.</summary>
    public static AudioClip? TryLoad(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var clip = WavReader.Read(path);
            if (clip.Channels == MusicTrack.Channels && clip.SampleRate == SoundBank.SampleRate && clip.Samples.Length == MusicTrack.Frames * MusicTrack.Channels)
                return new AudioClip("music", clip.Samples, clip.SampleRate, clip.Channels);
            Log.Warning($"music cache {path} does not match this build; rendering the music again");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Warning($"music cache {path} cannot be read ({e.Message}); rendering the music again");
        }
        return null;
    }

    /// <summary>Writes the loop beside a temporary name and then moves it in place, so a reader never sees half a file; drops other versions' files.</summary>
    public static void Save(string folder, AudioClip clip)
    {
        string path = Path.Combine(folder, FileName);
        string temp = path + $".{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            WavWriter.Write(temp, clip);
            File.Move(temp, path, overwrite: true);
            foreach (var old in Directory.GetFiles(folder, "music-v*.wav"))
                if (Path.GetFileName(old) != FileName) File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"music cache {path} cannot be written: {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
