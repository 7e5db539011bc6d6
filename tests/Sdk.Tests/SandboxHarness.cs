using Rollway.Engine.Testing;

namespace Rollway.Sdk.Tests;

/// <summary>A headless game with its service sandbox; waits on the sandbox's worker-thread work without sleeping.</summary>
internal sealed class SandboxHarness : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    public SandboxHarness(string? dataDirectory = null, string? contentDirectory = null)
    {
        Harness = new EngineHarness(dataDirectory: dataDirectory, contentDirectory: contentDirectory);
        Sandbox = ServiceSandbox.For(Harness.Runtime);
    }

    public EngineHarness Harness { get; }

    public ServiceSandbox Sandbox { get; }

    public static T Wait<T>(Task<T> work)
    {
        Assert.True(work.Wait(Timeout), "the stand-in's work did not end");
        return work.Result;
    }

    public static void Wait(Task work) => Assert.True(work.Wait(Timeout), "the stand-in's work did not end");

    /// <summary>
    /// Steps frames, as a running game would, until <paramref name="work"/> has ended: latencies are
    /// counted on the engine's clock, so the work needs frames while it waits.
    /// </summary>
    public void StepUntilDone(Task work, int maxFrames = 20_000)
    {
        for (var i = 0; i < maxFrames && !work.Wait(TimeSpan.FromMilliseconds(1)); i++)
            Harness.Step();
        Assert.True(work.IsCompleted, "the stand-in's work did not end");
    }

    public void Dispose() => Harness.Dispose();
}
