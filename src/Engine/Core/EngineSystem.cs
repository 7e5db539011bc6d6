namespace Rollway.Engine;

/// <summary>
/// A subsystem the runtime drives at fixed points of the frame (physics, input, audio, rendering).
/// Systems run in the order they were added.
/// </summary>
public abstract class EngineSystem : IDisposable
{
    protected internal Runtime Runtime { get; internal set; } = null!;

    /// <summary>Start of the frame, before scene loading and starts (input is read here).</summary>
    protected internal virtual void BeginFrame() { }

    /// <summary>
    /// A scene being loaded has just been composed and is not active yet: work its activation frame
    /// would otherwise do can be done here (physics builds its static meshes).
    /// </summary>
    protected internal virtual void PrepareScene(Scene scene) { }

    /// <summary>The active scene has just been unloaded; the scene replacing it is not awake yet (physics starts a new world here).</summary>
    protected internal virtual void BetweenScenes() { }

    /// <summary>After the fixed updates of one fixed step (physics steps here).</summary>
    protected internal virtual void FixedStep(float deltaTime) { }

    /// <summary>After all fixed steps of the frame, before the updates (physics places interpolated bodies here).</summary>
    protected internal virtual void AfterFixedSteps() { }

    /// <summary>After the late updates, before the end-of-frame destroys (tweens, audio, cameras settle here).</summary>
    protected internal virtual void LateFrame() { }

    /// <summary>After the end-of-frame destroys (rendering happens here).</summary>
    protected internal virtual void EndFrame() { }

    public virtual void Dispose() => GC.SuppressFinalize(this);
}
