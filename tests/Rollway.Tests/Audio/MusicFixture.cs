using Rollway.Engine;
using Rollway.Sound;

namespace Rollway.Tests.Audio;

/// <summary>One render of the music, shared by every audio test class (a render takes a good part of a second).</summary>
public sealed class MusicFixture
{
    public AudioClip Music { get; } = MusicTrack.Render();
}

[CollectionDefinition(Name)]
public sealed class MusicCollection : ICollectionFixture<MusicFixture>
{
    public const string Name = "music";
}
