/*
 * Turns the command line into recorder settings, records the chosen shots one by one, and writes
 * each clip as soon as it is done. The playlist comes last: a shot that yields no clip ends the
 * run with exit code 1, leaving earlier clips on disk and the playlist untouched.
 */
using System.CommandLine;
using System.Text.Json;
using Rollway.ClipRecorder;
using Rollway.Engine;

// Records the game's promotional clips: the autopilot plays a few levels in a window (run it under a
// virtual screen) and a few seconds of each are written as Motion-JPEG AVI files, with the playlist
// that names them, their titles and their links.
var defaultFolder = Path.Combine(ContentPaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory(), "content", "Creatives");

// File serves three purposes: the name --only matches, the .avi file's name and the playlist's
// clip path.
Shot[] shots =
[
    new(3, "jumps", "Jumps", "https://www.example.com/rollway/jumps"),
    new(6, "desert", "Desert", "https://www.example.com/rollway/desert"),
    new(9, "tightrope", "Tightrope", "https://www.example.com/rollway/tightrope"),
    new(12, "crates", "Crates", "https://www.example.com/rollway/crates"),
];

var folder = new Option<string>("--dir") { Description = "Folder the clips and the playlist are written to", DefaultValueFactory = _ => defaultFolder };
var seconds = new Option<float>("--seconds") { Description = "Length of each clip", DefaultValueFactory = _ => 2f };
// Counted in frames the autopilot steers on the shot's level, so menus and loading don't use it
// up: 1.5 s at 30 frames a second is 45 frames.
var lead = new Option<float>("--lead") { Description = "Seconds of play before a clip starts", DefaultValueFactory = _ => 1.5f };
var quality = new Option<int>("--quality") { Description = "JPEG quality of the frames, 1-100", DefaultValueFactory = _ => 25 };
var render = new Option<int>("--render") { Description = "Render quality level the game draws at (0 Low to 3 VeryHigh)", DefaultValueFactory = _ => 2 };
// Quality drops one step at a time from --quality, but no further than the recorder's floor of 12,
// where the clip is kept even if it is over budget.
var budget = new Option<int>("--max-kib") { Description = "Largest clip file in KiB: the JPEG quality is lowered until a clip fits", DefaultValueFactory = _ => 1450 };
var only = new Option<string[]>("--only") { Description = "Only these clips (by file name)", AllowMultipleArgumentsPerToken = true };

var root = new RootCommand("Records the creatives playlist's clips from the autopilot's play.") { folder, seconds, lead, quality, render, budget, only };
root.SetAction(parse =>
{
    var settings = new Recorder.Settings(parse.GetValue(seconds), parse.GetValue(lead), parse.GetValue(quality), parse.GetValue(render), parse.GetValue(budget));
    var dir = parse.GetValue(folder)!;
    var chosen = parse.GetValue(only) is { Length: > 0 } names ? shots.Where(s => names.Contains(s.File)).ToArray() : shots;
    Directory.CreateDirectory(dir);
    foreach (var shot in chosen)
    {
        var clip = Recorder.Record(shot, settings);
        if (clip is null)
            return 1;
        var path = Path.Combine(dir, shot.File + ".avi");
        File.WriteAllBytes(path, clip);
        Console.WriteLine($"wrote {path} ({clip.Length / 1024} KiB)");
    }
    // Built from shots, not chosen, so recording one clip with --only keeps the other entries in
    // the playlist.
    var playlist = shots.Select(s => new { videoTitle = s.Title, videoUrl = s.Url, videoClip = "Creatives/" + s.File }).ToArray();
    File.WriteAllText(Path.Combine(dir, "Playlist.json"), JsonSerializer.Serialize(new { videos = playlist }, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    return 0;
});
return root.Parse(args).Invoke();
