using Raylib_cs;
using Rollway.App;
using Rollway.App.Scenes;
using Rollway.Engine;

namespace Rollway.ClipRecorder;

/// <summary>Plays one level with the autopilot in a 540x960 window and encodes a stretch of its frames.</summary>
internal static class Recorder
{
    private const int Width = 540;
    private const int Height = 960;
    private const int FramesPerSecond = 30;

    /// <summary>A level that has not started playing after this long (menus, loading) is given up.</summary>
    private const float StartLimitSeconds = 120f;

    /// <summary>The lowest JPEG quality a clip is taken down to to fit its size budget.</summary>
    private const int LowestQuality = 12;

    public sealed record Settings(float Seconds, float LeadSeconds, int Quality, int RenderQuality, int MaxKibibytes);

    /// <summary>The clip's AVI bytes, or null (with the reason on the error output) when the level gave none.</summary>
    public static byte[]? Record(Shot shot, Settings settings)
    {
        var data = Directory.CreateTempSubdirectory("rollway-clip-").FullName;
        try
        {
            return RecordIn(data, shot, settings);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static byte[]? RecordIn(string data, Shot shot, Settings settings)
    {
        var options = new LaunchOptions { DataDirectory = data, Development = true, Autoplay = true, WindowWidth = Width, WindowHeight = Height };
        using var runtime = GameLauncher.CreateRuntime(options);
        // Straight to the classic game: the first start's tutorial is no part of a clip.
        runtime.Prefs.SetInt(GameLoader.TUTORIAL_PREF, 1);
        runtime.Prefs.SetInt(Quenlo.Essentials.Optimization.RenderPipelineSettings.QUALITY_PREF, settings.RenderQuality);
        var director = GameLauncher.StartAutoplay(runtime, (shot.Level, shot.Level));
        director.Report = line => Console.WriteLine($"  {line}");
        runtime.Scenes.LoadScene(SceneNames.Start);
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, VSync = false });
        runtime.Input.Source = director.Pointer;
        // Each drawn frame is one frame of the clip: the game advances exactly a clip frame per step.
        host.FrameDelta = _ => 1f / FramesPerSecond;

        var wanted = (int)MathF.Round(settings.Seconds * FramesPerSecond);
        var leadFrames = (int)MathF.Round(settings.LeadSeconds * FramesPerSecond);
        var frames = new List<byte[]>();
        var steered = 0;
        var recording = false;
        host.Renderer.FrameDrawn += () =>
        {
            if (recording && frames.Count < wanted)
                frames.Add(ReadScreen());
        };
        var limit = (int)(StartLimitSeconds * FramesPerSecond) + leadFrames + wanted;
        for (var i = 0; i < limit && frames.Count < wanted && host.Step(); i++)
        {
            var playing = director.Steering && director.Level == shot.Level && runtime.Scenes.ActiveScene.Name == SceneNames.Classic;
            steered = playing ? steered + 1 : steered;
            recording = steered >= leadFrames;
        }
        if (frames.Count < wanted)
        {
            Console.Error.WriteLine($"level {shot.Level} gave {frames.Count} of {wanted} frames for {shot.File}");
            return null;
        }
        return Encode(frames, settings);
    }

    /// <summary>The frames at the best quality (from the one asked for down) whose file fits the size budget.</summary>
    private static byte[] Encode(List<byte[]> frames, Settings settings)
    {
        for (var quality = settings.Quality; ; quality--)
        {
            var jpegs = new byte[frames.Count][];
            Parallel.For(0, frames.Count, () => new JpegEncoder(quality), (i, _, own) =>
            {
                jpegs[i] = own.Encode(frames[i], Width, Height);
                return own;
            }, _ => { });
            var avi = AviWriter.Write(Width, Height, FramesPerSecond, jpegs);
            if (avi.Length <= settings.MaxKibibytes * 1024 || quality <= LowestQuality)
            {
                Console.WriteLine($"  {frames.Count} frames at JPEG quality {quality}");
                return avi;
            }
        }
    }

    /// <summary>The drawn frame's pixels, RGBA from the top row, at the clip's size.</summary>
    private static unsafe byte[] ReadScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Width != Width || image.Height != Height)
                Raylib.ImageResize(ref image, Width, Height);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return new ReadOnlySpan<byte>(image.Data, Width * Height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
