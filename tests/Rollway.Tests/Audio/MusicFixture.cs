using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

/// <summary>One render of the music, shared by the tests that only look at it.</summary>
public sealed class MusicFixture
{
    public AudioClip Music { get; } = MusicTrack.Render();
}
