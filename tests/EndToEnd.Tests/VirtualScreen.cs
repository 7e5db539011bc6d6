namespace Rollway.EndToEnd.Tests;

/// <summary>Window tests run under a virtual X screen; without one they fail with a message saying so.</summary>
internal static class VirtualScreen
{
    public static void Require()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a window and needs a display: DISPLAY is not set. Run it through scripts/test.sh (which starts a virtual X screen) or start one yourself, e.g. 'Xvfb :99 & export DISPLAY=:99'.");
    }
}
