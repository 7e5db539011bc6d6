using Rollway.Engine;

namespace Quenlo.Essentials.Audio;

/// <summary>
/// The designer's choice of music ("Config/Music"): the song of the menu (also heard in the boot and
/// shop scenes), the songs of play levels taken in turn, the song of bonus levels, how long a change
/// of song takes and how loud the songs play. A missing file gives the defaults; a bad value is
/// reported with the file and the field, and its default is used.
/// </summary>
public sealed record MusicSettings
{
    public const string CONTENT_PATH = "Config/Music";

    public string Menu { get; init; } = "Sounds/Music Menu";

    public IReadOnlyList<string> Play { get; init; } = ["Sounds/Music Play 1", "Sounds/Music Play 2"];

    public string Bonus { get; init; } = "Sounds/Music Bonus";

    public float CrossfadeSeconds { get; init; } = 2.5f;

    public float Volume { get; init; } = 0.45f;

    /// <summary>The song of a level: the bonus song for a bonus level, else the play songs in turn by level number.</summary>
    public string ForLevel(int levelNumber, bool bonus) =>
        bonus ? Bonus : Play[(int)(((long)Math.Max(1, levelNumber) - 1) % Play.Count)];

    public static MusicSettings Load(ContentLoader content, Logger log) => From(ConfigFile.Read(content, log, CONTENT_PATH));

    public static MusicSettings From(ConfigFile file)
    {
        var defaults = new MusicSettings();
        return new MusicSettings
        {
            Menu = file.Text("menu", defaults.Menu, allowBlank: false),
            Play = file.Texts("play", defaults.Play),
            Bonus = file.Text("bonus", defaults.Bonus, allowBlank: false),
            CrossfadeSeconds = file.Number("crossfadeSeconds", defaults.CrossfadeSeconds, 0.5f, 30f),
            Volume = file.Number("volume", defaults.Volume, 0f, 1f),
        };
    }
}
