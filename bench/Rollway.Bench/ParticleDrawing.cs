using System.Numerics;
using Rollway.Engine;

namespace Rollway.Bench;

/// <summary>
/// What drawing particles costs in a 540×960 window: the same small scene (sky, a floor) with three
/// steady effects of about a thousand particles each (confetti, sparks, a soft glow; see-through and
/// additive, textured and plain) against the scene with the effects switched off, in alternating
/// blocks. The difference in the median frame, per thousand particles drawn, is the figure (it
/// includes simulating them). Set ROLLWAY_BENCH_SCREENSHOT to a path to save a frame of the effects,
/// always the same particles (seeded), before measuring. Needs a display.
/// </summary>
public static class ParticleDrawing
{
    private const int Width = 540;
    private const int Height = 960;
    private const int ParticlesPerEffect = 1000;
    private const double TargetMsPer1000 = 0.2;

    public static BenchmarkReport Run()
    {
        const string name = "particles drawn instanced: three effects of 1000 at 540x960";
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return new BenchmarkReport(name, [("skipped", "DISPLAY is not set; run under a virtual X screen (Xvfb)")], false);

        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = false });
        var effects = new List<GameObject>();
        runtime.Scenes.Register("Particles", _ => Compose(effects));
        runtime.Scenes.LoadScene("Particles");
        using var host = new WindowHost(runtime, new WindowOptions { Width = Width, Height = Height, Resizable = false, VSync = false });
        host.FrameDelta = _ => 1f / 60f;
        runtime.Device.TargetFrameRate = 0;

        host.RunFrames(90);
        if (Environment.GetEnvironmentVariable("ROLLWAY_BENCH_SCREENSHOT") is { Length: > 0 } path)
            host.SaveScreenshot(path);

        long drawn = 0, framesWith = 0;
        var result = Interleaved.Measure(() =>
        {
            host.Step();
            drawn += host.Renderer.DrawnParticles;
            framesWith++;
        }, () => host.Step(), warmupFrames: 600, blockFrames: 150, blocks: 8,
            enterFirst: () => SetActive(effects, true), enterSecond: () => SetActive(effects, false));
        var particles = (double)drawn / framesWith;
        var msPer1000 = (result.FirstMedianMicroseconds - result.SecondMedianMicroseconds) / 1000 / (particles / 1000);
        var ok = BenchLine.AtMost("particles", msPer1000, "ms per 1000", TargetMsPer1000, "F3");
        BenchLine.Report("particles frame with effects", result.FirstMedianMicroseconds / 1000, "ms");
        BenchLine.Report("particles frame without", result.SecondMedianMicroseconds / 1000, "ms");
        return new BenchmarkReport(name,
        [
            ("particles drawn per frame (mean)", $"{particles:F0}"),
            ("frame with effects, median", $"{result.FirstMedianMicroseconds / 1000:F2} ms"),
            ("frame without, median", $"{result.SecondMedianMicroseconds / 1000:F2} ms"),
            ("per 1000 particles", $"{msPer1000:F3} ms (target <= {TargetMsPer1000:F1})"),
            ("allocated per frame with effects", $"{result.FirstBytesPerFrame:F1} B (target 0)"),
        ], ok && result.FirstBytesPerFrame == 0);
    }

    private static void SetActive(List<GameObject> effects, bool active)
    {
        foreach (var effect in effects)
            effect.SetActive(active);
    }

    private static void Compose(List<GameObject> effects)
    {
        var sun = new GameObject("Sun").AddComponent<DirectionalLight>();
        sun.Transform.Rotation = QuaternionUtil.Euler(55f, -35f, 0f);
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 4f, -14f);
        camera.Transform.Rotation = QuaternionUtil.Euler(12f, 0f, 0f);
        var floor = new GameObject("Floor").AddComponent<MeshRenderer>();
        floor.Mesh = Mesh.Cube(new Vector3(12f, 0.5f, 12f));
        floor.SharedMaterial = new Material("Floor", Color.FromHex("#4ECDC4"));
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);

        effects.Add(Steady("Confetti", ParticlePresets.Confetti, new Vector3(-2.5f, 0f, 0f), 1));
        effects.Add(Steady("Sparks", ParticlePresets.Spark, new Vector3(2.5f, 0.5f, 0f), 2));
        effects.Add(Steady("Glow", e =>
        {
            e.Speed = 1.5f;
            e.Spread = 180f;
            e.EmitterRadius = 1.5f;
            e.StartSize = 0.35f;
            e.ColorOverLife = ColorGradient.FadeOut(new Color(1f, 0.85f, 0.3f, 0.8f), 0.5f);
            return e;
        }, new Vector3(0f, 3f, 2f), 3));
    }

    /// <summary>An effect held at about <see cref="ParticlesPerEffect"/> live particles: full at once, refilled as they die.</summary>
    private static GameObject Steady(string name, Func<ParticleEffect, ParticleEffect> look, Vector3 position, int seed)
    {
        var effect = look(new GameObject(name).AddComponent<ParticleEffect>());
        effect.SeedRandom(seed);
        effect.Transform.Position = position;
        effect.MaxParticles = ParticlesPerEffect;
        effect.BurstCount = ParticlesPerEffect;
        effect.Lifetime = 2f;
        effect.Duration = 1f;
        effect.Looping = true;
        effect.RateOverTime = ParticlesPerEffect * 2f;
        effect.PlayOnAwake = true;
        effect.Play();
        return effect.GameObject;
    }
}
