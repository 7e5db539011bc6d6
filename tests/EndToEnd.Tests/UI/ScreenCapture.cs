using Raylib_cs;
using Rollway.Engine;

namespace Rollway.EndToEnd.Tests.UI;

/// <summary>A picture of the window saved as PNG and read back, row 0 at the top.</summary>
internal sealed class ScreenCapture(Texture picture)
{
    public int Width => picture.Width;

    public int Height => picture.Height;

    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var (r, g, b, _) = picture.GetPixel(x, y).ToBytes();
            return (r, g, b);
        }
    }

    /// <summary>
    /// Opens a window on the X display, draws one frame with <paramref name="draw"/>, saves it to
    /// <paramref name="path"/> and reads it back. Every window call runs on this thread.
    /// </summary>
    public static ScreenCapture Take(int width, int height, Raylib_cs.Color background, Action draw, string path, Logger log)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "The window tests need an X display: run them through scripts/test.sh, which starts a virtual one");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Rollway UI test");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            GraphicsDevice.Opened();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            draw();
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
            Assert.True(Raylib.ExportImage(image, path), $"could not save {path}");
            Raylib.UnloadImage(image);
        }
        finally
        {
            GraphicsDevice.Closed();
            Raylib.CloseWindow();
        }
        var picture = Texture.LoadPng(path, log);
        Assert.NotNull(picture);
        Assert.Equal((width, height), (picture.Width, picture.Height));
        return new ScreenCapture(picture);
    }
}
