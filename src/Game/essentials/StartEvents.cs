using Rollway.Engine;

namespace Quenlo.Essentials.Management;

/// <summary>Raises its event once, when its scene starts (after every object's first start-up phase): start-up bindings made in the scene hang on it.</summary>
public sealed class StartEvents : Component
{
    public GameEvent OnStart { get; set; } = new();

    protected override void Start() => OnStart.Invoke();
}
