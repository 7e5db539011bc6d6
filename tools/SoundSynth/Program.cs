/*
 * Defines four commands and runs the one named in the arguments. Write and Verify render sounds in
 * memory through RenderAll and then save them or compare them with the disk, while Analyze and
 * DrawPlots only read WAV files already there. The fingerprint file ties Write to Verify: the
 * first updates it and the second checks songs against it. Each handler returns the exit code, 0
 * for success.
 */
using System.CommandLine;
using Rollway.Engine;
using Rollway.SoundSynth;

// Makes the game's sounds: writes them as WAV files, checks the files on disk are exactly what the
// tool makes, prints their levels, and draws their waveforms.
var defaultFolder = Path.Combine(ContentPaths.FindRepositoryRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory(), "content", "Sounds");

// The default factory supplies a folder when the option is left out, which is why the handlers can
// use ! on its value.
var folder = new Option<string>("--dir") { Description = "Folder of the sound files", DefaultValueFactory = _ => defaultFolder };
var only = new Option<string[]>("--only") { Description = "Only these sounds (by name)", AllowMultipleArgumentsPerToken = true };
var plots = new Option<string>("--out") { Description = "Folder for the waveform pictures", DefaultValueFactory = _ => Path.Combine(Path.GetTempPath(), "rollway-sound-plots") };

var write = new Command("write", "Render every sound and write it as a WAV file (and the songs' fingerprints)") { folder, only };
write.SetAction(parse => Write(parse.GetValue(folder)!, parse.GetValue(only)));
var verify = new Command("verify", "Render every sound and check the files on disk and the songs' fingerprints match it byte for byte") { folder };
verify.SetAction(parse => Verify(parse.GetValue(folder)!));
var analyze = new Command("analyze", "Print length, peak, integrated loudness, clipped samples, DC offset, edges and loop seams of the sound files") { folder };
analyze.SetAction(parse => Analyze(parse.GetValue(folder)!));
var plot = new Command("plot", "Draw each sound file's waveform and spectrogram as a PNG") { folder, plots, only };
plot.SetAction(parse => DrawPlots(parse.GetValue(folder)!, parse.GetValue(plots)!, parse.GetValue(only)));

var root = new RootCommand("The game's sound synthesiser.") { write, verify, analyze, plot };
return root.Parse(args).Invoke();

// No names, whether null or an empty array, selects everything. Names must match exactly, case
// included, and the order stays that of SoundSet.All.
static (string Name, Func<Sound> Make)[] Selected(string[]? only) =>
    [.. only is { Length: > 0 } ? SoundSet.All.Where(s => only.Contains(s.Name)) : SoundSet.All];

// Songs take seconds each to render: render them side by side.
static byte[][] RenderAll((string Name, Func<Sound> Make)[] sounds)
{
    var bytes = new byte[sounds.Length][];
    // Each iteration fills only its own slot, so results line up with sounds whatever order the
    // renders finish in.
    Parallel.For(0, sounds.Length, i => bytes[i] = SoundSet.Encode(sounds[i].Make()));
    return bytes;
}

static int Write(string dir, string[]? only)
{
    Directory.CreateDirectory(dir);
    var sounds = Selected(only);
    var rendered = RenderAll(sounds);
    // The old entries are loaded first so that a run with --only keeps the fingerprints of songs
    // it does not render.
    var fingerprints = Fingerprints.Read(dir);
    for (var i = 0; i < sounds.Length; i++)
    {
        var name = sounds[i].Name;
        File.WriteAllBytes(Path.Combine(dir, name + ".wav"), rendered[i]);
        // Only names found in Songs.All get a fingerprint; other sounds are just written as WAV
        // files.
        if (Songs.All.FirstOrDefault(s => s.Name == name) is { } song)
            fingerprints[name] = new Fingerprints.Entry(name, Fingerprints.Recipe(song), Fingerprints.Hash(rendered[i]));
        Console.WriteLine($"wrote {name}.wav ({rendered[i].Length / 1024} KiB)");
    }
    // Going through Songs.All fixes the line order and drops entries whose song is no longer in
    // that list.
    Fingerprints.Write(dir, Songs.All.Where(s => fingerprints.ContainsKey(s.Name)).Select(s => fingerprints[s.Name]));
    return 0;
}

static int Verify(string dir)
{
    var failures = 0;
    var sounds = Selected(null);
    var rendered = RenderAll(sounds);
    var fingerprints = Fingerprints.Read(dir);
    for (var i = 0; i < sounds.Length; i++)
    {
        var name = sounds[i].Name;
        var path = Path.Combine(dir, name + ".wav");
        // A missing file counts as different, and the length is compared along with the bytes.
        var same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(rendered[i]);
        if (Songs.All.FirstOrDefault(s => s.Name == name) is { } song)
        {
            // A song can fail with a correct WAV file: its entry must exist, and both the recipe
            // hash and the file hash must match.
            same &= fingerprints.TryGetValue(name, out var entry) && entry.Recipe == Fingerprints.Recipe(song)
                && entry.File == Fingerprints.Hash(rendered[i]);
        }
        Console.WriteLine($"{(same ? "ok     " : "DIFFERS")} {name}");
        failures += same ? 0 : 1;
    }
    return failures == 0 ? 0 : 1;
}

static int Analyze(string dir)
{
    Console.WriteLine(Analysis.Header);
    var failures = 0;
    foreach (var (name, _) in SoundSet.All)
    {
        var path = Path.Combine(dir, name + ".wav");
        if (!File.Exists(path))
        {
            Console.WriteLine($"{name,-13} missing");
            // A missing file counts as a failure, but the remaining sounds are still analysed.
            failures++;
            continue;
        }
        using var stream = File.OpenRead(path);
        var analysis = Analysis.Of(name, WavFile.Read(stream), loop: SoundSet.IsLoop(name));
        Console.WriteLine(analysis);
        // One clipped sample is enough to fail a sound; the seam ratio counts only for loops.
        var bad = analysis.Clipped > 0 || (analysis.Loop && analysis.SeamRatio > 1);
        failures += bad ? 1 : 0;
    }
    return failures == 0 ? 0 : 1;
}

static int DrawPlots(string dir, string outDir, string[]? only)
{
    Directory.CreateDirectory(outDir);
    foreach (var (name, _) in Selected(only))
    {
        // The WAV file must exist: OpenRead throws otherwise, which ends the run before later
        // sounds are drawn.
        using var stream = File.OpenRead(Path.Combine(dir, name + ".wav"));
        var target = Path.Combine(outDir, name + ".png");
        Plot.Draw(target, WavFile.Read(stream));
        Console.WriteLine(target);
    }
    return 0;
}
