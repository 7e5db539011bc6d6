using System.Diagnostics;

namespace Rollway.Tests.Shared;

/// <summary>
/// A small, real file system (a tmpfs mount) to make the disk fill up or turn read-only under the
/// store. Mounting needs root, as the test machine runs; elsewhere the test says what it needs.
/// </summary>
public sealed class SmallDisk : IDisposable
{
    private readonly string _filler;

    public SmallDisk(int kilobytes = 512)
    {
        Root = Directory.CreateTempSubdirectory("rollway-disk-").FullName;
        Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Root);
        Folder = Directory.CreateDirectory(Path.Combine(Root, "data")).FullName;
        _filler = Path.Combine(Root, "filler");
    }

    public string Root { get; }

    /// <summary>The data folder on the small disk.</summary>
    public string Folder { get; }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        using var stream = new FileStream(_filler, FileMode.Append, FileAccess.Write, FileShare.None, bufferSize: 0);
        var block = new byte[4096];
        try
        {
            while (true)
                stream.Write(block);
        }
        catch (IOException)
        {
            // The disk is full; that is the point.
        }
    }

    /// <summary>Gives the space back.</summary>
    public void Free() => File.Delete(_filler);

    public void MakeReadOnly() => Run("mount", "-o", "remount,ro", Root);

    public void MakeWritable() => Run("mount", "-o", "remount,rw", Root);

    public void Dispose()
    {
        // Detached at once even if a closed game's worker still holds a file there for a moment; the
        // system frees it when the last file closes.
        Run("umount", "--lazy", Root);
        Directory.Delete(Root);
    }

    private static void Run(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed (this test needs root to mount a small tmpfs): {error.Trim()}");
    }
}
