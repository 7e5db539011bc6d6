namespace Rollway.Engine;

/// <summary>
/// Everything there is to draw in a running game, kept headless: renderers, particle effects,
/// blob shadows, lights and the render settings. Components add themselves while enabled. It also
/// advances the particle effects every frame, after the late updates. The window's
/// <see cref="RenderSystem"/> draws it; headless runs never do.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public const int MaxBlobShadows = 4;

    private readonly List<MeshRenderer> _renderers = [];
    private readonly List<ParticleEffect> _effects = [];
    private readonly List<BlobShadow> _shadows = [];
    private readonly List<DirectionalLight> _lights = [];

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    /// <summary>The light of the scene: the first enabled directional light, or none (the settings' sun).</summary>
    public DirectionalLight? Sun => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>The render world of <paramref name="runtime"/>, created on first use.</summary>
    public static RenderWorld Of(Runtime runtime) => runtime.GetSystem<RenderWorld>() ?? runtime.AddSystem(new RenderWorld());

    /// <summary>The quality preset in force for the device's current quality level.</summary>
    public RenderPreset CurrentPreset => Settings.GetQualityPreset(Runtime.Device.QualityLevel);

    /// <summary>Increases whenever a renderer is added or removed.</summary>
    internal int RenderersVersion { get; private set; }

    internal void Add(MeshRenderer renderer)
    {
        _renderers.Add(renderer);
        RenderersVersion++;
    }

    internal void Remove(MeshRenderer renderer)
    {
        _renderers.Remove(renderer);
        RenderersVersion++;
    }

    internal void Add(ParticleEffect effect) => _effects.Add(effect);

    internal void Remove(ParticleEffect effect) => _effects.Remove(effect);

    internal void Add(BlobShadow shadow) => _shadows.Add(shadow);

    internal void Remove(BlobShadow shadow) => _shadows.Remove(shadow);

    internal void Add(DirectionalLight light) => _lights.Add(light);

    internal void Remove(DirectionalLight light) => _lights.Remove(light);

    protected internal override void LateFrame()
    {
        var dt = Runtime.Time.DeltaTime;
        var density = CurrentPreset.ParticleDensity;
        for (var i = 0; i < _effects.Count; i++)
            _effects[i].Simulate(dt, density);
    }
}
