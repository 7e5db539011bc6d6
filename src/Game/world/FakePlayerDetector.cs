using Rollway.Engine;

/// <summary>
/// The ball's stand-in for objects it blows away (<see cref="AbaDaba"/>): a solid sphere on the
/// detector layer, which touches only the props layer, so it never rests on the track or trips a
/// trigger of the level.
/// </summary>
public sealed class FakePlayerDetector : Component
{
    protected override void Awake()
    {
        for (var layer = 0; layer < LayerMask.Count; layer++)
            Physics.IgnoreLayerCollision(GameLayers.DetectorLayer, layer, layer != GameLayers.PropsLayer);
    }
}
