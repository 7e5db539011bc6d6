namespace Rollway.Engine;

/// <summary>The ears of the game, normally on the main camera: positional sounds are heard from its position and turned by its rotation.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Runtime.Audio.AddListener(this);

    protected override void OnDisable() => Runtime.Audio.RemoveListener(this);
}
