using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rollway.SoundSynth;

/// <summary>The voices a song's notes are played on.</summary>
public enum Voice
{
    Kick,
    Snare,
    Hat,
    OpenHat,
    Crash,
    Bass,
    Chord,
    Pad,
    Lead,
    Arp,
}

/// <summary>One note of a score: when (in beats), how long, which MIDI pitch (0 for drums) and how hard (0..1).</summary>
public readonly record struct ScoreNote(Voice Voice, double Beat, double Length, int Pitch, double Velocity);

/// <summary>
/// Every note of a song, in beats, before any sound is made. Its fingerprint changes whenever the
/// composition does, which lets a quick check tell whether a rendered file still matches the score.
/// </summary>
public sealed class Score(string name, double tempo, int beats)
{
    private readonly List<ScoreNote> _notes = [];

    public string Name { get; } = name;

    /// <summary>Beats a minute.</summary>
    public double Tempo { get; } = tempo;

    /// <summary>Length of the whole loop in beats.</summary>
    public int Beats { get; } = beats;

    public double SecondsPerBeat => 60.0 / Tempo;

    public double Seconds => Beats * SecondsPerBeat;

    public IReadOnlyList<ScoreNote> Notes => _notes;

    /// <summary>(name, first beat) of each section, in order.</summary>
    public List<(string Name, int Beat)> Sections { get; } = [];

    public void Add(Voice voice, double beat, double length, int pitch, double velocity) =>
        _notes.Add(new ScoreNote(voice, beat, length, pitch, Math.Clamp(velocity, 0, 1)));

    /// <summary>A SHA-256 of the tempo, the length and every note, as hex.</summary>
    public string Fingerprint()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Name};{Tempo:R};{Beats}\n");
        foreach (var n in _notes)
            text.Append(CultureInfo.InvariantCulture, $"{n.Voice};{n.Beat:R};{n.Length:R};{n.Pitch};{n.Velocity:R}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
