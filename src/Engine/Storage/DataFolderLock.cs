namespace Rollway.Engine;

/// <summary>
/// Keeps a data folder to one game process: an exclusive lock on a file in the folder, held as long as
/// this object (normally the process) lives. The operating system drops the lock when the process
/// ends, however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "rollway.lock";

    private FileStream? _file;

    private DataFolderLock(DataFolderLockState state, string folder, FileStream? file, string? problem)
    {
        State = state;
        Folder = folder;
        _file = file;
        Problem = problem;
    }

    public DataFolderLockState State { get; }

    public string Folder { get; }

    /// <summary>Why the lock could not be taken when <see cref="State"/> is <see cref="DataFolderLockState.Unavailable"/>.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Takes the lock of <paramref name="folder"/> (created if missing). Another process holding it gives
    /// <see cref="DataFolderLockState.InUse"/> and changes nothing in the folder.
    /// </summary>
    public static DataFolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return new DataFolderLock(DataFolderLockState.Held, folder, file, null);
        }
        catch (IOException) when (File.Exists(path) && HeldElsewhere(path))
        {
            return new DataFolderLock(DataFolderLockState.InUse, folder, null, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder, say: nothing can be written there, by this copy or another.
            return new DataFolderLock(DataFolderLockState.Unavailable, folder, null, e.Message);
        }
    }

    /// <summary>The lock file exists and opens for reading alone, so only the lock kept us out.</summary>
    private static bool HeldElsewhere(string path)
    {
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}

public enum DataFolderLockState
{
    /// <summary>This process has the folder to itself.</summary>
    Held,

    /// <summary>Another process holds the folder.</summary>
    InUse,

    /// <summary>No lock file can be made (the folder is read-only, for one); the game goes on without it.</summary>
    Unavailable,
}
