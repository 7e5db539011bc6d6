namespace Rollway.Engine;

/// <summary>
/// A soft round shadow on whatever lies below the object (the ball), darkest at contact and
/// fading as the object rises. At most <see cref="RenderWorld.MaxBlobShadows"/> are drawn.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius of the shadow, about the object's own radius.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>How dark the middle of the shadow is at contact, 0..1.</summary>
    public float Strength { get; set; } = 0.6f;

    /// <summary>Height above a surface at which the shadow has faded out.</summary>
    public float FadeHeight { get; set; } = 8f;

    protected override void OnEnable() => RenderWorld.Of(Runtime).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Runtime).Remove(this);
}
