/*
 * Drives the real pointer through the external xdotool command and checks what the runtime's input
 * reports for position, button state and movement. Each command is followed by a few host frames,
 * in which the window picks up the event.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests;

/// <summary>The real mouse, driven on the virtual screen by xdotool, as game code reads it.</summary>
public sealed class WindowInputTests
{
    private const int Width = 360;
    private const int Height = 640;

    [Fact]
    public void A_drag_with_the_real_mouse_arrives_in_pixels_with_y_up()
    {
        VirtualScreen.Require();
        using var runtime = new Runtime(new RuntimeOptions { LogToConsole = false });
        runtime.Scenes.Register("Empty", _ => new GameObject("Main Camera").AddComponent<Camera>());
        runtime.Scenes.LoadScene("Empty");
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false });
        host.RunFrames(3);
        var input = runtime.Input;
        var origin = Raylib.GetWindowPosition();

        XDoTool($"mousemove {(int)origin.X + 100} {(int)origin.Y + 100}");
        host.RunFrames(3);
        // xdotool counts y down from the top of the screen, so 100 pixels below the window's top
        // edge reads as 640 - 100 = 540.
        Assert.Equal(new Vector2(100f, Height - 100f), input.MousePosition);

        XDoTool("mousedown 1");
        host.RunFrames(2);
        Assert.True(input.GetMouseButton(0));

        var dragged = Vector2.Zero;
        XDoTool($"mousemove {(int)origin.X + 300} {(int)origin.Y + 50}");
        for (var i = 0; i < 3; i++)
        {
            host.Step();
            // The move may arrive in any of the three frames, so the deltas are summed: 100 to 300
            // is 200 right, and 100 to 50 from the top is 50 up.
            dragged += input.MouseDelta;
        }
        Assert.Equal(new Vector2(200f, 50f), dragged);

        XDoTool("mouseup 1");
        var released = false;
        for (var i = 0; i < 3 && !released; i++)
        {
            host.Step();
            // Checked after every step, because a check after several frames could come too late
            // to see the release.
            released = input.GetMouseButtonUp(0);
        }
        Assert.True(released);
        Assert.False(input.GetMouseButton(0));
    }

    private static void XDoTool(string arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        // Splits at each space, so no single argument may contain one.
        foreach (var argument in arguments.Split(' '))
            info.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xdotool is not installed (scripts/test.sh installs it)");
            // Assert.Fail throws, but the compiler still needs this return to accept that process
            // is assigned below.
            return;
        }
        using (process)
        {
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"xdotool {arguments}: {process.StandardError.ReadToEnd()}");
        }
    }
}
