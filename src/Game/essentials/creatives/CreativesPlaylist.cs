/*
 * Turns the playlist's JSON into the entries that CreativesManager plays. Read deserializes the
 * file into the private File and Entry shapes, whose members may all be null, then passes each
 * entry through Checked, which returns a VideoData or null. Survivors keep their file order. No
 * clip is loaded here: only ClipPath is set, and the manager's LoadClip reads the clip from it
 * later.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Rollway.Engine;

namespace Quenlo.Essentials.Creatives;

/// <summary>
/// The designer's playlist of promotional clips: each entry's title, link and clip path. Entries
/// without a title or clip are left out, and a link that is not an http(s) address is dropped, each
/// with a warning.
/// </summary>
public sealed class CreativesPlaylist
{
    public const string ContentPath = "Creatives/Playlist";

    public List<CreativesManager.VideoData> Videos { get; init; } = [];

    private sealed class Entry
    {
        public string? videoTitle { get; set; }

        public string? videoUrl { get; set; }

        public string? videoClip { get; set; }
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, so Read spells that one out in full.
    /// </summary>
    private sealed class File
    {
        public List<Entry?>? videos { get; set; }
    }

    /// <summary>
    /// Disallow makes an unknown or misspelled key a JsonException, which costs the whole playlist,
    /// not just its entry.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the playlist; a broken file is reported and gives an empty playlist.</summary>
    public static CreativesPlaylist Read(string file, Logger log)
    {
        List<Entry?> entries;
        try
        {
            // A document that is null or has no videos list gives an empty playlist without an
            // error. Only JsonException is caught, so a failure to read the file reaches the
            // caller.
            entries = JsonSerializer.Deserialize<File>(System.IO.File.ReadAllText(file), Json)?.videos ?? [];
        }
        catch (JsonException e)
        {
            log.Error($"Creatives playlist {file} is not valid: {e.Message}; no creatives are shown");
            return new CreativesPlaylist();
        }
        var videos = new List<CreativesManager.VideoData>();
        for (var i = 0; i < entries.Count; i++)
        {
            if (Checked(entries[i], i, file, log) is { } video)
                videos.Add(video);
        }
        return new CreativesPlaylist { Videos = videos };
    }

    private static CreativesManager.VideoData? Checked(Entry? entry, int index, string file, Logger log)
    {
        if (entry is null || string.IsNullOrWhiteSpace(entry.videoTitle) || string.IsNullOrWhiteSpace(entry.videoClip))
        {
            log.Warning($"Creatives playlist {file}: entry {index + 1} needs a videoTitle and a videoClip; it is left out");
            return null;
        }
        // A missing link becomes empty text, which passes without a warning.
        var url = entry.videoUrl?.Trim() ?? "";
        if (url.Length > 0 && !IsWebAddress(url))
        {
            log.Warning($"Creatives playlist {file}: the link of '{entry.videoTitle}' is not an http(s) address; the entry opens nothing");
            url = "";
        }
        return new CreativesManager.VideoData { videoTitle = entry.videoTitle, videoUrl = url, ClipPath = entry.videoClip };
    }

    /// <summary>
    /// The link needs its scheme: a bare host name is not absolute and fails, as does a mailto
    /// link.
    /// </summary>
    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
