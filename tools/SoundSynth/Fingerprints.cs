using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Rollway.SoundSynth;

/// <summary>
/// The record the tool keeps beside the songs (content/Sounds/Songs.fingerprints), one line a song:
/// its name, a hash of its recipe (every note of the score and the settings it is rendered with) and a
/// hash of the WAV file rendered from that recipe. Rendering a song takes seconds, so a quick check
/// compares these instead: a changed composition no longer matches its recipe hash, a changed file no
/// longer matches its file hash. The full byte-for-byte check is the tool's "verify" command.
/// </summary>
public static class Fingerprints
{
    public const string FileName = "Songs.fingerprints";

    public sealed record Entry(string Name, string Recipe, string File);

    /// <summary>The hash of what a song's file is rendered from.</summary>
    public static string Recipe(Song song)
    {
        var settings = string.Create(CultureInfo.InvariantCulture,
            $"{Composer.Compose(song).Fingerprint()};{song.LeadRatio:R};{Band.OutputRate};{Band.TargetLoudness:R};{Band.PeakCeiling:R}");
        return Hash(Encoding.UTF8.GetBytes(settings));
    }

    public static string Hash(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    public static Dictionary<string, Entry> Read(string folder)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
            return entries;
        foreach (var line in File.ReadAllLines(path))
        {
            var fields = line.Split('\t');
            if (fields.Length == 3 && !line.StartsWith('#'))
                entries[fields[0]] = new Entry(fields[0], fields[1], fields[2]);
        }
        return entries;
    }

    public static void Write(string folder, IEnumerable<Entry> entries)
    {
        var lines = new List<string> { "# name\trecipe sha256\twav sha256 (written by soundsynth; do not edit)" };
        lines.AddRange(entries.Select(e => $"{e.Name}\t{e.Recipe}\t{e.File}"));
        File.WriteAllLines(Path.Combine(folder, FileName), lines);
    }
}
