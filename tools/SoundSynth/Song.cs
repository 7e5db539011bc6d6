namespace Rollway.SoundSynth;

/// <summary>The parts of a song's form.</summary>
public enum SectionKind
{
    Intro,
    A,
    B,
    Bridge,
    Outro,
}

/// <summary>
/// What a song is made of: tempo, key, the chord progressions of its sections (scale degrees, 0 = the
/// tonic, one chord a bar, repeated to fill the section), its form, and the seed its melodies grow from.
/// </summary>
public sealed record Song(
    string Name,
    double Tempo,
    int Tonic,
    bool Minor,
    uint Seed,
    int[] VerseChords,
    int[] ChorusChords,
    int[] BridgeChords,
    SectionKind[] Form,
    double LeadRatio,
    double Swing = 0)
{
    public const int BeatsPerBar = 4;

    /// <summary>Bars of each kind of section.</summary>
    public static int BarsOf(SectionKind kind) => kind is SectionKind.Intro or SectionKind.Outro ? 4 : 8;

    public int Bars => Form.Sum(BarsOf);

    public double Seconds => Bars * BeatsPerBar * 60 / Tempo;

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    /// <summary>The MIDI pitch of scale degree <paramref name="degree"/> (any integer; 7 is the tonic an octave up).</summary>
    public int Pitch(int degree)
    {
        var scale = Minor ? MinorScale : MajorScale;
        var octave = (int)Math.Floor(degree / 7.0);
        return Tonic + 12 * octave + scale[degree - 7 * octave];
    }

    /// <summary>The chord progression of a section.</summary>
    public int[] ChordsOf(SectionKind kind) => kind switch
    {
        SectionKind.B => ChorusChords,
        SectionKind.Bridge => BridgeChords,
        _ => VerseChords,
    };
}
