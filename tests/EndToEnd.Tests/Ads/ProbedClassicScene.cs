using Rollway.App.Scenes.Classic;
using Rollway.Engine;
using VelmoraAssets.Networking;

namespace Rollway.EndToEnd.Tests.Ads;

/// <summary>The classic scene with its connectivity probe sent to a test server instead of the internet.</summary>
internal static class ProbedClassicScene
{
    public const string Name = "Classic With Probe";

    /// <summary>
    /// Registers the scene under <paramref name="sceneName"/> (the classic scene's own name keeps the
    /// probe through the game's reloads of it) and loads it; <paramref name="checkDelay"/>, when set,
    /// is the probe's pause between requests.
    /// </summary>
    public static void Load(Runtime runtime, string address, float? checkDelay = null, string sceneName = Name)
    {
        IEnumerable<object?> Compose(Scene scene)
        {
            foreach (var step in ClassicScene.Compose(scene))
                yield return step;
            var detector = EngineObject.FindObjectOfType<ConnectionDetector>()!;
            detector.ProbeAddress = address;
            if (checkDelay is { } delay)
                detector.NetworkCheckDelay = delay;
        }
        runtime.Scenes.RegisterSteps(sceneName, Compose);
        runtime.Scenes.LoadScene(sceneName);
    }
}
