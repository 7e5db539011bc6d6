using static Rollway.SoundSynth.SectionKind;

namespace Rollway.SoundSynth;

/// <summary>
/// The game's music: a calm menu song, two livelier songs for play and a bright, quick one for bonus
/// levels. Each is one seamless loop of 1.5 to 2 minutes whose outro leads back into its intro.
/// </summary>
public static class Songs
{
    public static readonly Song Menu = new("Music Menu", Tempo: 96, Tonic: 62, Minor: false, Seed: 11,
        VerseChords: [0, 5, 3, 4], ChorusChords: [3, 4, 2, 5], BridgeChords: [1, 4, 0, 5],
        Form: [Intro, A, B, A, Bridge, B, Outro], LeadRatio: 1);

    public static readonly Song Play1 = new("Music Play 1", Tempo: 124, Tonic: 60, Minor: false, Seed: 23,
        VerseChords: [5, 3, 0, 4], ChorusChords: [0, 4, 5, 3], BridgeChords: [3, 4, 2, 5],
        Form: [Intro, A, B, A, Bridge, B, B, Outro], LeadRatio: 4);

    public static readonly Song Play2 = new("Music Play 2", Tempo: 132, Tonic: 57, Minor: true, Seed: 37,
        VerseChords: [0, 5, 2, 6], ChorusChords: [3, 6, 2, 5], BridgeChords: [5, 6, 4, 4],
        Form: [Intro, A, B, A, B, Bridge, B, Outro], LeadRatio: 2);

    public static readonly Song Bonus = new("Music Bonus", Tempo: 140, Tonic: 64, Minor: false, Seed: 41,
        VerseChords: [0, 4, 5, 3], ChorusChords: [3, 0, 4, 5], BridgeChords: [5, 3, 1, 4],
        Form: [Intro, A, B, A, B, Bridge, B, B, Outro], LeadRatio: 3);

    public static readonly IReadOnlyList<Song> All = [Menu, Play1, Play2, Bonus];

    public static Sound Render(Song song) => Band.Render(Composer.Compose(song), song.LeadRatio);
}
