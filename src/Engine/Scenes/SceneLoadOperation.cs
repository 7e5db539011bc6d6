namespace Rollway.Engine;

/// <summary>
/// A scene being built in the background. <see cref="Progress"/> reaches 0.9 when the scene is built
/// and stays there until <see cref="AllowSceneActivation"/> is set; activation (which replaces the
/// current scene) then happens at the start of a following frame and progress becomes 1.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>The scene being built; set once building starts.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once, right after activation.</summary>
    public event Action<SceneLoadOperation>? Completed;

    /// <summary>True once every step of the composition has run and the systems have prepared the scene: it can be activated.</summary>
    internal bool IsBuilt { get; set; }

    /// <summary>The composition's remaining steps while it is being built.</summary>
    internal IEnumerator<object?>? Steps { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
