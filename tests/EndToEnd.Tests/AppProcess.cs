/*
 * Starts the game through the dotnet host, waits up to a timeout and returns the exit code with
 * both output streams, or kills the process and throws.
 */
using System.Diagnostics;

namespace Rollway.EndToEnd.Tests;

/// <summary>Runs the built game executable as a child process and collects what it printed.</summary>
internal static class AppProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    public static Result Run(TimeSpan timeout, params string[] arguments) => Run(timeout, new Dictionary<string, string>(), arguments);

    /// <summary>Runs the game with <paramref name="environment"/> added to this process's environment.</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] arguments)
    {
        // The game's assembly is expected beside the test assembly.
        var app = Path.Combine(AppContext.BaseDirectory, "rollway.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        // The assembly path must come first; dotnet passes what follows on to the game.
        info.ArgumentList.Add(app);
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        // Both reads start before the wait, since a child blocks once a pipe nobody reads is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"rollway {string.Join(' ', arguments)} did not finish within {timeout}");
        }
        // Reading Result waits until each stream has ended.
        return new Result(process.ExitCode, output.Result, errors.Result);
    }
}
