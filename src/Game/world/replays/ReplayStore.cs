using System.Security.Cryptography;
using Rollway.Engine;

/// <summary>
/// The best run of each level, one file per level file in the data folder's "replays" folder
/// ("replays/Lvl3.replay"). A file that cannot be read, or that belongs to another version of the
/// level, is passed over with a warning and replaced by the next finished run.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";

    private readonly string _folder;
    private readonly Logger _log;

    public ReplayStore(string dataFolder, Logger log)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _log = log;
    }

    /// <summary>The store of the running game's data folder, or null when progress lives only in memory.</summary>
    public static ReplayStore? For(Runtime runtime) =>
        runtime.Options.DataDirectory is { } folder ? new ReplayStore(folder, runtime.Log) : null;

    public string PathFor(string levelSource)
    {
        var name = levelSource[(levelSource.LastIndexOf('/') + 1)..];
        foreach (var c in Path.GetInvalidFileNameChars())
            name = name.Replace(c, '_');
        return Path.Combine(_folder, name + Extension);
    }

    /// <summary>SHA-256 of a level file's bytes in hex; empty when there is no file.</summary>
    public static string HashOf(ContentLoader content, string levelSource)
    {
        var file = content.FindFile(levelSource, ".json");
        return file is null ? "" : Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(file)));
    }

    /// <summary>The best finished run of the level file whose bytes hash to <paramref name="levelHash"/>, or null.</summary>
    public Replay? Best(string levelSource, string levelHash)
    {
        var path = PathFor(levelSource);
        if (!File.Exists(path))
            return null;
        var replay = Read(path, _log);
        if (replay is null)
            return null;
        if (replay.LevelSource != levelSource || replay.LevelHash != levelHash)
        {
            _log.Warning($"Replay {path} was recorded on another version of {levelSource}; ignoring it");
            return null;
        }
        return replay.Result.Finished ? replay : null;
    }

    /// <summary>Keeps <paramref name="replay"/> when it finished faster than the stored best; true when it was written.</summary>
    public bool SaveIfBest(Replay replay)
    {
        if (!replay.Result.Finished)
            return false;
        if (Best(replay.LevelSource, replay.LevelHash) is { } best && best.Result.Seconds <= replay.Result.Seconds)
            return false;
        var path = PathFor(replay.LevelSource);
        try
        {
            Directory.CreateDirectory(_folder);
            var temporary = path + ".tmp";
            File.WriteAllBytes(temporary, ReplayCodec.Encode(replay));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"The best run of {replay.LevelFile} cannot be saved to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The replay in a file, or null after a warning saying why it cannot be used.</summary>
    public static Replay? Read(string path, Logger log) => Read(path, out var problem) ?? Warn(log, path, problem);

    public static Replay? Read(string path, out string? problem)
    {
        try
        {
            return ReplayCodec.Decode(File.ReadAllBytes(path), out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static Replay? Warn(Logger log, string path, string? problem)
    {
        log.Warning($"Replay {path} is ignored: {problem}");
        return null;
    }
}
