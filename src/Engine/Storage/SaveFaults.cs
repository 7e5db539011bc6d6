using Microsoft.Data.Sqlite;

namespace Rollway.Engine;

/// <summary>The file is not a preference store: SQLite finds it damaged, or its tables are not ours.</summary>
internal sealed class StoreDamagedException(string message) : Exception(message);

/// <summary>
/// Tells the two kinds of trouble with a save file apart. Damage (not a database, malformed, not our
/// schema) means the file's contents are lost anyway. Everything else (a full disk, a read-only or
/// inaccessible folder, an I/O error, a file locked by another program) says nothing about the
/// contents, so such a file must be left exactly where it is.
/// </summary>
internal static class SaveFaults
{
    private const int Permission = 3;
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CannotOpen = 14;
    private const int NotADatabase = 26;

    public static bool IsDamage(Exception e) => e switch
    {
        StoreDamagedException => true,
        SqliteException s => Primary(s) is Corrupt or NotADatabase,
        _ => false,
    };

    public static bool IsStorageFault(Exception e) =>
        e is SqliteException or IOException or UnauthorizedAccessException && !IsDamage(e);

    /// <summary>A short reason for the player, after "Progress can't be saved: ".</summary>
    public static string Describe(Exception e, string? folder = null) => IsDiskFull(e, folder) ? "the disk is full" : e switch
    {
        UnauthorizedAccessException => "access to the save folder is denied",
        SqliteException s => Primary(s) switch
        {
            Full => "the disk is full",
            ReadOnly => "the save folder is read-only",
            Permission => "access to the save folder is denied",
            CannotOpen => "the save file cannot be opened",
            Busy or Locked => "the save file is in use by another program",
            IoError => "disk I/O error",
            _ => s.Message,
        },
        _ => e.Message,
    };

    /// <summary>
    /// SQLite reports a full disk as such only for the database and its journal; growing its shared
    /// index or creating a file on a full disk comes back as an I/O error. The folder's free space tells.
    /// </summary>
    private static bool IsDiskFull(Exception e, string? folder)
    {
        if (e is SqliteException s && Primary(s) == Full)
            return true;
        if (folder is null || !(e is IOException || e is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is IoError or CannotOpen))
            return false;
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace < MinimumFreeBytes;
        }
        catch (Exception probe) when (probe is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private const long MinimumFreeBytes = 64 * 1024;

    private static int Primary(SqliteException e) => e.SqliteErrorCode & 0xFF;
}
