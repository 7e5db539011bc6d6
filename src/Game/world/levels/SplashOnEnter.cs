using Rollway.Engine;

/// <summary>On a water volume: throws up a splash where the ball falls in.</summary>
public sealed class SplashOnEnter : Component
{
    public ParticleEffect? Splash { get; set; }

    /// <summary>Height of the water's surface in world space.</summary>
    public float SurfaceY { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (Splash == null || other.GetComponent<PlayerTrigger>() == null)
            return;
        var at = other.Transform.Position;
        at.Y = SurfaceY;
        Splash.Transform.Position = at;
        Splash.Play();
    }
}
