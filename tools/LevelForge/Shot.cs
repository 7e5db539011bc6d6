using System.Globalization;
using System.Numerics;
using Rollway.Engine;

namespace Rollway.LevelForge;

/// <summary>
/// Renders a level to a PNG for looking at it while designing: from behind the game's ball resting at
/// a route point, as the player sees it, or from high above. Needs a display (a virtual X screen will do).
/// </summary>
internal static class Shot
{
    public static int Take(string levelPath, string output, string where, int width = 540, int height = 960)
    {
        using var runtime = new Runtime(new RuntimeOptions { Clock = new ManualClock(), LogToConsole = true });
        GameContent.Register(runtime);
        runtime.Scenes.Register("Shot", _ => Compose(runtime, levelPath, where));
        runtime.Scenes.LoadScene("Shot");
        using var host = new WindowHost(runtime, new WindowOptions { Width = width, Height = height, Resizable = false, VSync = false });
        host.RunFrames(90);
        host.SaveScreenshot(output);
        Console.WriteLine($"saved {output}");
        return 0;
    }

    private static void Compose(Runtime runtime, string levelPath, string where)
    {
        var template = runtime.Content.Load<GameObject>(levelPath);
        if (template is null)
            return;
        var level = EngineObject.Instantiate(template);
        var info = level.GetComponent<LevelInfo>()!;

        var main = new GameObject("Main Camera");
        main.AddComponent<Camera>().FarClip = 400f;
        main.AddComponent<CameraDirector>();
        new GameObject("Sun").AddComponent<DirectionalLight>().Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var camera = new GameObject("Shot Camera").AddComponent<VirtualCamera>();
        camera.Priority = 0;

        if (where == "above")
        {
            // From up there the fog would hide everything.
            level.GetComponent<LevelAtmosphere>()!.FogEnd = 0f;
            RenderWorld.Of(runtime).Settings.FogEnabled = false;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var point in info.Route)
            {
                min = Vector3.Min(min, point.At);
                max = Vector3.Max(max, point.At);
            }
            var middle = (min + max) * 0.5f;
            var span = MathF.Max(max.X - min.X, max.Z - min.Z);
            camera.Transform.Position = middle + new Vector3(span * 0.35f, span * 0.75f, -span * 0.45f);
            camera.Transform.Rotation = QuaternionUtil.LookRotation(middle - camera.Transform.Position, Vector3.UnitY);
            return;
        }

        // The game's own ball and follow camera, resting on the track at the route point.
        var index = Math.Clamp(int.Parse(where, CultureInfo.InvariantCulture), 0, info.Route.Length - 1);
        WorldTemplates.CreateBall(runtime, info.Route[index].At);
    }
}
