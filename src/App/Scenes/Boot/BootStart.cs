using System.Collections;
using Rollway.App.Scenes.Services;
using Rollway.Engine;

namespace Rollway.App.Scenes.Boot;

/// <summary>
/// What the loading screen stands in front of, started once it is up, one piece a frame so its
/// animation keeps moving: the services one by one, the menu song, the physics library's first use,
/// the ball catalogue (whose looks are then made a ball a frame), and last the loader, which waits for
/// those services.
/// </summary>
public sealed class BootStart : Component
{
    /// <summary>The loader's object, activated once everything it needs has started.</summary>
    public GameObject Loader { get; set; } = null!;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        foreach (var step in CoreServices.EnsureInSteps())
            yield return step;
        yield return null;
        var runtime = Runtime.Current;
        GameMusic.PlayMenu(runtime);
        yield return null;
        // Before the catalogue, whose balls are then dressed a ball a frame: the two would share frames.
        foreach (var step in runtime.Physics.WarmUpInSteps())
            yield return step;
        yield return null;
        BallCatalogue.Load(runtime);
        yield return null;
        Loader.SetActive(true);
    }
}
