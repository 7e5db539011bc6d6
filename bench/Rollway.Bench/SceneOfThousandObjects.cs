/*
 * Measures the frame cost of many small components. Run registers a scene that fills itself with
 * spinners, loads it and steps a headless host on a manual clock, first to warm up and then to
 * measure. The pass mark depends on allocation alone, while the median time is only reported.
 */
using System.Numerics;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>1,000 objects, each with a component doing a little work every frame and every fixed step.</summary>
public static class SceneOfThousandObjects
{
    private sealed class Spinner : Component
    {
        /// <summary>
        /// Degrees turned so far; it grows without wrapping, and the rotation is rebuilt from it
        /// each frame.
        /// </summary>
        private float _angle;

        protected override void Update()
        {
            _angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = QuaternionUtil.Euler(0f, _angle, 0f);
        }

        protected override void FixedUpdate() => Transform.LocalPosition += new Vector3(0f, 0f, 0.001f);
    }

    public static BenchmarkReport Run()
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        runtime.Scenes.Register("Bench", _ =>
        {
            for (var i = 0; i < 1000; i++)
            {
                // Forty to a row: object 999 stands at x 39, z 24.
                var go = new GameObject($"Spinner {i}");
                go.Transform.Position = new Vector3(i % 40, 0f, i / 40);
                go.AddComponent<Spinner>();
            }
        });
        runtime.Scenes.LoadScene("Bench");
        var host = new HeadlessHost(runtime);
        FrameStats.WarmUp(host.Step);
        var (median, p99, bytes) = FrameStats.Measure(host.Step, warmupFrames: 0);
        var ok = BenchLine.AtMost("scene1000 alloc", bytes, "B/frame", 0, "F1");
        BenchLine.Report("scene1000 frame", median, "µs", "F1");
        return new BenchmarkReport("scene of 1,000 objects, trivial per-frame work",
        [
            ("median frame", $"{median:F1} µs"),
            ("99th percentile frame", $"{p99:F1} µs"),
            ("allocated per frame (steady state)", $"{bytes:F1} B (target 0)"),
        ], ok);
    }
}
