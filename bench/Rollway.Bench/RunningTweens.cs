/*
 * Measures what tweens and looping sounds cost per frame once they are all running. Run registers
 * a scene whose callback starts five endless tweens on each of 80 objects and sets up the
 * speakers, then loads it and steps a headless host on a manual clock. Warm-up is done before the
 * measured frames, so start-up work stays out of the figures, and only the allocation figure
 * decides whether the benchmark passes.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// 400 tweens running without end (moves, rotations, scales, value tweens through a getter and a
/// setter, and sequences) plus 16 looping sounds, to show running tweens and sounds allocate nothing per frame.
/// </summary>
public static class RunningTweens
{
    private sealed class Glow : Component
    {
        public float Level;
    }

    public static BenchmarkReport Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        var hum = AudioClip.Create("Hum", new float[44100], 1, 44100);
        runtime.Scenes.Register("Bench", _ =>
        {
            // Integer division gives rows of ten: object 23 stands at x 3, z 2.
            for (var i = 0; i < 80; i++)
            {
                var t = new GameObject($"Mover {i}").Transform;
                t.Position = new Vector3(i % 10, 0f, i / 10);
                t.DoMove(t.Position + Vector3.UnitY, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                t.DoLocalRotate(new Vector3(0f, 90f, 0f), 0.8f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.Linear);
                t.DoScale(1.5f, 0.6f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                var glow = t.GameObject.AddComponent<Glow>();
                // glow is declared inside the loop, so each getter and setter pair closes over its
                // own component.
                Tweens.To(() => glow.Level, v => glow.Level = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetLink(glow).SetUpdate(true);
                // Both targets are read while the sequence is built: with X at 3 it goes to 3.5
                // and back to 3. One round takes 0.5 + 0.2 + 0.3 = 1 second.
                Tweens.Sequence()
                    .Append(t.DoLocalMoveX(t.LocalPosition.X + 0.5f, 0.2f))
                    .Append(t.DoLocalMoveX(t.LocalPosition.X, 0.3f))
                    .PrependInterval(0.5f)
                    .SetLoops(-1);
            }
            for (var i = 0; i < 16; i++)
            {
                var source = new GameObject($"Speaker {i}").AddComponent<AudioSource>();
                source.Clip = hum;
                source.Loop = true;
                source.SpatialBlend = 1f;
            }
            new GameObject("Ears").AddComponent<AudioListener>();
        });
        runtime.Scenes.LoadScene("Bench");
        var host = new HeadlessHost(runtime);
        host.Step();
        var tweens = runtime.Tweens.ActiveCount;
        FrameStats.WarmUp(host.Step);
        var (median, p99, bytes) = FrameStats.Measure(host.Step, warmupFrames: 0);
        var ok = BenchLine.AtMost("tweens alloc", bytes, "B/frame", 0, "F1");
        BenchLine.Report("tweens frame", median, "µs", "F1");
        return new BenchmarkReport($"{tweens} running tweens and {runtime.Audio.PlayingVoiceCount} looping sounds",
        [
            ("median frame", $"{median:F1} µs"),
            ("99th percentile frame", $"{p99:F1} µs"),
            ("allocated per frame (steady state)", $"{bytes:F1} B (target 0)"),
        ], ok);
    }
}
