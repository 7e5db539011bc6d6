using System.Collections;
using Rollway.Engine;

namespace Quenlo;

/// <summary>
/// Reloads the gameplay scene (or loads another) in the background and lets it take over when asked:
/// every retry, next level or skipped level is such a fresh load.
/// </summary>
public sealed class SceneLoader : Component
{
    private bool activateScene;
    private Routine? _loading;

    /// <summary>Load the scene that is active now rather than <see cref="OtherSceneToLoad"/>.</summary>
    public bool reloadScene { get; set; } = true;

    public string OtherSceneToLoad { get; set; } = "";

    /// <summary>Raised when the loaded scene is about to be activated.</summary>
    public GameEvent OnActivateScene { get; set; } = new();

    /// <summary>Seconds of game time between <see cref="OnActivateScene"/> and the activation.</summary>
    public float FakeDelay { get; set; } = 1f;

    /// <summary>Starts the background load without asking for activation.</summary>
    public void LoadScene()
    {
        if (_loading is { IsDone: false })
            return;
        _loading = StartCoroutine(Load());
    }

    /// <summary>Starts the background load and asks for activation as soon as it is ready.</summary>
    public void LoadAndActvateScene()
    {
        LoadScene();
        activateScene = true;
    }

    /// <summary>Asks a load started earlier to activate; without one nothing happens until a load starts.</summary>
    public void ActivateScene() => activateScene = true;

    private IEnumerator Load()
    {
        var name = reloadScene ? Scenes.ActiveScene.Name : OtherSceneToLoad;
        var operation = Scenes.LoadSceneAsync(name);
        if (operation is null)
            yield break;
        operation.AllowSceneActivation = false;
        while (!operation.IsDone)
        {
            if (operation.Progress >= 0.9f && activateScene && !operation.AllowSceneActivation)
            {
                OnActivateScene?.Invoke();
                yield return new WaitForSeconds(FakeDelay);
                operation.AllowSceneActivation = true;
            }
            yield return null;
        }
    }
}
