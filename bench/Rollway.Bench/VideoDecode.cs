/*
 * Times decoding and playing a Motion-JPEG clip and gathers the figures into one BenchmarkReport.
 * Run loads the clip once and shares it with the decode, allocation and upload measurements, while
 * the first-frame measurement reloads the file for each sample. The headless measurements come
 * first. The two that need a window follow, unless the program is on Linux with no DISPLAY set.
 * Only the decode median and the first-frame median decide whether the report counts as met, and
 * the other figures are for reading.
 */
using System.Diagnostics;
using Rollway.Engine;
using Rollway.Engine.Testing;

namespace Rollway.Bench;

/// <summary>
/// What a shipped 540×960 Motion-JPEG clip costs to play: one frame's JPEG decode into the player's
/// RGBA buffer, the first frame of a clip (file read, index and decode), what a playing player
/// allocates per frame headless, and with a display the decode plus the upload into the texture.
/// </summary>
public static class VideoDecode
{
    private const string Clip = "Creatives/jumps.avi";
    private const double DecodeTargetMs = 10.0;
    private const double FirstFrameTargetMs = 40.0;

    public static BenchmarkReport Run()
    {
        const string name = "Motion-JPEG clip playback, 540x960";
        var path = Path.Combine(ContentPaths.FindContentDirectory()!, Clip);
        var clip = VideoClip.Load(path);
        // Four bytes per pixel, so a 540x960 clip needs 540 * 960 * 4 = 2,073,600 bytes. The
        // buffer is allocated once, outside the timed delegate, so its cost stays out of the
        // decode figure.
        var rgba = new byte[clip.Width * clip.Height * 4];
        var frame = 0;
        void DecodeNext()
        {
            JpegFrameDecoder.Decode(clip.Frame(frame), rgba, clip.Width, clip.Height, out _);
            // Wraps to frame 0 after the last one, so the 660 calls made below can exceed the
            // clip's length and the load still varies from frame to frame.
            frame = (frame + 1) % clip.FrameCount;
        }
        var decode = FrameStats.Measure(DecodeNext, warmupFrames: 60, measuredFrames: 600);
        // FrameStats gives microseconds and the targets are in milliseconds: a median of 6,500
        // becomes 6.5 ms, which also prints as about 154 frames/s in the table.
        var decodeMs = decode.MedianMicroseconds / 1000;
        Console.WriteLine($"bench video-decode: {decodeMs:F2} ms (target < {DecodeTargetMs:F0} ms) {(decodeMs < DecodeTargetMs ? "ok" : "MISSED")}");

        var first = FirstFrameMilliseconds(path);
        Console.WriteLine($"bench video-first-frame: {first:F2} ms (target < {FirstFrameTargetMs:F0} ms) {(first < FirstFrameTargetMs ? "ok" : "MISSED")}");

        var allocated = PlayingAllocations(clip);
        Console.WriteLine($"bench video-alloc: {allocated:F0} B/frame (report only) ok");

        var rows = new List<(string, string)>
        {
            ("decode, median", $"{decodeMs:F2} ms ({1000 / decodeMs:F0} frames/s)"),
            ("decode, 99th percentile", $"{decode.P99Microseconds / 1000:F2} ms"),
            ("first frame (read, index, decode)", $"{first:F2} ms"),
            ("playing player, allocated per frame", $"{allocated:F0} B"),
        };
        // Decided before the window measurements, so a machine without a display can still meet
        // the targets. Both comparisons are strict: exactly 10 ms of decoding misses.
        var met = decodeMs < DecodeTargetMs && first < FirstFrameTargetMs;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            rows.Add(("decode and upload", "skipped: DISPLAY is not set"));
        }
        else
        {
            var upload = DecodeAndUploadMilliseconds(clip);
            rows.Add(("decode and upload, median", $"{upload:F2} ms"));
            Console.WriteLine($"bench video-decode-upload: {upload:F2} ms (report only) ok");
            var (playing, paused) = CardFrames();
            rows.Add(("card open, clip playing: mean / p99 frame", $"{playing.Mean:F2} / {playing.P99:F2} ms"));
            rows.Add(("card open, clip paused: mean / p99 frame", $"{paused.Mean:F2} / {paused.P99:F2} ms"));
            // Like with like: the difference is what playing the clip adds to the card's frame.
            Console.WriteLine($"bench video-card-frame: {playing.Mean - paused.Mean:F2} ms added per frame ({playing.Mean:F2} playing, {paused.Mean:F2} paused) (report only) ok");
        }
        return new BenchmarkReport(name, rows, met);
    }

    /// <summary>
    /// Times load, buffer allocation and decode together, 15 times over, and returns the median.
    /// Sorting puts it at index 15 / 2 = 7, with seven samples on either side, so one slow disk
    /// read does not move the result.
    /// </summary>
    private static double FirstFrameMilliseconds(string path)
    {
        var samples = new double[15];
        for (var i = 0; i < samples.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            var clip = VideoClip.Load(path);
            var rgba = new byte[clip.Width * clip.Height * 4];
            JpegFrameDecoder.Decode(clip.Frame(0), rgba, clip.Width, clip.Height, out _);
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(samples);
        return samples[samples.Length / 2];
    }

    /// <summary>Bytes a looping player allocates per 60 fps frame, headless, once warmed up.</summary>
    private static double PlayingAllocations(VideoClip clip)
    {
        using var harness = new EngineHarness(_ => { });
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        player.Clip = clip;
        player.IsLooping = true;
        player.Play();
        // The first 120 steps are left out, so what start-up allocates does not count towards the
        // bytes per frame.
        return FrameStats.Measure(() => harness.Step(), warmupFrames: 120, measuredFrames: 600).BytesPerFrame;
    }

    /// <summary>
    /// Frames of the classic menu's creatives card in a 540×960 window, unthrottled, in blocks with
    /// the clip playing and paused by turns: the same scene and card, only the decoding differs.
    /// </summary>
    private static ((double Mean, double P99) Playing, (double Mean, double P99) Paused) CardFrames()
    {
        // A fresh data folder keeps the run away from a player's saved progress and starts the
        // game from the same state each time.
        var folder = Directory.CreateTempSubdirectory("rollway-bench-clips-").FullName;
        try
        {
            using var runtime = Rollway.App.GameLauncher.CreateRuntime(new Rollway.App.LaunchOptions { DataDirectory = folder });
            runtime.Scenes.LoadScene(Rollway.App.Scenes.SceneNames.Classic);
            using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, VSync = false });
            runtime.Device.TargetFrameRate = 0;
            // The scene's screens are read through static properties just below and taken as
            // non-null, so the scene must be loaded and stepped first.
            host.RunFrames(16);
            var screens = Rollway.App.Scenes.Classic.ClassicScene.LastScreens!;
            // The free coins popup is closed before the card's menu button is pressed, so it is
            // not open while the frames are timed.
            if (screens.FreeCoinsPanel.ActiveSelf)
                screens.FreeCoinsClose.Press();
            var card = Rollway.App.Scenes.Classic.ClassicScene.LastCreatives!;
            card.MenuButton.Press();
            host.RunFrames(120);
            var player = card.Manager.videoPlayer!;
            var playing = new List<double>();
            var paused = new List<double>();
            // Each state gets 4 * 300 = 1,200 samples. Taking turns spreads slow drift, such as
            // the processor warming up, over both states instead of loading it onto one.
            for (var block = 0; block < 4; block++)
            {
                player.Play();
                playing.AddRange(Frames(host, 300));
                player.Pause();
                paused.AddRange(Frames(host, 300));
            }
            runtime.Device.TargetFrameRate = -1;
            return (Summary(playing), Summary(paused));
        }
        finally
        {
            // Runs after the host and then the runtime are disposed, since both belong to the try
            // block. The folder is therefore deleted only once they have shut down, and also when
            // a step throws.
            Directory.Delete(folder, true);
        }
    }

    private static double[] Frames(WindowHost host, int count)
    {
        var samples = new double[count];
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Step();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        return samples;
    }

    /// <summary>
    /// Sorts the caller's list in place, so the order of the frames is lost. For 1,200 samples the
    /// 99th percentile is index 1,188. An empty list makes Average throw.
    /// </summary>
    private static (double Mean, double P99) Summary(List<double> samples)
    {
        samples.Sort();
        return (samples.Average(), samples[(int)(samples.Count * 0.99)]);
    }

    private static double DecodeAndUploadMilliseconds(VideoClip clip)
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        runtime.Scenes.Register("Empty", _ => { });
        runtime.Scenes.LoadScene("Empty");
        using var host = new WindowHost(runtime, new WindowOptions { Width = 540, Height = 960, Resizable = false, VSync = false });
        var texture = Texture.FromPixels("video", clip.Width, clip.Height, new byte[clip.Width * clip.Height * 4]);
        texture.Mipmaps = false;
        var frame = 0;
        var result = FrameStats.Measure(() =>
        {
            // Decodes straight into the texture's own pixels, with no buffer in between. Apply
            // must come after the decode and before the GPU texture is requested, or the frame's
            // new pixels would not be part of the measured upload.
            JpegFrameDecoder.Decode(clip.Frame(frame), texture.Pixels, clip.Width, clip.Height, out _);
            texture.Apply();
            _ = texture.GetGpuTexture();
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            frame = (frame + 1) % clip.FrameCount;
        }, warmupFrames: 30, measuredFrames: 300);
        // Released while the window is still open: the host and runtime are disposed only when the
        // method returns.
        texture.Dispose();
        return result.MedianMicroseconds / 1000;
    }
}
